using Shamble.Platform.Core;

namespace Shamble.Platform.Navigation;

/// <summary>The navigation surface of the scene and its agents.</summary>
public sealed class NavigationWorld(World world)
{
    public World World { get; } = world;

    /// <summary>Moves the agents along their paths; runs after Update.</summary>
    internal void Step(float dt)
    {
    }
}
