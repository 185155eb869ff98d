using System.Numerics;

namespace Shamble.Platform.Physics;

/// <summary>A box turned with its object, centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => SetSize(ref _size, value);
    }

    internal override WorldShape ComputeShape() =>
        WorldShape.Box(ShapeTransform.TransformPoint(Center), ShapeTransform.Rotation, Vector3.Abs(Size * ShapeTransform.LossyScale) * 0.5f);
}
