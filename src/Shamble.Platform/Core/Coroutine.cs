using System.Collections;

namespace Shamble.Platform.Core;

/// <summary>A running timed sequence; yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Behaviour Owner { get; }

    internal IEnumerator Routine { get; private set; }

    /// <summary>Bumped whenever the sequence is parked, so stale wake-ups are ignored.</summary>
    internal int Ticket { get; set; }

    internal object? Waiting { get; set; }

    public bool IsDone { get; private set; }

    /// <summary>Runs a new routine in this finished sequence (wake-ups left from its last run are stale by their ticket).</summary>
    internal void Rearm(IEnumerator routine)
    {
        Routine = routine;
        IsDone = false;
        Waiting = null;
    }

    internal void Finish()
    {
        IsDone = true;
        Ticket++;
        Waiting = null;
    }
}

/// <summary>Waits this many seconds of game time (follows the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Read when the wait is yielded, so a routine run again and again may keep one wait and set it anew each time.</summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits this many real seconds, also while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>One delayed call; the scheduler takes a spent one again for the next call scheduled.</summary>
internal sealed class DelayedCall(Behaviour owner, Action method, float repeatEvery)
{
    public Behaviour Owner { get; private set; } = owner;

    public Action Method { get; private set; } = method;

    /// <summary>The method's name, looked up only when a call is cancelled or asked after by name (the lookup allocates).</summary>
    public string Name => _name ??= Method.Method.Name;

    private string? _name;

    public float RepeatEvery { get; private set; } = repeatEvery;

    public bool Cancelled { get; set; }

    // The owner's pending calls are chained through them (Behaviour.List).
    public bool Listed { get; set; }

    public DelayedCall? Next { get; set; }

    public DelayedCall? Previous { get; set; }

    /// <summary>This call, made over for another call, as new.</summary>
    public DelayedCall Renew(Behaviour owner, Action method, float repeatEvery)
    {
        Owner = owner;
        Method = method;
        RepeatEvery = repeatEvery;
        Cancelled = false;
        _name = null;
        return this;
    }

    /// <summary>This call, holding on to nothing of its owner while it waits to be used again.</summary>
    public DelayedCall Spent()
    {
        Owner = null!;
        Method = null!;
        _name = null;
        return this;
    }
}
