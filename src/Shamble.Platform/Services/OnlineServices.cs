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
    /// Switches the game services to the leaderboard server at <paramref name="address"/>, or,
    /// when none is given, at the address stored under <see cref="LeaderboardServerKey"/>; with
    /// neither, the local services stay. A stored address that is not valid is reported and ignored.
    /// </summary>
    public void UseLeaderboardServer(Uri? address)
    {
        if (address == null)
        {
            string stored = World.Settings.GetString(LeaderboardServerKey).Trim();
            if (stored.Length == 0)
                return;
            if (!OnlineGameServices.TryParseServer(stored, out address, out string problem))
            {
                World.Log.Warning($"The stored leaderboard server '{stored}' is not used: {problem} The local leaderboard stays.");
                return;
            }
        }
        (GameServices as IDisposable)?.Dispose();
        GameServices = new OnlineGameServices(World, address);
        World.Log.Info($"Leaderboard: the server at {address}.");
    }

    /// <summary>The settings key of the leaderboard server's address (http or https); empty or absent keeps the local leaderboard.</summary>
    public const string LeaderboardServerKey = "GameServices.LeaderboardServer";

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
