namespace Shamble.Platform.Services;

/// <summary>
/// The game services: the signed-in player, leaderboards and profiles. Every completion callback
/// runs later, once, on the main thread between frames (never inside the call that started it).
/// </summary>
public interface IGameServices
{
    bool IsSignedIn { get; }

    /// <summary>The local player's id ("" when not signed in).</summary>
    string LocalUserId { get; }

    /// <summary>The local player's display name ("" when not signed in).</summary>
    string LocalUserName { get; }

    /// <summary>Writes the services' own diagnostics to the log when on.</summary>
    bool DebugLog { get; set; }

    /// <summary>A new query with the default settings, to be filled in.</summary>
    LeaderboardQuery CreateLeaderboardQuery();

    /// <summary>Loads the query's scores; the callback gets true when the query now holds them.</summary>
    void LoadScores(LeaderboardQuery query, Action<bool> completed);

    /// <summary>Reports a score to the leaderboard <paramref name="leaderboardId"/>; the callback gets whether it was taken.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> completed);

    /// <summary>Loads the profiles of the given players; the callback gets those found, or null when the load failed.</summary>
    void LoadUsers(IReadOnlyList<string> userIds, Action<PlayerProfile[]?> completed);

    /// <summary>Shows the services' own leaderboard screen.</summary>
    void ShowLeaderboardUI();
}
