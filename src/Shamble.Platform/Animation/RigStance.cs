namespace Shamble.Platform.Animation;

/// <summary>How a character stands and what it carries, which changes how the clips pose its arms.</summary>
public enum RigStance
{
    /// <summary>Arms hang and swing.</summary>
    Plain,

    /// <summary>The shambling walk: arms held out in front.</summary>
    Shambling,

    /// <summary>Both hands on a long gun held across the body.</summary>
    Gun,

    /// <summary>The right hand holds something up (a light, a stick).</summary>
    HoldingUp,
}
