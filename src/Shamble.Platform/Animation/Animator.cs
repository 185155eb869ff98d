using Shamble.Platform.Core;

namespace Shamble.Platform.Animation;

/// <summary>
/// An animation state machine on its object. Each frame it takes the first transition whose
/// conditions hold (transitions from any state first, then those of the current state; a
/// transition from any state into the current one is not taken), cross-fading into the new
/// state, then plays the current state's clip. Parameters belong to this animator; the states
/// come from its shared <see cref="Controller"/>.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly List<(string Clip, float Time, Action Callback)> _events = [];
    private AnimatorController _controller = new();
    private int _builtVersion = -1;
    private AnimatorState? _current;

    internal ClipPlayback Playback { get; }

    internal int Slot { get; set; } = -1;

    public Animator() => Playback = new ClipPlayback(this);

    public AnimatorController Controller
    {
        get => _controller;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _controller)
                return;
            _controller = value;
            _builtVersion = -1;
            _current = null;
        }
    }

    /// <summary>
    /// Whether the clips' own movement should move the object. The rig's clips pose the parts in
    /// place and carry no movement of the object, so this is a switch game code reads and sets.
    /// </summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Playback speed of every state (1 normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing; entering the default state when none is yet. Empty for a controller with no states.</summary>
    public string CurrentState
    {
        get
        {
            EnsureStarted();
            return _current?.Name ?? "";
        }
    }

    /// <summary>The current state's clip, or null before any state.</summary>
    public AnimationClipState? CurrentClip
    {
        get
        {
            EnsureStarted();
            return Playback.Current;
        }
    }

    /// <summary>True while a transition's cross-fade is under way.</summary>
    public bool IsInTransition => Playback.IsFading;

    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>The parameter's value; false for one never set.</summary>
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    /// <summary>Sets a trigger; it stays set until a transition takes it or it is reset.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps to a state at once and plays its clip from the start.</summary>
    public void Play(string state)
    {
        if (StateNamed(state, "to play") is { } target)
            Enter(target, 0f);
    }

    /// <summary>Cross-fades into a state over <paramref name="duration"/> seconds, its clip from the start.</summary>
    public void CrossFade(string state, float duration)
    {
        if (StateNamed(state, "to cross-fade to") is not { } target)
            return;
        EnsureStarted();
        Enter(target, duration);
    }


    /// <summary>Calls <paramref name="callback"/> each time a state playing <paramref name="clip"/> passes <paramref name="time"/> seconds.</summary>
    public void AddEvent(string clip, float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(callback);
        _events.Add((clip, time, callback));
        if (_builtVersion < 0)
            return;
        // States the shared controller gained since this animator last looked get the event when their slot is made.
        foreach (var state in _controller.States)
            if (state.Clip == clip)
                Playback.Find(state.Name)?.AddEvent(time, callback);
    }

    internal void Advance(float dt)
    {
        EnsureStarted();
        if (_current == null)
            return;
        var next = FindTransition(out var taken);
        if (next != null && taken != null)
        {
            foreach (var condition in taken.Conditions)
                if (condition.Kind == AnimatorConditionKind.Trigger)
                    _triggers.Remove(condition.Parameter);
            Enter(next, taken.Duration);
        }
        Playback.Advance(dt, Speed, World.Animation);
    }

    private AnimatorState? FindTransition(out AnimatorTransition? taken)
    {
        var transitions = _controller.Transitions;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                bool fromAny = t.From == AnimatorController.AnyState;
                if (pass == 0 ? !fromAny : fromAny || t.From != _current!.Name)
                    continue;
                if (fromAny && t.To == _current!.Name)
                    continue;
                if (!Holds(t.Conditions))
                    continue;
                taken = t;
                return _controller.FindState(t.To);
            }
        }
        taken = null;
        return null;
    }

    private bool Holds(AnimatorCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            bool holds = c.Kind switch
            {
                AnimatorConditionKind.BoolTrue => GetBool(c.Parameter),
                AnimatorConditionKind.BoolFalse => !GetBool(c.Parameter),
                AnimatorConditionKind.Trigger => _triggers.Contains(c.Parameter),
                AnimatorConditionKind.AtEnd => Playback.Current is { CompletedPass: true },
                _ => false,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    /// <summary>The controller's state of that name, or null with a warning saying what it was wanted for.</summary>
    private AnimatorState? StateNamed(string state, string wantedFor)
    {
        EnsureBuilt();
        var target = _controller.FindState(state);
        if (target == null)
            World.Log.Warning($"Animator on '{Name}' has no state '{state}' {wantedFor}.");
        return target;
    }

    private void Enter(AnimatorState state, float fade)
    {
        _current = state;
        var clip = Playback.Find(state.Name)!;
        if (fade > 0f)
            Playback.CrossFade(clip, fade, restart: true);
        else
            Playback.Play(clip, restart: true);
    }

    private void EnsureStarted()
    {
        EnsureBuilt();
        if (_current != null)
            return;
        var name = _controller.DefaultState;
        var state = name == null ? null : _controller.FindState(name);
        if (state != null)
            Enter(state, 0f);
    }

    /// <summary>Makes a clip slot for each state of the controller, keeping the slots already made.</summary>
    private void EnsureBuilt()
    {
        if (_builtVersion == _controller.Version)
            return;
        if (_builtVersion < 0)
            Playback.Clear();
        foreach (var state in _controller.States)
        {
            if (Playback.Find(state.Name) != null)
                continue;
            var clip = Playback.Add(state.Name, state.Clip, state.Length ?? World.Animation.Poses.DefaultLength(state.Clip), state.Loop);
            foreach (var e in _events)
                if (e.Clip == state.Clip)
                    clip.AddEvent(e.Time, e.Callback);
        }
        _builtVersion = _controller.Version;
        if (_current != null && _controller.FindState(_current.Name) == null)
            _current = null;
    }

    protected internal override void OnAttached() => Slot = World.Animation.Register(this);

    protected internal override void OnDetached() => World.Animation.Unregister(this, Slot);
}
