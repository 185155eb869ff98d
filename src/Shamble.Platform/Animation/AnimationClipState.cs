namespace Shamble.Platform.Animation;

/// <summary>One clip on a player: its length, looping, speed, current time and events.</summary>
public sealed class AnimationClipState
{
    private List<(float Time, Action Callback)>? _events; // made with the first event: most clips have none
    private float _time;
    private float _length;

    internal AnimationClipState(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>The clip's name (what the rig poses).</summary>
    public string Name { get; }

    /// <summary>Length of one pass in seconds; a negative length or one that is not a number is none.</summary>
    public float Length
    {
        get => _length;
        set => _length = value > 0f ? value : 0f;
    }

    public bool Loop { get; set; }

    /// <summary>Playback speed of this clip (1 normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the current pass. Setting it makes an event at exactly that time fire on the next advance.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            FromInclusive = true;
            Version++;
        }
    }

    /// <summary>Time as a fraction of the length (0..1 within a pass).</summary>
    public float NormalizedTime => Length > 0f ? _time / Length : 1f;

    /// <summary>True once the clip has reached its end: a looping clip after its first pass, a single clip when it stops.</summary>
    public bool CompletedPass { get; internal set; }

    /// <summary>Whether an event at exactly the current time is still to fire (true at a fresh start).</summary>
    internal bool FromInclusive { get; set; }

    /// <summary>Changes whenever the time is set from outside the advance, so events know to stop.</summary>
    internal int Version { get; private set; }

    internal void Restart()
    {
        _time = 0f;
        FromInclusive = true;
        CompletedPass = false;
        Version++;
    }

    /// <summary>Stops events of this clip that are firing now (the player switched to another clip).</summary>
    internal void Interrupt() => Version++;

    internal void AddEvent(float time, Action callback)
    {
        _events ??= [];
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time)
            i--;
        _events.Insert(i, (time, callback));
    }

    /// <summary>
    /// Moves the time forward by <paramref name="step"/> seconds, firing every event passed on
    /// the way (once per pass, also when the step skips over it or wraps a loop). Returns false
    /// when a single-pass clip has reached its end. A step that is not a finite number (a broken
    /// speed) leaves the clip where it is.
    /// </summary>
    internal bool Advance(float step, AnimationWorld? events, Core.Component? owner = null)
    {
        if (!float.IsFinite(step))
            return true;
        if (step < 0f)
        {
            // Played backwards: no events, time stays within the pass.
            _time = Loop && Length > 0f ? Wrap(_time + step) : Math.Max(0f, _time + step);
            return true;
        }
        if (Length <= 0f)
        {
            FireBetween(0f, 0f, true, events, owner);
            CompletedPass = true;
            _time = 0f;
            return Loop;
        }
        float start = _time;
        float end = start + step;
        bool inclusive = FromInclusive;
        FromInclusive = false;
        int version = Version;
        if (Loop)
        {
            int passes = 0;
            while (end >= Length)
            {
                if (!FireBetween(start, Length, inclusive, events, owner) || version != Version)
                    return true;
                end -= Length;
                start = 0f;
                inclusive = true;
                CompletedPass = true;
                if (++passes >= 8)
                {
                    // A step many passes long: the passes skipped are not replayed.
                    end = Wrap(end);
                    break;
                }
            }
            _time = end;
            FireBetween(start, end, inclusive, events, owner);
            return true;
        }
        bool finished = end >= Length;
        if (finished)
            end = Length;
        _time = end;
        if (!FireBetween(start, end, inclusive, events, owner) || version != Version)
            return true;
        if (finished)
            CompletedPass = true;
        return !finished;
    }

    private float Wrap(float t)
    {
        t %= Length;
        return t < 0f ? t + Length : t;
    }

    /// <summary>Fires events in (from, to], or [from, to] when inclusive (none without <paramref name="events"/>); false when an event restarted or moved the clip or destroyed its owner.</summary>
    private bool FireBetween(float from, float to, bool inclusive, AnimationWorld? events, Core.Component? owner)
    {
        if (events == null || _events == null)
            return true;
        int version = Version;
        for (int i = 0; i < _events.Count; i++)
        {
            float t = _events[i].Time;
            if (t > to)
                break;
            if (t < from || (t == from && !inclusive))
                continue;
            events.Fire(_events[i].Callback, owner);
            if (version != Version || owner is { IsDestroyed: true })
                return false;
        }
        return true;
    }
}
