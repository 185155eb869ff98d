/*
 * Exercises the game's score reporting, board loading, profiles and registration against the test
 * server, with faults injected on the way. Game requests pass through Line, which can refuse them
 * or drop the answers to score reports, and which notes each status the server gave. Services work
 * in the background and deliver callbacks only when the host is stepped, so tests call StepUntil
 * before they assert. Disposing a TestGame and starting another on the same data folder plays a
 * restart of the game.
 */
using System.Diagnostics;
using System.Net;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Services;
using Shamble.Platform.Storage;

namespace Shamble.Leaderboard.Tests;

/// <summary>The game's online services against the real server in the test host, through a line that can be cut.</summary>
public sealed class OnlineGameServicesTests : IAsyncLifetime
{
    private const string Board = TestBoardServer.Board;

    private readonly string _dataFolder = Directory.CreateTempSubdirectory("shamble-game-").FullName;
    private TestBoardServer _server = null!;
    private Line _line = null!;

    public async ValueTask InitializeAsync()
    {
        _server = await TestBoardServer.StartAsync();
        // Games started on this line reach the in-memory server through its handler, while
        // _server's own helpers bypass the line and keep working whatever its state.
        _line = new Line(_server.CreateHandler());
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Fact]
    public void A_score_reported_while_the_server_is_down_arrives_once_after_a_restart_of_the_game()
    {
        _line.Down = true;
        bool? firstAnswer = null;
        using (var game = TestGame.Start(_dataFolder, _line))
        {
            game.Services.ReportScore(77, Board, ok => firstAnswer = ok);
            game.StepUntil(() => firstAnswer != null);
            // The callback says false although the score is kept: it reports that the score has
            // not arrived, not that it was given up.
            Assert.False(firstAnswer);
            Assert.Equal([77L], game.Services.Outbox.Select(p => p.Score));
        }

        // Back up, but the answers to score reports are lost on the way: the server records the score, the game cannot know.
        _line.Down = false;
        _line.LoseSubmitAnswers = true;
        using (var game = TestGame.Start(_dataFolder, _line))
        {
            // Waits for what the server answered, as seen by the line, because the game itself
            // never learns of it.
            game.StepUntil(() => _line.SubmitAnswers.Contains(HttpStatusCode.Created));
            // Without an answer the game must keep the score, even though the server has already
            // recorded it.
            Assert.Single(game.Services.Outbox);
        }

        _line.LoseSubmitAnswers = false;
        using (var game = TestGame.Start(_dataFolder, _line))
        {
            // The resent report is now answered 200 as a duplicate, which counts as delivered and
            // empties the outbox.
            game.StepUntil(() => game.Services.Outbox.Count == 0);
            Assert.True(game.Services.IsSignedIn);
            var top = game.Load(new RankRange(1, 10));
            Assert.Equal([(game.Services.LocalUserId, 77L)], top.Scores.Select(e => (e.UserId, e.Value)));
        }

        var submits = _line.SubmitAnswers;
        // One 201 over the three sessions means that the resends carried the same key, also across
        // the restart. A new key would have brought a second 201.
        Assert.Equal(1, submits.Count(code => code == HttpStatusCode.Created));
        Assert.Contains(HttpStatusCode.OK, submits);
    }

    [Fact]
    public async Task The_board_loads_ranks_and_names_and_the_own_entry_beyond_the_page()
    {
        using var game = TestGame.Start(_dataFolder, _line);
        bool? reported = null;
        game.Services.ReportScore(5, Board, ok => reported = ok);
        // The own score must be in before the board is loaded, or there would be no own entry to
        // find.
        game.StepUntil(() => reported != null);
        Assert.True(reported);

        var rivals = new List<Registration>();
        for (int i = 0; i < 3; i++)
        {
            var rival = await _server.RegisterAsync($"Rival {i}");
            // The rivals get 100, 90 and 80, which puts the game's 5 in fourth place.
            await _server.SubmitScoreAsync(rival, 100 - i * 10);
            rivals.Add(rival);
        }

        var top = game.Load(new RankRange(1, 2));
        Assert.Equal([(rivals[0].Id, 100L, 1), (rivals[1].Id, 90L, 2)], top.Scores.Select(e => (e.UserId, e.Value, e.Rank)));
        // The page ends at rank 2, so the own entry at rank 4 has to come separately from the
        // listed scores.
        Assert.Equal((game.Services.LocalUserId, 4), (top.LocalUserScore!.UserId, top.LocalUserScore.Rank));
        Assert.Equal(4, top.TotalCount);

        PlayerProfile[]? profiles = null;
        // The last two ids do not have the server's form. They must be left out without spoiling
        // the lookup of the two real ones.
        game.Services.LoadUsers([rivals[2].Id, game.Services.LocalUserId, "localUser", "10"], found => profiles = found);
        game.StepUntil(() => profiles != null);
        Assert.Matches("^Player [0-9]{4}$", game.Services.LocalUserName);
        Assert.Equal(new[] { (rivals[2].Id, "Rival 2"), (game.Services.LocalUserId, game.Services.LocalUserName) }.Order(), profiles!.Select(p => (p.Id, p.UserName)).Order());
    }

    [Fact]
    public void Callbacks_arrive_only_while_a_frame_is_stepped()
    {
        using var game = TestGame.Start(_dataFolder, _line);
        var arrivals = new List<bool>();
        bool stepping = false;
        game.Services.ReportScore(1, Board, _ => arrivals.Add(stepping));
        var query = game.Services.CreateLeaderboardQuery();
        query.Id = Board;
        game.Services.LoadScores(query, _ => arrivals.Add(stepping));
        game.Services.LoadUsers(["0123456789abcdef"], _ => arrivals.Add(stepping));
        // Gives the answers time to come in while no frame runs. Callbacks made straight from a
        // background thread would show up here.
        Thread.Sleep(200);
        Assert.Empty(arrivals);

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (arrivals.Count < 3 && DateTime.UtcNow < deadline)
        {
            // True only around Step, so a callback that arrives between frames records false and
            // fails the final comparison.
            stepping = true;
            game.Host.Step();
            stepping = false;
            Thread.Sleep(5);
        }
        Assert.Equal([true, true, true], arrivals);
    }

    [Fact]
    public void A_token_the_server_does_not_know_is_replaced_by_a_new_registration()
    {
        // The store is closed before the game starts, since both use the same folder.
        using (var store = SettingsStore.Open(_dataFolder))
        {
            store.SetString(OnlineGameServices.ServerKey, TestBoardServer.Address.ToString());
            store.SetString(OnlineGameServices.PlayerIdKey, "00000000000000aa");
            store.SetString(OnlineGameServices.TokenKey, "forged-or-from-a-wiped-server");
        }
        using var game = TestGame.Start(_dataFolder, _line);
        Assert.Equal("00000000000000aa", game.Services.LocalUserId);
        game.Services.ReportScore(12, Board, _ => { });
        // The outbox empties only after the refused token has been replaced and the waiting score
        // sent again under the new player.
        game.StepUntil(() => game.Services.Outbox.Count == 0);

        Assert.NotEqual("00000000000000aa", game.Services.LocalUserId);
        Assert.Contains(HttpStatusCode.Unauthorized, _line.SubmitAnswers);
        Assert.Equal(12, game.Load(new RankRange(1, 1)).Scores.Single().Value);
    }

    [Fact]
    public void A_score_the_server_refuses_is_dropped_and_answered_false()
    {
        using var game = TestGame.Start(_dataFolder, _line);
        bool? answer = null;
        // A negative score is refused for good, so keeping it for another try would block the
        // outbox without end.
        game.Services.ReportScore(-5, Board, ok => answer = ok);
        game.StepUntil(() => answer != null);
        Assert.False(answer);
        Assert.Empty(game.Services.Outbox);
    }

    [Theory]
    [InlineData("Зомби Кот", "Зомби Кот")]
    [InlineData("a name far too long for the board", "Player")]
    [InlineData("tab\tname", "Player")]
    public void The_player_registers_under_the_chosen_name_or_the_plain_one(string chosen, string registered)
    {
        using (var store = SettingsStore.Open(_dataFolder))
            store.SetString(LocalGameServices.UserNameKey, chosen);
        using var game = TestGame.Start(_dataFolder, _line);
        game.Services.ReportScore(3, Board, _ => { });
        game.StepUntil(() => game.Services.Outbox.Count == 0);
        Assert.Equal(registered, game.Services.LocalUserName);
    }

    [Fact]
    public void A_server_that_never_answers_runs_out_of_time_and_the_score_waits()
    {
        var silent = new SilentHandler();
        // Only the timeout is changed from the quick settings. At 50 ms a call, the tries run out
        // soon enough for a test.
        using var game = new TestGame(_dataFolder, TestBoardServer.Address, silent, TestGame.Quick with { CallTimeout = TimeSpan.FromMilliseconds(50) });
        bool? answer = null;
        game.Services.ReportScore(9, Board, ok => answer = ok);
        game.StepUntil(() => answer != null);
        Assert.False(answer);
        Assert.Single(game.Services.Outbox);
        // At least that many, not exactly: the waiting score may be tried again while the game is
        // stepped.
        Assert.True(silent.Calls >= TestGame.Quick.Tries, $"{silent.Calls} tries");
    }

    /// <summary>A server that takes every request and never answers.</summary>
    private sealed class SilentHandler : HttpMessageHandler
    {
        private int _calls;

        public int Calls => Volatile.Read(ref _calls);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref _calls);
            // Ends only through cancellation, which throws, so the line after it is never reached.
            await Task.Delay(Timeout.Infinite, cancellationToken);
            throw new UnreachableException();
        }
    }

    /// <summary>The wire between game and server: it can be down, or lose the answers to score reports after the server acted.</summary>
    private sealed class Line(HttpMessageHandler server) : DelegatingHandler(server)
    {
        /// <summary>
        /// Also serves as the lock, because answers are added on request threads while the test
        /// reads them.
        /// </summary>
        private readonly List<HttpStatusCode> _submitAnswers = [];

        /// <summary>
        /// Written by the test and read on request threads, hence volatile.
        /// </summary>
        public volatile bool Down;
        public volatile bool LoseSubmitAnswers;

        /// <summary>What the server answered to each score report, in order.</summary>
        public IReadOnlyList<HttpStatusCode> SubmitAnswers
        {
            get
            {
                // Hands out a copy, so the caller can go through it while more answers arrive.
                lock (_submitAnswers)
                    return [.. _submitAnswers];
            }
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (Down)
                throw new HttpRequestException("Connection refused (the test's line is down).");
            // The request goes through before any loss is played, so the server has really
            // recorded the score when its answer vanishes.
            var answer = await base.SendAsync(request, cancellationToken);
            // Registrations and board queries do not match and keep their answers even while
            // LoseSubmitAnswers is set.
            bool submit = request.Method == HttpMethod.Post && request.RequestUri!.AbsolutePath.EndsWith("/scores", StringComparison.Ordinal);
            if (submit)
                lock (_submitAnswers)
                    _submitAnswers.Add(answer.StatusCode);
            if (submit && LoseSubmitAnswers)
            {
                answer.Dispose();
                throw new HttpRequestException("The connection dropped before the answer (the test's line).");
            }
            return answer;
        }
    }
}
