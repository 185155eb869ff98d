using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>The first solid volume a ray or line met.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }

    public readonly GameObject GameObject => Collider.GameObject;

    public readonly Transform Transform => Collider.Transform;

    /// <summary>Where the ray met the surface; the ray's origin when it started inside the volume.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The surface normal at <see cref="Point"/>; against the ray when it started inside the volume.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>; 0 when it started inside the volume.</summary>
    public float Distance { get; internal set; }
}
