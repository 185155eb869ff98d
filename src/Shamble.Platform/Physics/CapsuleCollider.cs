namespace Shamble.Platform.Physics;

/// <summary>A capsule standing along the object's local Y through <see cref="Collider.Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>Total height along local Y, caps included; never less than twice the radius.</summary>
    public float Height { get; set; } = 2f;
}
