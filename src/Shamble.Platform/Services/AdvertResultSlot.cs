using Shamble.Platform.Core;

namespace Shamble.Platform.Services;

/// <summary>
/// Holds the one result waiting for delivery and hands it over exactly once: at the start of the
/// next frame, or earlier when the next showing begins (so it never arrives after that showing).
/// </summary>
internal sealed class AdvertResultSlot(World world)
{
    private Action<ShowResult>? _callback;
    private ShowResult _result;
    private bool _waiting;
    private int _ticket;

    public bool IsWaiting => _waiting;

    /// <summary>Queues <paramref name="result"/> for <paramref name="callback"/> (nothing to deliver when it is null).</summary>
    public void Post(Action<ShowResult>? callback, ShowResult result)
    {
        Flush();
        if (callback == null)
            return;
        _callback = callback;
        _result = result;
        _waiting = true;
        int ticket = ++_ticket;
        world.MainThread.Post(() =>
        {
            if (ticket == _ticket)
                Flush();
        });
    }

    /// <summary>Delivers the waiting result now, if there is one.</summary>
    public void Flush()
    {
        if (!_waiting)
            return;
        var callback = _callback!;
        var result = _result;
        _waiting = false;
        _callback = null;
        _ticket++;
        callback(result);
    }
}
