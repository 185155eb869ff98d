namespace Shamble.Game.Economy;

/// <summary>The game's leaderboard at the game services, named by the build settings.</summary>
public static class LeaderboardIds
{
    /// <summary>The one all-time board of the game.</summary>
    public static string leaderboard_leade_board(Shamble.Platform.Core.World world) => world.App.Build.LeaderboardId;
}
