using Shamble.Platform.Core;

namespace Shamble.Platform.Services;

/// <summary>The online services the game talks to: rewarded video, game services, social analytics.</summary>
public sealed class OnlineServices(World world)
{
    public World World { get; } = world;
}
