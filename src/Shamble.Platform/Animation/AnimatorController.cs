namespace Shamble.Platform.Animation;

/// <summary>A condition of a transition: a bool parameter's value, a trigger, or the end of the state's clip.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionKind Kind, string Parameter)
{
    public static AnimatorCondition IfTrue(string parameter) => new(AnimatorConditionKind.BoolTrue, parameter);

    public static AnimatorCondition IfFalse(string parameter) => new(AnimatorConditionKind.BoolFalse, parameter);

    /// <summary>Taken when the trigger is set; taking it resets the trigger.</summary>
    public static AnimatorCondition Trigger(string parameter) => new(AnimatorConditionKind.Trigger, parameter);

    /// <summary>When the state's clip has finished a pass.</summary>
    public static AnimatorCondition AtEnd => new(AnimatorConditionKind.AtEnd, "");
}

public enum AnimatorConditionKind
{
    BoolTrue,
    BoolFalse,
    Trigger,
    AtEnd,
}

/// <summary>One state of a state machine: the clip it plays and whether that loops.</summary>
public sealed record AnimatorState(string Name, string Clip, bool Loop, float? Length);

/// <summary>A transition between two states (from <see cref="AnimatorController.AnyState"/>: from every state).</summary>
public sealed record AnimatorTransition(string From, string To, AnimatorCondition[] Conditions, float Duration);

/// <summary>
/// A state machine's description: states with their clips and transitions between them. One
/// controller is shared by every animator made from one template. The first state added is the
/// default unless <see cref="DefaultState"/> says otherwise.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The source state of transitions that can be taken from any state.</summary>
    public const string AnyState = "Any";

    /// <summary>Cross-fade length of a transition given none.</summary>
    public const float DefaultTransitionDuration = 0.15f;

    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];
    private string? _defaultState;

    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set => _defaultState = value;
    }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Grows each time a state or transition is added, so animators know to pick the change up.</summary>
    internal int Version { get; private set; }

    /// <summary>Adds a state playing <paramref name="clip"/> at its usual length (see <see cref="IPoseLibrary"/>).</summary>
    public AnimatorController AddState(string name, string clip, bool loop = true) => Add(name, clip, loop, null);

    public AnimatorController AddState(string name, string clip, bool loop, float length) => Add(name, clip, loop, length > 0f ? length : 0f);

    private AnimatorController Add(string name, string clip, bool loop, float? length)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(clip);
        if (name == AnyState)
            throw new ArgumentException($"'{AnyState}' names every state and cannot be a state of its own.", nameof(name));
        if (FindState(name) != null)
            throw new ArgumentException($"The state '{name}' is already added.", nameof(name));
        _states.Add(new AnimatorState(name, clip, loop, length));
        Version++;
        return this;
    }

    public AnimatorController AddTransition(string from, string to, AnimatorCondition condition) =>
        AddTransition(from, to, DefaultTransitionDuration, condition);

    /// <summary>Adds a transition taken when all <paramref name="conditions"/> hold, cross-fading over <paramref name="duration"/> seconds.</summary>
    public AnimatorController AddTransition(string from, string to, float duration, params AnimatorCondition[] conditions)
    {
        ArgumentException.ThrowIfNullOrEmpty(from);
        ArgumentException.ThrowIfNullOrEmpty(to);
        ArgumentNullException.ThrowIfNull(conditions);
        if (from != AnyState && FindState(from) == null)
            throw new ArgumentException($"No state '{from}' to leave.", nameof(from));
        if (FindState(to) == null)
            throw new ArgumentException($"No state '{to}' to enter.", nameof(to));
        _transitions.Add(new AnimatorTransition(from, to, (AnimatorCondition[])conditions.Clone(), duration > 0f ? duration : 0f));
        Version++;
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
            if (state.Name == name)
                return state;
        return null;
    }
}
