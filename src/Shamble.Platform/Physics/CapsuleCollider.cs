using System.Numerics;

namespace Shamble.Platform.Physics;

/// <summary>A capsule standing along the object's local Y through <see cref="Collider.Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value);
    }

    /// <summary>Total height along local Y, caps included; a height below twice the radius makes a ball.</summary>
    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value);
    }

    internal override WorldShape ComputeShape()
    {
        var scale = ShapeTransform.LossyScale;
        float radius = MathF.Abs(Radius) * MaxAbs(scale.X, scale.Z);
        float height = MathF.Abs(Height * scale.Y);
        float halfSegment = MathF.Max(0f, height * 0.5f - radius);
        var center = ShapeTransform.TransformPoint(Center);
        var up = Vector3.Transform(Vector3.UnitY, ShapeTransform.Rotation) * halfSegment;
        return WorldShape.Segment(center - up, center + up, radius);
    }
}
