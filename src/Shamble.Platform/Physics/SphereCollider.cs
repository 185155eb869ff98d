/*
 * Gives a sphere its world shape: a segment with both ends at the transformed centre, so only the
 * radius needs scaling.
 */
namespace Shamble.Platform.Physics;

/// <summary>A ball around <see cref="Collider.Center"/>, scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value);
    }

    internal override WorldShape ComputeShape()
    {
        var scale = ShapeTransform.LossyScale;
        // Without Abs a negative radius would swap the bounds' corners in Segment; −0.5 at uniform
        // scale 2 gives 1.
        float radius = MathF.Abs(Radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
        var center = ShapeTransform.TransformPoint(Center);
        return WorldShape.Segment(center, center, radius);
    }
}
