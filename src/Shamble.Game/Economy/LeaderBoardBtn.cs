using Shamble.Platform.Core;

namespace Shamble.Game.Economy;

/// <summary>The button for the game services' own leaderboard screen.</summary>
public sealed class LeaderBoardBtn : Behaviour
{
    public void ShowLeaderboard()
    {
        var services = World.Services.GameServices;
        if (services.IsSignedIn)
            services.ShowLeaderboardUI();
        else
            World.Log.Info("Cannot show leaderboard: not authenticated");
    }
}
