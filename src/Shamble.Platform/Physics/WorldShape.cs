using System.Numerics;
using System.Runtime.InteropServices;

namespace Shamble.Platform.Physics;

/// <summary>
/// A volume placed in the world. Spheres and capsules are both a segment with a radius (a sphere's
/// two ends coincide); boxes are oriented boxes. A segment's ends and radius share their room with
/// a box's axes and half sizes, so a horde's shapes take fewer cache lines: only the fields of the
/// shape's own kind (<see cref="IsBox"/>) are ever read.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
internal struct WorldShape
{
    [FieldOffset(0)]
    public bool IsBox;

    /// <summary>Centre of either kind: a box's, or the middle of a segment.</summary>
    [FieldOffset(4)]
    public Vector3 Center;

    [FieldOffset(16)]
    public Bounds Bounds;

    /// <summary>Segment ends and radius of a sphere or capsule.</summary>
    [FieldOffset(40)]
    public Vector3 A;
    [FieldOffset(52)]
    public Vector3 B;
    [FieldOffset(64)]
    public float Radius;

    /// <summary>Unit axes and half sizes of a box.</summary>
    [FieldOffset(40)]
    public Vector3 AxisX;
    [FieldOffset(52)]
    public Vector3 AxisY;
    [FieldOffset(64)]
    public Vector3 AxisZ;
    [FieldOffset(76)]
    public Vector3 Half;

    public static WorldShape Segment(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            A = a,
            B = b,
            Radius = radius,
            Center = (a + b) * 0.5f,
            Bounds = new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r),
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        var extent = Vector3.Abs(x) * half.X + Vector3.Abs(y) * half.Y + Vector3.Abs(z) * half.Z;
        return new WorldShape
        {
            IsBox = true,
            Center = center,
            AxisX = x,
            AxisY = y,
            AxisZ = z,
            Half = half,
            Bounds = new Bounds(center - extent, center + extent),
        };
    }

    public void Translate(Vector3 delta)
    {
        if (!IsBox)
        {
            A += delta;
            B += delta;
        }
        Center += delta;
        Bounds = new Bounds(Bounds.Min + delta, Bounds.Max + delta);
    }

    /// <summary>A world point in the box's own frame (box shapes only).</summary>
    public readonly Vector3 ToBoxLocal(Vector3 point)
    {
        var d = point - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromBoxLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 BoxAxis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
}
