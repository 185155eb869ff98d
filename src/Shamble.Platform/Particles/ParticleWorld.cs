using Shamble.Platform.Core;

namespace Shamble.Platform.Particles;

/// <summary>Simulates every particle emitter on the CPU once a frame.</summary>
public sealed class ParticleWorld(World world)
{
    public World World { get; } = world;

    internal void Advance(float dt)
    {
    }
}
