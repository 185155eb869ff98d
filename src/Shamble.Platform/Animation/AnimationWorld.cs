using Shamble.Platform.Core;

namespace Shamble.Platform.Animation;

/// <summary>Advances state machines, clip players and their events once a frame.</summary>
public sealed class AnimationWorld(World world)
{
    public World World { get; } = world;

    internal void Advance(float dt)
    {
    }
}
