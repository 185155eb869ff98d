using Shamble.Platform.Core;

namespace Shamble.Platform.Application;

/// <summary>Language, web links, quitting, haptics: what the game asks of the application.</summary>
public sealed class AppServices(World world)
{
    public World World { get; } = world;
}
