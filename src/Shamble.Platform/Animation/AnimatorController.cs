namespace Shamble.Platform.Animation;

/// <summary>A condition of a transition: a bool parameter's value or a trigger.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionKind Kind, string Parameter)
{
    public static AnimatorCondition IfTrue(string parameter) => new(AnimatorConditionKind.BoolTrue, parameter);

    public static AnimatorCondition IfFalse(string parameter) => new(AnimatorConditionKind.BoolFalse, parameter);

    public static AnimatorCondition Trigger(string parameter) => new(AnimatorConditionKind.Trigger, parameter);

    /// <summary>When the state's clip has finished one pass.</summary>
    public static AnimatorCondition AtEnd => new(AnimatorConditionKind.AtEnd, "");
}

public enum AnimatorConditionKind
{
    BoolTrue,
    BoolFalse,
    Trigger,
    AtEnd,
}

/// <summary>
/// A state machine's description: states with their clips and transitions between them. One
/// controller is shared by every animator made from one template.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The source state of transitions that can be taken from any state.</summary>
    public const string AnyState = "Any";

    public string? DefaultState { get; set; }

    public AnimatorController AddState(string name, string clip, bool loop = true) => this;

    public AnimatorController AddTransition(string from, string to, AnimatorCondition condition) => this;
}
