namespace Shamble.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddRelativeTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step (divided by mass).</summary>
    Force,

    /// <summary>An instant push in newton-seconds (divided by mass).</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,

    /// <summary>A continuous acceleration over the next physics step, whatever the mass.</summary>
    Acceleration,
}
