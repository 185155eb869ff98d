using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Services;
using Shamble.Platform.Storage;

namespace Shamble.Platform.Tests.Services;

public sealed class GameServicesTests
{
    private const string Board = "SHAMBLEHORDETOP1";

    private sealed class ManualTime(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    public static TheoryData<string> Kinds => new() { "local", "offline", "scripted" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Score_and_profile_callbacks_arrive_only_during_a_frame_step(string kind)
    {
        var host = TestWorlds.Host();
        IGameServices services = kind switch
        {
            "local" => new LocalGameServices(host.World),
            "offline" => new OfflineGameServices(host.World),
            _ => new ScriptedGameServices(host.World),
        };
        bool stepping = false;
        var arrivals = new List<(string Call, bool DuringStep)>();
        var query = services.CreateLeaderboardQuery();
        query.Id = Board;

        services.ReportScore(42, Board, _ => arrivals.Add(("report", stepping)));
        services.LoadScores(query, _ => arrivals.Add(("scores", stepping)));
        services.LoadUsers([services.LocalUserId], _ => arrivals.Add(("profiles", stepping)));
        Assert.Empty(arrivals);
        Assert.True(query.Loading);

        stepping = true;
        host.Step();
        stepping = false;
        host.Step(3);

        Assert.Equal([("report", true), ("scores", true), ("profiles", true)], arrivals);
        Assert.False(query.Loading);
    }

    [Fact]
    public void The_local_board_ranks_the_player_among_the_rivals_by_range_and_scope()
    {
        var host = TestWorlds.Host();
        var services = new LocalGameServices(host.World);
        Report(host, services, 200);

        var top = Load(host, services, new RankRange(1, 30));
        Assert.True(top.Ok);
        // Rivals score 300, 282, 264, ... so 200 comes after 300 - 18 × 5 = 210.
        var own = Assert.Single(top.Query.Scores, e => e.UserId == services.LocalUserId);
        Assert.Equal(7, own.Rank);
        Assert.Equal(own, top.Query.LocalUserScore);
        Assert.Equal(16, top.Query.TotalCount);
        Assert.Equal(Enumerable.Range(1, 16), top.Query.Scores.Select(e => e.Rank));
        Assert.True(top.Query.Scores.Zip(top.Query.Scores.Skip(1)).All(p => p.First.Value >= p.Second.Value));

        // Outside the range the player's own entry is still given.
        var slice = Load(host, services, new RankRange(10, 3));
        Assert.Equal([10, 11, 12], slice.Query.Scores.Select(e => e.Rank));
        Assert.Equal(7, slice.Query.LocalUserScore!.Rank);

        var friends = Load(host, services, new RankRange(1, 30), UserScope.FriendsOnly);
        Assert.Equal(services.LocalUserId, Assert.Single(friends.Query.Scores).UserId);
    }

    [Fact]
    public void A_range_asking_for_every_rank_after_the_first_gets_them_all()
    {
        var host = TestWorlds.Host();
        var services = new LocalGameServices(host.World);

        var rest = Load(host, services, new RankRange(2, int.MaxValue));

        Assert.Equal(int.MaxValue, new RankRange(2, int.MaxValue).To);
        Assert.Equal(Enumerable.Range(2, 14), rest.Query.Scores.Select(e => e.Rank));
    }

    [Theory]
    [InlineData("[{\"Score\":5}]")] // a row with no player
    [InlineData("[null, {\"User\":\"house-01\",\"Name\":null,\"Score\":7,\"Time\":0}]")]
    [InlineData("[{\"User\":\"house-01\",\"Name\":\"A\",\"Score\":7,\"Time\":9223372036854775807}, {\"User\":\"house-02\",\"Name\":\"B\",\"Score\":7,\"Time\":-99999999999}]")]
    public void A_damaged_stored_board_loses_its_broken_rows_and_goes_on(string stored)
    {
        var host = TestWorlds.Host();
        host.World.Settings.SetString(LocalGameServices.BoardKeyPrefix + Board, stored);
        var services = new LocalGameServices(host.World);

        Report(host, services, 40);
        var board = Load(host, services, new RankRange(1, 10));
        services.ShowLeaderboardUI();

        Assert.True(board.Ok);
        Assert.Contains(board.Query.Scores, e => e.UserId == services.LocalUserId && e.Value == 40);
        Assert.All(board.Query.Scores, e => Assert.NotNull(e.UserId));
        if (stored.StartsWith("[{", StringComparison.Ordinal))
            Assert.Contains(host.World.Log.Recent(), e => e.Message.Contains("damaged rows", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_best_score_counts_and_time_scopes_leave_out_older_reports()
    {
        var host = TestWorlds.Host();
        var time = new ManualTime(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
        var services = new LocalGameServices(host.World, time) { SeedRivals = false };
        Report(host, services, 500);
        time.Now = time.Now.AddDays(3);
        Report(host, services, 100);

        Assert.Equal(500, Load(host, services, new RankRange(1, 10), timeScope: TimeScope.AllTime).Query.LocalUserScore!.Value);
        Assert.Equal(500, Load(host, services, new RankRange(1, 10), timeScope: TimeScope.Week).Query.LocalUserScore!.Value);
        Assert.Equal(100, Load(host, services, new RankRange(1, 10), timeScope: TimeScope.Today).Query.LocalUserScore!.Value);

        time.Now = time.Now.AddDays(30);
        var empty = Load(host, services, new RankRange(1, 10), timeScope: TimeScope.Week);
        Assert.Empty(empty.Query.Scores);
        Assert.Null(empty.Query.LocalUserScore);
        Assert.Equal(500, Load(host, services, new RankRange(1, 10)).Query.LocalUserScore!.Value);
    }

    [Fact]
    public void The_local_board_and_profile_live_in_the_settings_database()
    {
        var settings = new MemorySettingsStore();
        var first = new HeadlessHost(new WorldOptions { Settings = settings, RethrowExceptions = true });
        var before = new LocalGameServices(first.World);
        Report(first, before, 1000);

        var second = new HeadlessHost(new WorldOptions { Settings = settings, RethrowExceptions = true });
        var after = new LocalGameServices(second.World);
        Assert.Equal(before.LocalUserId, after.LocalUserId);
        var loaded = Load(second, after, new RankRange(1, 1));
        Assert.Equal(after.LocalUserId, loaded.Query.Scores[0].UserId);
        Assert.Equal(1000, loaded.Query.Scores[0].Value);
    }

    [Fact]
    public void Profiles_load_by_id_and_unknown_ids_are_left_out()
    {
        var host = TestWorlds.Host();
        var services = new LocalGameServices(host.World);
        var board = Load(host, services, new RankRange(1, 1));
        string rival = board.Query.Scores[0].UserId;

        PlayerProfile[]? profiles = null;
        services.LoadUsers([services.LocalUserId, rival, "nobody"], p => profiles = p);
        host.Step();

        Assert.NotNull(profiles);
        Assert.Equal([services.LocalUserId, rival], profiles!.Select(p => p.Id));
        Assert.Equal(LocalGameServices.DefaultUserName, profiles[0].UserName);
        Assert.False(string.IsNullOrEmpty(profiles[1].UserName));
    }

    [Fact]
    public void Offline_services_are_not_signed_in_and_every_load_fails()
    {
        var host = TestWorlds.Host();
        var services = new OfflineGameServices(host.World);
        Assert.False(services.IsSignedIn);
        Assert.Equal("", services.LocalUserId);

        var board = Load(host, services, new RankRange(1, 30));
        bool? reported = null;
        services.ReportScore(10, Board, ok => reported = ok);
        PlayerProfile[]? profiles = [];
        services.LoadUsers(["a"], p => profiles = p);
        host.Step();

        Assert.False(board.Ok);
        Assert.Empty(board.Query.Scores);
        Assert.False(reported);
        Assert.Null(profiles);
    }

    [Fact]
    public void The_local_leaderboard_screen_lists_the_board_and_closes()
    {
        var host = TestWorlds.Host();
        var services = new LocalGameServices(host.World);
        Report(host, services, 250);
        services.ShowLeaderboardUI();
        var screen = host.World.FindObjectOfType<LocalLeaderboardScreen>()!;
        Assert.Equal(16, screen.List.Transform.ChildCount);

        screen.CloseButton.Click();
        Assert.True(screen.IsDestroyed);
    }

    private static void Report(HeadlessHost host, IGameServices services, long score)
    {
        bool? ok = null;
        services.ReportScore(score, Board, r => ok = r);
        host.Step();
        Assert.True(ok);
    }

    private static (bool Ok, LeaderboardQuery Query) Load(HeadlessHost host, IGameServices services, RankRange range, UserScope scope = UserScope.Global, TimeScope timeScope = TimeScope.AllTime)
    {
        var query = services.CreateLeaderboardQuery();
        query.Id = Board;
        query.Range = range;
        query.UserScope = scope;
        query.TimeScope = timeScope;
        bool? ok = null;
        services.LoadScores(query, r => ok = r);
        host.Step();
        Assert.NotNull(ok);
        return (ok!.Value, query);
    }
}
