/*
 * Holds per-particle state that the emitter writes at birth and ages each step, deriving Size and
 * Color from their Start values.
 */
using System.Numerics;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
}
