using Shamble.Platform.Core;

namespace Shamble.Platform.Services;

/// <summary>
/// A game-services double for tests: the test sets the signed-in state, the player, the board's
/// entries, the profiles and whether loads succeed; every call is recorded; callbacks run at the
/// start of the next frame like the real services', or wait for <see cref="ReleaseHeld"/> while
/// <see cref="HoldCallbacks"/> is on.
/// </summary>
public sealed class ScriptedGameServices(World world) : IGameServices
{
    private readonly List<Action> _held = [];
    private readonly List<(long Score, string LeaderboardId)> _reports = [];
    private readonly List<LeaderboardQuery> _queries = [];
    private readonly List<string[]> _profileRequests = [];

    public bool IsSignedIn { get; set; } = true;

    public string LocalUserId { get; set; } = "player-1";

    public string LocalUserName { get; set; } = "Player";

    public bool DebugLog { get; set; }

    /// <summary>The whole board in rank order; loads return the part in the query's range.</summary>
    public List<LeaderboardEntry> Board { get; } = [];

    /// <summary>Profiles by id that <see cref="LoadUsers"/> finds.</summary>
    public Dictionary<string, string> Names { get; } = [];

    public bool LoadsSucceed { get; set; } = true;

    public bool ReportsSucceed { get; set; } = true;

    public bool HoldCallbacks { get; set; }

    public int LeaderboardScreensShown { get; private set; }

    public IReadOnlyList<(long Score, string LeaderboardId)> Reports => _reports;

    public IReadOnlyList<LeaderboardQuery> Queries => _queries;

    public IReadOnlyList<string[]> ProfileRequests => _profileRequests;

    public int HeldCount => _held.Count;

    public LeaderboardQuery CreateLeaderboardQuery() => new();

    public void LoadScores(LeaderboardQuery query, Action<bool> completed)
    {
        _queries.Add(query);
        query.Loading = true;
        bool ok = LoadsSucceed;
        var scores = new List<LeaderboardEntry>();
        LeaderboardEntry? local = null;
        if (ok)
            foreach (var entry in Board)
            {
                if (query.Range.Contains(entry.Rank))
                    scores.Add(entry);
                if (entry.UserId == LocalUserId)
                    local = entry;
            }
        int total = ok ? Board.Count : 0;
        Deliver(() =>
        {
            query.SetResults(scores, local, total);
            completed(ok);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        _reports.Add((score, leaderboardId));
        bool ok = ReportsSucceed;
        Deliver(() => completed(ok));
    }

    public void LoadUsers(IReadOnlyList<string> userIds, Action<PlayerProfile[]?> completed)
    {
        _profileRequests.Add([.. userIds]);
        PlayerProfile[]? profiles = null;
        if (LoadsSucceed)
        {
            var found = new List<PlayerProfile>();
            foreach (var id in userIds)
                if (Names.TryGetValue(id, out var name))
                    found.Add(new PlayerProfile(id, name));
            profiles = [.. found];
        }
        Deliver(() => completed(profiles));
    }

    public void ShowLeaderboardUI() => LeaderboardScreensShown++;

    /// <summary>Hands the held callbacks to the main thread; they run at the start of the next frame.</summary>
    public void ReleaseHeld()
    {
        foreach (var action in _held)
            world.MainThread.Post(action);
        _held.Clear();
    }

    private void Deliver(Action action)
    {
        if (HoldCallbacks)
            _held.Add(action);
        else
            world.MainThread.Post(action);
    }
}
