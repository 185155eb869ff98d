using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>
/// A volume on an object: solid or trigger. It follows its object's transform (read at every
/// physics step) and counts while it is enabled and its object is active. It belongs to the
/// <see cref="Rigidbody"/> on its own object or the nearest ancestor; a volume without one is
/// static. A volume reports another (trigger enter and leave, collision enter) when at least one
/// of the two belongs to a body; the reports go to the behaviours on both volumes' objects.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the volume's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The body this volume moves with, or null for a static volume.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The world-space box around the volume, from its object's current transform.</summary>
    public Bounds WorldBounds => default;
}
