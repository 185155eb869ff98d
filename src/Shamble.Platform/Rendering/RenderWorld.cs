using Shamble.Platform.Core;

namespace Shamble.Platform.Rendering;

/// <summary>What the renderer reads: the main camera, lights, shadow quality, shake, grading.</summary>
public sealed class RenderWorld(World world)
{
    public World World { get; } = world;

    internal void Advance(float dt)
    {
    }
}
