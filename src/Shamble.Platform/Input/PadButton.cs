namespace Shamble.Platform.Input;

/// <summary>A gamepad's buttons by their place, the same on every pad.</summary>
public enum PadButton
{
    /// <summary>The lower face button (A on most pads): confirm.</summary>
    FaceDown,

    /// <summary>The right face button (B): back.</summary>
    FaceRight,

    /// <summary>The left face button (X).</summary>
    FaceLeft,

    /// <summary>The upper face button (Y).</summary>
    FaceUp,

    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,

    /// <summary>Start / Options / Menu.</summary>
    Start,

    /// <summary>Back / Select / Share / View.</summary>
    Select,
}
