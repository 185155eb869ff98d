/*
 * Runs one set of store behaviours against SQLite, a single Redis and a Redis Cluster. The
 * abstract class holds the shared tests, and its subclasses say how a store is opened and
 * reopened. xUnit makes a new test object for each test, so InitializeAsync gives it a store of
 * its own, which the helpers Players and Submit fill. Tests stay apart through a temporary folder
 * for SQLite and a random key prefix for Redis, and reopening with the same folder or prefix finds
 * the same data.
 */
using Shamble.Leaderboard.Stores;

namespace Shamble.Leaderboard.Tests;

/// <summary>What every store must do; run once per store below.</summary>
public abstract class StoreContractTests : IAsyncLifetime
{
    // A Wednesday; the week runs Monday 10 June to Sunday 16 June.
    protected static readonly DateTimeOffset Noon = new(2024, 6, 12, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Null until InitializeAsync has run; the restart test replaces it with the reopened store, so
    /// that DisposeAsync closes that one.
    /// </summary>
    private ILeaderboardStore? _store;

    protected ILeaderboardStore Store => _store!;

    /// <summary>A new, empty store.</summary>
    protected abstract Task<ILeaderboardStore> OpenAsync();

    /// <summary>The same store opened again, as after a restart of the server.</summary>
    protected abstract Task<ILeaderboardStore> ReopenAsync();

    public async ValueTask InitializeAsync() => _store = await OpenAsync();

    public async ValueTask DisposeAsync()
    {
        // OpenAsync may skip or throw before a store exists, which leaves the field null.
        if (_store != null)
            await _store.DisposeAsync();
    }

    /// <summary>
    /// Adds players numbered from 1 and returns their ids in that order, so p[1] is
    /// 0000000000000002, named "Player 2", with the token "token-2". The token lookups rely on this
    /// numbering. Call it once per test, since a second call would repeat the same ids and tokens.
    /// </summary>
    protected async Task<string[]> Players(int count)
    {
        var players = Enumerable.Range(0, count).Select(i => new NewPlayer($"{i + 1:x16}", $"Player {i + 1}", Credentials.Hash($"token-{i + 1}"), Noon)).ToArray();
        await Store.AddPlayersAsync(players);
        return [.. players.Select(p => p.Id)];
    }

    /// <summary>
    /// Sends a batch of one, so the outcome is at index 0. Without a key the report gets a random
    /// one and counts as new; pass the same key twice to act out a resend.
    /// </summary>
    protected Task<IReadOnlyList<SubmitOutcome>> Submit(string player, long score, DateTimeOffset at, string? key = null) =>
        Store.SubmitAsync([new Submission(player, score, at, key ?? Guid.NewGuid().ToString("N"))]);

    [Fact]
    public async Task Equal_bests_share_a_rank_and_the_next_rank_skips_past_them()
    {
        var p = await Players(5);
        // A rank is one more than the number of better scores: 50 has three 80s above it and gets
        // rank 4, and 10 has four better scores and gets rank 5.
        long[] scores = [50, 80, 80, 80, 10];
        for (int i = 0; i < p.Length; i++)
            await Submit(p[i], scores[i], Noon);

        var top = await Store.GetRangeAsync(Periods.AllTime, 1, 10);
        Assert.Equal([80L, 80, 80, 50, 10], top.Select(e => e.Score));
        Assert.Equal([1L, 1, 1, 4, 5], top.Select(e => e.Rank));

        // A page that starts inside a tie still gives the tie's rank.
        var page = await Store.GetRangeAsync(Periods.AllTime, 3, 2);
        // Positions 3 and 4 of the board hold the last of the three 80s and then the 50.
        Assert.Equal([(80L, 1L), (50L, 4L)], page.Select(e => (e.Score, e.Rank)));

        var last = await Store.GetPlayerAsync(Periods.AllTime, p[0]);
        Assert.Equal(4, last!.Rank);
        Assert.Equal(5, await Store.CountAsync(Periods.AllTime));
        // Position 6 lies past the five players, which gives an empty page and not an error.
        Assert.Empty(await Store.GetRangeAsync(Periods.AllTime, 6, 10));
    }

    [Fact]
    public async Task A_lower_score_keeps_the_best_and_the_best_keeps_its_date()
    {
        var p = await Players(1);
        await Submit(p[0], 300, Noon);
        await Submit(p[0], 120, Noon.AddHours(1));
        // Equalling the best is not beating it, so the date must stay at Noon and not move two
        // hours on.
        await Submit(p[0], 300, Noon.AddHours(2));

        var entry = await Store.GetPlayerAsync(Periods.AllTime, p[0]);
        Assert.Equal(300, entry!.Score);
        Assert.Equal(Noon, entry.At);
        // An id that was never added gives null.
        Assert.Null(await Store.GetPlayerAsync(Periods.AllTime, "00000000000000ff"));
    }

    [Fact]
    public async Task A_resent_report_changes_nothing_and_answers_what_was_recorded()
    {
        var p = await Players(2);
        var first = await Submit(p[0], 40, Noon, "run-1");
        // The same player and key with another score: 999 must be ignored, and the answer must
        // carry the 40 recorded the first time.
        var again = await Submit(p[0], 999, Noon, "run-1");
        // Keys count per player, so "run-1" from someone else is a new report.
        var otherPlayer = await Submit(p[1], 70, Noon, "run-1");

        Assert.Equal(new SubmitOutcome(false, 40), first[0]);
        Assert.Equal(new SubmitOutcome(true, 40), again[0]);
        Assert.False(otherPlayer[0].Duplicate);
        Assert.Equal(40, (await Store.GetPlayerAsync(Periods.AllTime, p[0]))!.Score);
    }

    [Fact]
    public async Task Week_and_day_boards_start_afresh_at_midnight_utc_and_on_monday()
    {
        var p = await Players(3);
        var sundayLate = new DateTimeOffset(2024, 6, 16, 23, 59, 59, TimeSpan.Zero);
        // One second after Sunday 16 June 23:59:59 is Monday 17 June 00:00:00 UTC, where both the
        // day and the week change.
        var mondayStart = sundayLate.AddSeconds(1);
        await Submit(p[0], 500, sundayLate);
        await Submit(p[1], 100, mondayStart);
        await Submit(p[2], 50, mondayStart.AddHours(23).AddMinutes(59));

        async Task<string[]> Board(Scope scope, DateTimeOffset now) =>
            [.. (await Store.GetRangeAsync(Periods.Of(scope, now), 1, 10)).Select(e => e.PlayerId)];

        Assert.Equal([p[0]], await Board(Scope.Week, sundayLate));
        Assert.Equal([p[0]], await Board(Scope.Today, sundayLate));
        Assert.Equal([p[1], p[2]], await Board(Scope.Week, mondayStart));
        Assert.Equal([p[1], p[2]], await Board(Scope.Today, mondayStart));
        // Tuesday's board is empty although the week board still holds Monday's scores.
        Assert.Empty(await Board(Scope.Today, mondayStart.AddDays(1)));
        // Six days on is Sunday 23 June, the last day of the same week.
        Assert.Equal([p[1], p[2]], await Board(Scope.Week, mondayStart.AddDays(6)));
        Assert.Equal([p[0], p[1], p[2]], await Board(Scope.AllTime, mondayStart));
        // Shifted timestamps still fall in their UTC day: 01:00 at +02:00 is Sunday 23:00 UTC.
        Assert.Equal(Periods.Of(Scope.Today, sundayLate), Periods.Of(Scope.Today, new DateTimeOffset(2024, 6, 17, 1, 0, 0, TimeSpan.FromHours(2))));
    }

    [Fact]
    public async Task Players_are_found_by_token_hash_and_named_by_id()
    {
        var p = await Players(2);
        Assert.Equal(p[1], await Store.FindPlayerByTokenAsync(Credentials.Hash("token-2")));
        Assert.Null(await Store.FindPlayerByTokenAsync(Credentials.Hash("token-3")));

        var names = await Store.GetNamesAsync([p[1], "00000000000000ff", p[0]]);
        // The unknown id is left out of the answer. The names are sorted first because the store
        // may return them in another order than asked.
        Assert.Equal([(p[0], "Player 1"), (p[1], "Player 2")], names.Select(n => (n.Id, n.Name)).Order());

        // The id is new but the token hash belongs to Player 1, so the add must fail, and the
        // lookup after it shows that nothing of the refused player was kept.
        await Assert.ThrowsAsync<DuplicatePlayerException>(() =>
            Store.AddPlayersAsync([new NewPlayer("00000000000000aa", "Copy", Credentials.Hash("token-1"), Noon)]));
        Assert.Empty(await Store.GetNamesAsync(["00000000000000aa"]));
    }

    [Fact]
    public async Task Many_reports_at_once_each_count_once()
    {
        var p = await Players(50);
        // Player i reports i under key "a" and i + 100 under key "b", so 100 reports race and the
        // bests run from 149 down to 100, whichever of a pair lands first.
        var reports = p.SelectMany((id, i) => new[] { (id, score: (long)i, key: "a"), (id, score: (long)i + 100, key: "b") }).ToArray();
        await Task.WhenAll(reports.Select(r => Submit(r.id, r.score, Noon, r.key)));
        // Starts after the first wave has finished, so these are resends of recorded keys.
        await Task.WhenAll(reports.Select(r => Submit(r.id, 0, Noon, r.key)));

        var top = await Store.GetRangeAsync(Periods.AllTime, 1, 100);
        Assert.Equal(Enumerable.Range(0, 50).Reverse().Select(i => i + 100L), top.Select(e => e.Score));
        // The board counts players and not reports: 50, although 100 were recorded.
        Assert.Equal(50, await Store.CountAsync(Periods.Of(Scope.Week, Noon)));
    }

    [Fact]
    public async Task Everything_recorded_is_there_after_a_restart()
    {
        var p = await Players(2);
        await Submit(p[0], 25, Noon, "k");
        await Submit(p[1], 35, Noon);
        // The store is closed first, so what the new one answers can't come from the old one's
        // memory.
        await Store.DisposeAsync();
        _store = await ReopenAsync();

        Assert.Equal([35L, 25], (await Store.GetRangeAsync(Periods.AllTime, 1, 10)).Select(e => e.Score));
        Assert.Equal(2, await Store.CountAsync(Periods.Of(Scope.Today, Noon)));
        // The keys must outlive the restart too, or a resend after it would be counted as new.
        Assert.True((await Submit(p[0], 99, Noon, "k"))[0].Duplicate);
        Assert.Equal(p[0], await Store.FindPlayerByTokenAsync(Credentials.Hash("token-1")));
    }
}

public sealed class SqliteStoreContractTests : StoreContractTests, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("shamble-board-").FullName;

    protected override Task<ILeaderboardStore> OpenAsync() => Task.FromResult<ILeaderboardStore>(SqliteLeaderboardStore.Open(_folder));

    /// <summary>
    /// The folder stays the same for the life of the test object, so opening again finds the file
    /// just closed.
    /// </summary>
    protected override Task<ILeaderboardStore> ReopenAsync() => OpenAsync();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_file_from_before_the_board_sizes_were_kept_gets_them_counted_when_opened()
    {
        var p = await Players(3);
        foreach (var id in p)
            await Submit(id, 10, Noon);
        // Closed before the table is dropped through a connection of the test's own. The field
        // still holds this store, so DisposeAsync closes it a second time when the test ends.
        await Store.DisposeAsync();
        // Without pooling, disposing the connection really closes the file before the store opens
        // it again.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, SqliteLeaderboardStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE board_sizes";
            drop.ExecuteNonQuery();
        }

        await using var reopened = SqliteLeaderboardStore.Open(_folder);
        // The size table was dropped, so the 3 can only come from counting the recorded scores
        // while opening.
        Assert.Equal(3, await reopened.CountAsync(Periods.AllTime));
    }
}

/// <summary>
/// xUnit creates the SharedRedis once for this class and passes it to each test object.
/// </summary>
public sealed class RedisStoreContractTests(SharedRedis redis) : StoreContractTests, IClassFixture<SharedRedis>
{
    // Each test has keys of its own, so the tests share one Redis without clearing it.
    private readonly string _prefix = $"test-{Guid.NewGuid():N}:";

    protected override async Task<ILeaderboardStore> OpenAsync()
    {
        // Skip throws, so ConnectAsync is not reached without an address and the test is reported
        // as skipped, not failed.
        if (redis.Address == null)
            Assert.Skip("redis-server is not installed (.ci/run installs it).");
        return await RedisLeaderboardStore.ConnectAsync(redis.Address, "SHAMBLEHORDETOP1", _prefix);
    }

    protected override Task<ILeaderboardStore> ReopenAsync() => OpenAsync();
}

/// <summary>The same contract on a Redis Cluster: a board's keys share one slot, its players spread over the nodes.</summary>
public sealed class RedisClusterStoreContractTests(RedisCluster cluster) : StoreContractTests, IClassFixture<RedisCluster>
{
    /// <summary>
    /// Made once per test object, so OpenAsync and ReopenAsync use the same keys while other tests
    /// get different ones.
    /// </summary>
    private readonly string _prefix = $"test-{Guid.NewGuid():N}:";

    protected override async Task<ILeaderboardStore> OpenAsync()
    {
        if (cluster.Address == null)
            Assert.Skip("redis-server is not installed (.ci/run installs it).");
        return await RedisLeaderboardStore.ConnectAsync(cluster.Address, "SHAMBLEHORDETOP1", _prefix);
    }

    protected override Task<ILeaderboardStore> ReopenAsync() => OpenAsync();
}
