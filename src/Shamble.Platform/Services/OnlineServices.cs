using Shamble.Platform.Core;

namespace Shamble.Platform.Services;

/// <summary>
/// The online services the game talks to. Each is replaceable (tests put doubles in); by default
/// they are the desktop's own: the house adverts, the local game services on the settings
/// database, and social analytics that log until <see cref="UseDataFolder"/> gives them a file.
/// </summary>
public sealed class OnlineServices
{
    public OnlineServices(World world)
    {
        World = world;
        Adverts = new HouseAdverts(world);
        GameServices = new LocalGameServices(world);
        Social = new FileSocialAnalytics(null, world.Log);
    }

    public World World { get; }

    public IRewardedVideo Adverts { get; set; }

    public IGameServices GameServices { get; set; }

    public ISocialAnalytics Social { get; set; }

    /// <summary>
    /// Writes social events to the events file in <paramref name="dataFolder"/> from now on. The
    /// desktop's analytics keep their initialisation; any other analytics are replaced by the desktop's.
    /// </summary>
    public void UseDataFolder(string dataFolder)
    {
        if (Social is FileSocialAnalytics file)
            file.UseDataFolder(dataFolder);
        else
            Social = new FileSocialAnalytics(dataFolder, World.Log);
    }
}
