using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>
/// A body: the volumes on its object and below it move with it and report their contacts.
/// Remove it with <c>World.Destroy(rigidbody)</c>.
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }

    /// <summary>Turning speed in degrees per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Moved only by game code; never pushed, never integrated.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; }

    public float Mass { get; set; } = 1f;

    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public bool FreezeRotation { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
    }
}
