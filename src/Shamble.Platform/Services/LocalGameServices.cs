using System.Text.Json;
using Shamble.Platform.Core;

namespace Shamble.Platform.Services;

/// <summary>
/// The desktop's game services, kept in the settings database (<see cref="World.Settings"/>): the
/// player is always signed in as the local profile, and each leaderboard is a list of reported
/// scores stored under its own key, first filled with a few house rivals so that ranks mean
/// something. Work is done at once; completion callbacks run at the start of the next frame.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string UserIdKey = "GameServices.LocalUserId";
    public const string UserNameKey = "GameServices.LocalUserName";
    public const string BoardKeyPrefix = "GameServices.Board.";
    public const string DefaultUserName = "Player";
    public const string DefaultUserId = "local-player";

    /// <summary>How long scores of other players' reports are kept besides their best (enough for the weekly scope).</summary>
    public static readonly TimeSpan KeepReportsFor = TimeSpan.FromDays(7);

    private static readonly string[] RivalNames =
    [
        "Gravedigger", "Moaning Myrtle", "Slow Steve", "Doc Rot", "Lurch", "Mabel", "Bones", "Old Tom",
        "Crawler", "Big Jim", "Sheriff Dead", "Nibbles", "Patches", "Mumbles", "Stitches",
    ];

    private readonly World _world;
    private readonly TimeProvider _time;

    public LocalGameServices(World world, TimeProvider? time = null)
    {
        _world = world;
        _time = time ?? TimeProvider.System;
    }

    public bool IsSignedIn => true;

    /// <summary>
    /// The one player of this data folder. Reading it writes nothing, so a run that only asks for
    /// ranks leaves the settings as they were (a replay or a repeated run sees the same store).
    /// </summary>
    public string LocalUserId
    {
        get
        {
            var id = _world.Settings.GetString(UserIdKey);
            return string.IsNullOrEmpty(id) ? DefaultUserId : id;
        }
    }

    public string LocalUserName
    {
        get
        {
            var name = _world.Settings.GetString(UserNameKey, DefaultUserName);
            return string.IsNullOrWhiteSpace(name) ? DefaultUserName : name;
        }
        set => _world.Settings.SetString(UserNameKey, value);
    }

    public bool DebugLog { get; set; }

    /// <summary>Whether a new board starts with the house rivals.</summary>
    public bool SeedRivals { get; set; } = true;

    /// <summary>The leaderboard the services' own screen shows; by default the game's.</summary>
    public string ScreenLeaderboardId { get; set; } = "";

    public LeaderboardQuery CreateLeaderboardQuery() => new();

    public void LoadScores(LeaderboardQuery query, Action<bool> completed)
    {
        query.Loading = true;
        bool ok = !string.IsNullOrEmpty(query.Id) && query.Range.From >= 1 && query.Range.Count >= 1;
        var (scores, local, total) = ok ? Rank(query.Id, query.UserScope, query.TimeScope, query.Range) : ([], null, 0);
        Trace(ok ? $"loaded {scores.Count} of {total} scores of '{query.Id}'." : $"score load refused: bad query (board '{query.Id}', ranks {query.Range}).");
        _world.MainThread.Post(() =>
        {
            query.SetResults(scores, local, total);
            completed(ok);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        bool ok = !string.IsNullOrEmpty(leaderboardId);
        if (ok)
        {
            var rows = ReadBoard(leaderboardId);
            rows.Add(new StoredScore(LocalUserId, LocalUserName, score, _time.GetUtcNow().ToUnixTimeSeconds()));
            WriteBoard(leaderboardId, Prune(rows));
        }
        Trace(ok ? $"reported {score} to '{leaderboardId}'." : "score report refused: no leaderboard id.");
        _world.MainThread.Post(() => completed(ok));
    }

    public void LoadUsers(IReadOnlyList<string> userIds, Action<PlayerProfile[]?> completed)
    {
        PlayerProfile[]? profiles = null;
        if (userIds != null)
        {
            var names = KnownNames();
            var found = new List<PlayerProfile>();
            foreach (var id in userIds)
                if (id != null && names.TryGetValue(id, out var name))
                    found.Add(new PlayerProfile(id, name));
            profiles = [.. found];
        }
        Trace(profiles == null ? "profile load refused: no ids." : $"loaded {profiles.Length} profiles of {userIds!.Count} asked for.");
        _world.MainThread.Post(() => completed(profiles));
    }

    public void ShowLeaderboardUI()
    {
        string id = string.IsNullOrEmpty(ScreenLeaderboardId) ? _world.App.Build.LeaderboardId : ScreenLeaderboardId;
        var (scores, local, _) = Rank(id, UserScope.Global, TimeScope.AllTime, new RankRange(1, LocalLeaderboardScreen.Rows));
        var names = KnownNames();
        LocalLeaderboardScreen.Show(_world, scores, local, LocalUserId, names);
    }

    /// <summary>The board's players in rank order, best score per player in the period.</summary>
    private (IReadOnlyList<LeaderboardEntry> Scores, LeaderboardEntry? Local, int Total) Rank(string boardId, UserScope scope, TimeScope period, RankRange range)
    {
        var now = _time.GetUtcNow();
        long since = period switch
        {
            TimeScope.Today => new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).ToUnixTimeSeconds(),
            TimeScope.Week => (now - TimeSpan.FromDays(7)).ToUnixTimeSeconds(),
            _ => long.MinValue,
        };
        string localId = LocalUserId;
        var best = new Dictionary<string, StoredScore>();
        foreach (var row in ReadBoard(boardId))
        {
            if (row.Time < since || (scope == UserScope.FriendsOnly && row.User != localId))
                continue;
            if (!best.TryGetValue(row.User, out var current) || row.Score > current.Score || (row.Score == current.Score && row.Time < current.Time))
                best[row.User] = row;
        }
        var ordered = best.Values.ToList();
        ordered.Sort(static (a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Time != b.Time ? a.Time.CompareTo(b.Time) : string.CompareOrdinal(a.User, b.User));

        var scores = new List<LeaderboardEntry>();
        LeaderboardEntry? local = null;
        for (int i = 0; i < ordered.Count; i++)
        {
            var row = ordered[i];
            var entry = new LeaderboardEntry(row.User, row.Score, i + 1, DateTimeOffset.FromUnixTimeSeconds(row.Time));
            if (range.Contains(entry.Rank))
                scores.Add(entry);
            if (row.User == localId)
                local = entry;
        }
        return (scores, local, ordered.Count);
    }

    private Dictionary<string, string> KnownNames()
    {
        var names = new Dictionary<string, string>();
        foreach (var board in KnownBoards())
            foreach (var row in ReadBoard(board))
                names[row.User] = row.Name;
        names[LocalUserId] = LocalUserName;
        return names;
    }

    private IEnumerable<string> KnownBoards()
    {
        var game = _world.App.Build.LeaderboardId;
        yield return game;
        if (!string.IsNullOrEmpty(ScreenLeaderboardId) && ScreenLeaderboardId != game)
            yield return ScreenLeaderboardId;
    }

    private List<StoredScore> ReadBoard(string boardId)
    {
        string key = BoardKeyPrefix + boardId;
        var settings = _world.Settings;
        if (!settings.HasKey(key))
        {
            // A board nobody has reported to yet is only the house rivals; it is stored with the first report.
            return SeedRivals ? Rivals() : [];
        }
        List<StoredScore?>? stored;
        try
        {
            stored = JsonSerializer.Deserialize<List<StoredScore?>>(settings.GetString(key));
        }
        catch (JsonException e)
        {
            _world.Log.Warning($"The local leaderboard '{boardId}' could not be read ({e.Message}); it starts afresh.");
            return [];
        }
        return WholeRows(stored, boardId);
    }

    /// <summary>
    /// The stored rows that name a player at a time a date can hold (a damaged row is left out with a
    /// warning); a missing name becomes the id.
    /// </summary>
    private List<StoredScore> WholeRows(List<StoredScore?>? stored, string boardId)
    {
        var rows = new List<StoredScore>();
        if (stored == null)
            return rows;
        foreach (var row in stored)
        {
            if (row is not { User: not null } || row.Time < MinTime || row.Time > MaxTime)
                continue;
            rows.Add(row.Name == null ? row with { Name = row.User } : row);
        }
        if (rows.Count < stored.Count)
            _world.Log.Warning($"The local leaderboard '{boardId}' had {stored.Count - rows.Count} damaged rows; they are left out.");
        return rows;
    }

    /// <summary>The range of Unix times a <see cref="DateTimeOffset"/> can hold (years 1 to 9999).</summary>
    private static readonly long MinTime = DateTimeOffset.MinValue.ToUnixTimeSeconds();

    private static readonly long MaxTime = DateTimeOffset.MaxValue.ToUnixTimeSeconds();

    private void WriteBoard(string boardId, List<StoredScore> rows) =>
        _world.Settings.SetString(BoardKeyPrefix + boardId, JsonSerializer.Serialize(rows));

    /// <summary>Keeps each player's best score and their reports of the last week.</summary>
    private List<StoredScore> Prune(List<StoredScore> rows)
    {
        long keepSince = (_time.GetUtcNow() - KeepReportsFor).ToUnixTimeSeconds();
        var bestIndex = new Dictionary<string, int>();
        for (int i = 0; i < rows.Count; i++)
            if (!bestIndex.TryGetValue(rows[i].User, out int b) || rows[i].Score > rows[b].Score)
                bestIndex[rows[i].User] = i;
        var kept = new List<StoredScore>();
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Time >= keepSince || bestIndex[rows[i].User] == i)
                kept.Add(rows[i]);
        return kept;
    }

    private List<StoredScore> Rivals()
    {
        long at = _time.GetUtcNow().ToUnixTimeSeconds();
        var rows = new List<StoredScore>();
        for (int i = 0; i < RivalNames.Length; i++)
            rows.Add(new StoredScore($"house-{i + 1:D2}", RivalNames[i], 300 - i * 18, at));
        return rows;
    }

    private void Trace(string message)
    {
        if (DebugLog)
            _world.Log.Info($"[game services] {message}");
    }

    /// <summary>One reported score as kept in the settings database.</summary>
    internal sealed record StoredScore(string User, string Name, long Score, long Time);
}
