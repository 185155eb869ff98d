/*
 * Answers each load and report by posting a failing callback to the main thread, so the call
 * returns before its callback runs. A reported score is dropped, not kept for a later try. Trace
 * runs inside the posted work, so DebugLog counts as it stands then.
 */
using Shamble.Platform.Core;

namespace Shamble.Platform.Services;

/// <summary>Game services with no connection: never signed in; every load and report completes with failure, between frames.</summary>
public sealed class OfflineGameServices(World world) : IGameServices
{
    public bool IsSignedIn => false;

    public string LocalUserId => "";

    public string LocalUserName => "";

    public bool DebugLog { get; set; }

    public LeaderboardQuery CreateLeaderboardQuery() => new();

    public void LoadScores(LeaderboardQuery query, Action<bool> completed)
    {
        // Set before the post, so the query already reads as loading when this returns.
        query.Loading = true;
        world.MainThread.Post(() =>
        {
            // Filled before the callback, which therefore finds no entries and a total of 0.
            query.SetResults([], null, 0);
            Trace("score load failed: offline.");
            completed(false);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed) =>
        world.MainThread.Post(() =>
        {
            Trace("score report failed: offline.");
            completed(false);
        });

    public void LoadUsers(IReadOnlyList<string> userIds, Action<PlayerProfile[]?> completed) =>
        world.MainThread.Post(() =>
        {
            Trace("profile load failed: offline.");
            // Null means failure; an empty array would mean no profile was found.
            completed(null);
        });

    public void ShowLeaderboardUI() => world.Log.Warning("Cannot show the leaderboard: the game services are offline.");

    private void Trace(string message)
    {
        if (DebugLog)
            world.Log.Info($"[game services] {message}");
    }
}
