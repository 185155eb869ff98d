/*
 * Point at d is Origin + Direction * d, so d is a distance only when Direction has unit length.
 */
using System.Numerics;

namespace Shamble.Platform.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction) { public Vector3 GetPoint(float d) => Origin + Direction * d; }
