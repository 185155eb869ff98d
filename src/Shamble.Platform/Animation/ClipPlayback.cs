namespace Shamble.Platform.Animation;

/// <summary>
/// The clip mixing shared by the clip player and the state machine: named clip slots, the
/// current clip, the clip fading out during a cross-fade and the blend weight between them.
/// </summary>
internal sealed class ClipPlayback
{
    // A handful of clips per character: a short array searched in order beats a hash table.
    private (string Slot, AnimationClipState State)[] _slots = [];
    private int _slotCount;
    /// <param name="owner">The component whose events these are, for reporting a failing event.</param>
    public ClipPlayback(Core.Component owner) => Owner = owner;

    /// <summary>The player or state machine this mixing belongs to.</summary>
    public Core.Component Owner { get; }

    /// <summary>The clip playing (or, once a single-pass clip ends, the clip last played, held at its end).</summary>
    public AnimationClipState? Current
    {
        get => _current;
        private set
        {
            _current = value;
            _currentName = value?.Name;
        }
    }

    /// <summary>The clip fading out while <see cref="Current"/> fades in.</summary>
    public AnimationClipState? Previous
    {
        get => _previous;
        private set
        {
            _previous = value;
            _previousName = value?.Name;
        }
    }

    // The two clips' names kept here too, so asking what plays by name reads nothing else.
    private AnimationClipState? _current;
    private AnimationClipState? _previous;
    private string? _currentName;
    private string? _previousName;

    public bool CurrentPlaying { get; private set; }

    public float FadeLength { get; private set; }

    public float FadeElapsed { get; private set; }

    /// <summary>Weight of <see cref="Current"/> against <see cref="Previous"/>, 0..1.</summary>
    public float Weight => Previous == null || FadeLength <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeLength, 0f, 1f);

    public bool IsFading => Previous != null;

    public AnimationClipState? Find(string slot)
    {
        for (int i = 0; i < _slotCount; i++)
            if (string.Equals(_slots[i].Slot, slot, StringComparison.Ordinal))
                return _slots[i].State;
        return null;
    }

    public AnimationClipState Add(string slot, string clip, float length, bool loop)
    {
        if (Find(slot) is { } existing)
        {
            existing.Length = length;
            existing.Loop = loop;
            return existing;
        }
        var state = new AnimationClipState(clip, length, loop);
        if (_slotCount == _slots.Length)
            Array.Resize(ref _slots, Math.Max(8, _slotCount * 2));
        _slots[_slotCount++] = (slot, state);
        return state;
    }

    public void Clear()
    {
        Array.Clear(_slots, 0, _slotCount);
        _slotCount = 0;
        Current = null;
        Previous = null;
        CurrentPlaying = false;
    }

    /// <summary>Plays a clip at once; one already playing keeps its time unless <paramref name="restart"/>.</summary>
    public void Play(AnimationClipState clip, bool restart)
    {
        Previous = null;
        if (clip == Current && CurrentPlaying && !restart)
            return;
        Current?.Interrupt();
        Current = clip;
        clip.Restart();
        CurrentPlaying = true;
    }

    /// <summary>Fades from the current clip to <paramref name="clip"/> over <paramref name="fadeLength"/> seconds; with no length (zero, negative, not a number) it plays at once.</summary>
    public void CrossFade(AnimationClipState clip, float fadeLength, bool restart)
    {
        if (clip == Current && CurrentPlaying && !restart)
            return;
        if (!(fadeLength > 0f) || Current == null || Current == clip)
        {
            Play(clip, restart: true);
            return;
        }
        bool wasFadingOut = clip == Previous;
        Current.Interrupt();
        Previous = Current;
        Current = clip;
        // A clip faded back in while it was fading out goes on from where it was, unless asked to
        // restart or it is a single pass that already ended.
        bool ended = !clip.Loop && clip.Time >= clip.Length;
        if (restart || !wasFadingOut || ended)
            clip.Restart();
        CurrentPlaying = true;
        FadeLength = fadeLength;
        FadeElapsed = 0f;
    }

    /// <summary>Back to how a new player starts: nothing playing, every clip at its start and normal speed.</summary>
    public void Rewind()
    {
        for (int i = 0; i < _slotCount; i++)
        {
            var state = _slots[i].State;
            state.Restart();
            state.Speed = 1f;
        }
        Current = null;
        Previous = null;
        CurrentPlaying = false;
        FadeLength = 0f;
        FadeElapsed = 0f;
    }

    public void Stop()
    {
        Current?.Interrupt();
        Current?.Restart();
        Previous = null;
        CurrentPlaying = false;
    }

    public bool IsPlaying(AnimationClipState clip) =>
        (clip == Current && CurrentPlaying) || clip == Previous;

    public bool IsPlaying() => CurrentPlaying || Previous != null;

    /// <summary>As <see cref="IsPlaying(AnimationClipState)"/> for the clip named <paramref name="name"/>, where each slot is named as its clip (a clip player's).</summary>
    public bool IsPlayingNamed(string name) =>
        (_current != null && CurrentPlaying && string.Equals(_currentName, name, StringComparison.Ordinal))
        || (_previous != null && string.Equals(_previousName, name, StringComparison.Ordinal));

    /// <summary>Moves the clips and the fade on by <paramref name="dt"/> × <paramref name="speed"/>; a speed that is not a finite number holds them.</summary>
    public void Advance(float dt, float speed, AnimationWorld events)
    {
        float step = dt * speed;
        if (!float.IsFinite(step))
            return;
        if (Previous != null)
        {
            var previous = Previous;
            previous.Advance(step * previous.Speed, events: null);
            FadeElapsed += step;
            if (FadeElapsed >= FadeLength && Previous == previous)
                Previous = null;
        }
        if (Current != null && CurrentPlaying)
        {
            var current = Current;
            bool goesOn = current.Advance(step * current.Speed, events, Owner);
            if (!goesOn && Current == current && CurrentPlaying && !current.Loop && current.Time >= current.Length)
                CurrentPlaying = false;
        }
    }
}
