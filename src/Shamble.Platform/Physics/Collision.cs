using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>What a collision report carries.</summary>
public sealed class Collision(Collider collider)
{
    /// <summary>The other volume.</summary>
    public Collider Collider { get; } = collider;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
