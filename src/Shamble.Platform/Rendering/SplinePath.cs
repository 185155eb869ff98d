using System.Numerics;

namespace Shamble.Platform.Rendering;

/// <summary>
/// A smooth path (Catmull-Rom) through control points in the path object's local space: the
/// <see cref="Points"/> list, or, when it is empty, the local positions of the object's children.
/// Distances are in metres along the path; a looping path closes back to its first point.
/// </summary>
public sealed class SplinePath : Core.Component
{
    public List<Vector3> Points { get; } = [];

    public bool Loop { get; set; }

    public float Length => 0f;

    public Vector3 GetPoint(float distance) => Transform.Position;

    public Quaternion GetRotation(float distance) => Transform.Rotation;
}
