using Shamble.Platform.Core;

namespace Shamble.Platform.Services;

/// <summary>
/// A rewarded-video double for tests: its support and readiness are set by the test, every call
/// is recorded, and a showing ends with <see cref="NextResult"/> at the next frame, or, when that
/// is null, stays on until the test calls <see cref="Complete"/>. Results follow the same
/// delivery rules as the real service.
/// </summary>
public sealed class ScriptedRewardedVideo : IRewardedVideo
{
    private readonly World _world;
    private readonly AdvertResultSlot _results;
    private readonly List<string> _shown = [];
    private readonly List<(string GameId, bool TestMode)> _initializations = [];
    private Action<ShowResult>? _showingCallback;
    private int _showTicket;

    public ScriptedRewardedVideo(World world)
    {
        _world = world;
        _results = new AdvertResultSlot(world);
    }

    public bool IsSupported { get; set; } = true;

    /// <summary>Set by the test; <see cref="InitializeCompletes"/> makes <see cref="Initialize"/> set it.</summary>
    public bool IsInitialized { get; set; }

    public bool InitializeCompletes { get; set; } = true;

    public bool IsShowing { get; private set; }

    /// <summary>How each showing ends by itself at the next frame; null keeps it on screen until <see cref="Complete"/>.</summary>
    public ShowResult? NextResult { get; set; } = ShowResult.Finished;

    public IReadOnlyList<string> ShownPlacements => _shown;

    public IReadOnlyList<(string GameId, bool TestMode)> Initializations => _initializations;

    public void Initialize(string gameId, bool testMode)
    {
        _initializations.Add((gameId, testMode));
        if (InitializeCompletes)
            IsInitialized = true;
    }

    public void Show(string placementId) => Show(placementId, null);

    public void Show(string placementId, Action<ShowResult>? resultCallback)
    {
        _results.Flush();
        if (IsShowing)
            Complete(ShowResult.Failed);
        _results.Flush();
        _shown.Add(placementId);
        if (!IsInitialized)
        {
            _results.Post(resultCallback, ShowResult.Failed);
            return;
        }
        IsShowing = true;
        _showingCallback = resultCallback;
        int ticket = ++_showTicket;
        if (NextResult is { } result)
            _world.MainThread.Post(() =>
            {
                if (ticket != _showTicket)
                    return;
                Complete(result);
                _results.Flush();
            });
    }

    /// <summary>Ends the showing on screen with <paramref name="result"/>; its callback runs at the start of the next frame.</summary>
    public void Complete(ShowResult result)
    {
        if (!IsShowing)
            return;
        IsShowing = false;
        _showTicket++;
        var callback = _showingCallback;
        _showingCallback = null;
        _results.Post(callback, result);
    }
}
