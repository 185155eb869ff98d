using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>What a collision report carries. One per volume, reused by every report about it.</summary>
public sealed class Collision(Collider collider)
{
    /// <summary>The other volume.</summary>
    public Collider Collider { get; } = collider;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other volume's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
