namespace Shamble.Platform.Rendering;

/// <summary>
/// The unit shapes a renderer can draw, each centred on its object and one metre across
/// (a cylinder and a capsule are one metre tall along Y, a plane lies flat in XZ).
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}
