/*
 * Checks scoring, the rank-based badge multiplier, the leaderboard screen and a few menu
 * components that talk to outside services. Start resets the static session and builds a world
 * with scripted game services; Menu goes further and builds the leaderboard window and its button.
 * The static LeaderBord calls and the crown work on the session's leaderboard state, so tests set
 * that state after Start or Menu, never before. Answers from the services arrive during later
 * frames, which is why steps separate a request from the check of its result. BoardRows is tested
 * directly on plain lists.
 */
using Shamble.Game.Economy;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Services;

namespace Shamble.Game.Tests.Economy;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the session is static.
/// </summary>
[Collection("Game")]
public sealed class LeaderboardTests
{
    private static (HeadlessHost Host, ScriptedGameServices Services) Start(bool signedIn = true)
    {
        // Clears score, rank and multiplier left behind by an earlier test.
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var services = new ScriptedGameServices(host.World) { IsSignedIn = signedIn };
        host.World.Services.GameServices = services;
        return (host, services);
    }

    /// <summary>A board of <paramref name="count"/> other players scoring from <paramref name="top"/> down by one.</summary>
    private static void Board(ScriptedGameServices services, int count, long top)
    {
        // Scores fall as ranks rise: with a count of 12 and a top of 100, the last entry is
        // rival-11 with 89 points at rank 12.
        for (int i = 0; i < count; i++)
        {
            string id = "rival-" + i;
            services.Board.Add(new LeaderboardEntry(id, top - i, i + 1, DateTimeOffset.UnixEpoch));
            services.Names[id] = "Rival " + i;
        }
    }

    [Fact]
    public void Each_result_window_adds_the_largest_crowd_to_the_kills_score_and_reports_it()
    {
        var (host, services) = Start();
        for (int i = 0; i < 3; i++)
            LeaderBord.IncreaseKilledCowboys();
        // The smaller crowd that follows must not replace 15, as the largest one counts.
        LeaderBord.SetCrowd(15);
        LeaderBord.SetCrowd(9);

        // Three kills and a crowd of 15 make 18. The second call adds the same crowd to that
        // total, giving 33, and does not start again from the kills.
        Assert.True(LeaderBord.SetScore(host.World));
        Assert.Equal(18, LeaderBord.Score);
        Assert.True(LeaderBord.SetScore(host.World));
        Assert.Equal(33, LeaderBord.Score);
        Assert.Equal([18L, 33L], services.Reports.Select(r => r.Score));
        Assert.Equal(33, host.World.Settings.GetInt(SaveKeys.PersonalScore));
        // FirstScore is looked up after a frame, unlike the personal score, which is stored within
        // the call.
        host.Step();
        Assert.Equal(1, host.World.Settings.GetInt(SaveKeys.FirstScore));
    }

    [Fact]
    public void A_score_below_the_personal_best_stores_nothing_and_keeps_the_multiplier()
    {
        var (host, services) = Start();
        host.World.Settings.SetInt(SaveKeys.PersonalScore, 40);
        Board(services, 5, 100);
        // The player stands at rank 6, which would earn a multiplier of 4. It stays at 1 because a
        // score of 18, below the best of 40, never leads to a query.
        services.Board.Add(new LeaderboardEntry(services.LocalUserId, 50, 6, DateTimeOffset.UnixEpoch));
        LeaderBord.SetCrowd(18);

        Assert.False(LeaderBord.SetScore(host.World));

        Assert.Equal(40, host.World.Settings.GetInt(SaveKeys.PersonalScore));
        Assert.Empty(services.Queries);
        Assert.Equal(1, LeaderBord.CoinsСoef);
    }

    /// <summary>
    /// Pairs sit on both sides of each tier's edge: ranks 1 to 10 give 4, 11 to 20 give 3, 21 to 30
    /// give 2, and anything beyond gives 1. Rank 0 means no rank and also gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 4)]
    [InlineData(10, 4)]
    [InlineData(11, 3)]
    [InlineData(20, 3)]
    [InlineData(21, 2)]
    [InlineData(30, 2)]
    [InlineData(31, 1)]
    public void Ranks_make_the_badge_multiplier_and_its_message(int rank, int coef)
    {
        Assert.Equal(coef, LeaderBord.CoefForRank(rank));
        string message = GameManager.CoefInfo(coef);
        if (coef == 1)
            Assert.Equal("", message);
        else
            Assert.Equal(Shamble.Game.Localisation.LocalizationManager.Text($"Coef_Top{(5 - coef) * 10}"), message);
    }

    [Fact]
    public void The_first_multiplier_uses_no_rank_and_the_next_uses_the_one_the_first_asked_for()
    {
        var (host, services) = Start();
        Board(services, 12, 100);
        // Takes the place of the twelfth rival with the same score and rank, so the board stays in
        // order.
        services.Board[11] = new LeaderboardEntry(services.LocalUserId, 89, 12, DateTimeOffset.UnixEpoch);

        // This call works from the rank known so far, which is none, and sends a request whose
        // answer is stored during the step. The second call then finds rank 12 and gives 3.
        LeaderBord.SetCoinsСoef(host.World);
        Assert.Equal(1, LeaderBord.CoinsСoef);
        host.Step();
        Assert.Equal(12, LeaderBord.Rank);

        LeaderBord.SetCoinsСoef(host.World);
        Assert.Equal(3, LeaderBord.CoinsСoef);
    }

    [Fact]
    public void Not_signed_in_the_multiplier_is_one_and_no_rank_is_asked_for()
    {
        var (host, services) = Start(signedIn: false);
        // Rank 5 would give a multiplier of 4, so a result of 1 shows that the stored rank is
        // ignored when signed out.
        GameSession.Current.Leaderboard.Rank = 5;
        LeaderBord.SetCoinsСoef(host.World);
        Assert.Equal(1, LeaderBord.CoinsСoef);
        Assert.Equal(0, LeaderBord.GetRank(host.World));
        Assert.Empty(services.Queries);
    }

    /// <summary>
    /// Ranks follow the order of the arguments, so callers pass the scores from highest to lowest.
    /// </summary>
    private static List<LeaderboardEntry> Entries(params long[] scores) =>
        [.. scores.Select((s, i) => new LeaderboardEntry("p" + i, s, i + 1, DateTimeOffset.UnixEpoch))];

    [Fact]
    public void The_local_score_goes_in_before_the_first_lower_entry_and_pushes_the_rest_down()
    {
        // Scores run from 100 down to 71, so 85 already sits at index 15. The local row goes after
        // that tie, at index 16 with rank 17, and 84 moves from rank 17 to 18. The list grows to
        // 31 and is not cut to the screen's thirty lines.
        var entries = Entries([.. Enumerable.Range(0, 30).Select(i => 100L - i)]);
        var rows = LeaderBoardInitialezed.BoardRows(entries, 85, localScore: false);

        Assert.Equal(31, rows.Count);
        Assert.Equal((16, 85L, "p15"), (rows[15].Rank, rows[15].Score, rows[15].ID));
        Assert.Equal((17, 85L, UserProfile.LocalUserId), (rows[16].Rank, rows[16].Score, rows[16].ID));
        Assert.Equal((18, 84L), (rows[17].Rank, rows[17].Score));
        Assert.Equal((31, 71L), (rows[30].Rank, rows[30].Score));
    }

    [Theory]
    [InlineData(new long[] { 90, 85, 85, 80 }, 85, 3)]   // ties at the player's score stay above the player
    [InlineData(new long[] { 90, 80 }, 95, 0)]           // best of all
    [InlineData(new long[] { 90, 80 }, 80, -1)]          // every entry scores at least as much: none inserted
    [InlineData(new long[0], 50, -1)]                    // an empty board
    public void Where_the_local_row_goes(long[] scores, int score, int index)
    {
        var rows = LeaderBoardInitialezed.BoardRows(Entries(scores), score, localScore: false);
        // FindIndex returns -1 when there is no local row, which is how the cases above express
        // that nothing was inserted.
        int found = rows.FindIndex(r => r.ID == UserProfile.LocalUserId);
        Assert.Equal(index, found);
        Assert.Equal(scores.Length + (index < 0 ? 0 : 1), rows.Count);
        if (index >= 0)
            Assert.Equal(index + 1, rows[index].Rank);
    }

    [Fact]
    public void A_player_found_on_the_board_is_never_inserted_again()
    {
        // A score of 85 would fit between 90 and 80, so it is the localScore flag alone that keeps
        // the row out.
        var rows = LeaderBoardInitialezed.BoardRows(Entries(90, 80), 85, localScore: true);
        Assert.DoesNotContain(rows, r => r.ID == UserProfile.LocalUserId);
    }

    private static (HeadlessHost Host, ScriptedGameServices Services, LeaderBoardPresentor Screen, GameObject Button) Menu(bool signedIn = true, Action<ScriptedGameServices>? board = null)
    {
        var (host, services) = Start(signedIn);
        // The board is filled before the window is built and stepped, so that requests made on
        // startup already see it.
        board?.Invoke(services);
        var canvas = host.World.Ui.CreateCanvas("Menu");
        var commands = new GameObject(host.World, "Commands", canvas.Transform);
        var open = UiFactory.CreateButton(canvas.Transform, "LeaderboardButton");
        var screen = LeaderboardWindow.Build(canvas.Transform, commands, open);
        host.Step(3);
        return (host, services, screen, open.GameObject);
    }

    [Fact]
    public void Twelve_loaded_rows_show_with_their_crowns_and_eighteen_placeholders_fill_the_thirty_lines()
    {
        var (host, services, screen, button) = Menu(board: s => Board(s, 12, 500));
        Assert.True(button.ActiveSelf);

        button.GetComponent<Button>()!.Click();
        host.Step(3);

        var rows = screen.Rows;
        Assert.Equal(30, rows.Count);
        Assert.Equal(("1", "Rival 0", "500"), (rows[0]._rank!.Value, rows[0]._userName!.Value, rows[0]._score!.Value));
        // Indexes are one below the ranks: row 9 is rank 10, the last of the first tier, and row
        // 10 is rank 11, the first of the second. Placeholders get crowns by their line too, as
        // row 29 shows.
        Assert.Equal(CrownLook.Tiers[0].Color, rows[9]._crown!.Color);
        Assert.Equal(CrownLook.Tiers[1].Color, rows[10]._crown!.Color);
        Assert.Equal(("13", "Test", "0"), (rows[12]._rank!.Value, rows[12]._userName!.Value, rows[12]._score!.Value));
        Assert.Equal(CrownLook.Tiers[2].Color, rows[29]._crown!.Color);
        Assert.False(screen.Status!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_players_own_row_is_highlighted_and_the_inserted_one_is_not()
    {
        var (host, services, screen, button) = Menu(board: s =>
        {
            // Twenty-nine rivals leave rank 30 for the player, so the own row comes from the
            // services and no row has to be inserted.
            Board(s, 29, 500);
            s.Board.Add(new LeaderboardEntry(s.LocalUserId, 10, 30, DateTimeOffset.UnixEpoch));
        });
        button.GetComponent<Button>()!.Click();
        host.Step(3);

        var own = screen.Rows.Single(r => r._rank!.Value == "30");
        Assert.Equal(LeaderBoardRowPresentor.LocalHighlight, own._backGround!.Color);
        Assert.Equal(30, screen.Rows.Count);

        // A run that ties the fourth and was never reported goes in after it as a plain, unnamed row.
        var (host2, _, screen2, button2) = Menu(board: s => Board(s, 10, 500));
        // Set after Menu, which resets the session. Rivals score 500 down to 491, so 497 ties the
        // one at index 3 and the new row lands at index 4 with rank 5.
        GameSession.Current.Leaderboard.Score = 497;
        button2.GetComponent<Button>()!.Click();
        host2.Step(3);
        var inserted = screen2.Rows[4];
        Assert.Equal(("5", "", "497"), (inserted._rank!.Value, inserted._userName!.Value, inserted._score!.Value));
        Assert.NotEqual(LeaderBoardRowPresentor.LocalHighlight, inserted._backGround!.Color);
        Assert.Equal(30, screen2.Rows.Count); // 11 real rows and 19 placeholders
    }

    [Fact]
    public void Offline_the_screen_says_so_and_shows_thirty_placeholders_without_waiting()
    {
        var (host, services, screen, button) = Menu(signedIn: false);
        // Loads are made to fail as well, so the rows on screen cannot come from the services.
        services.LoadsSucceed = false;
        button.GetComponent<Button>()!.Click();
        host.Step(3);

        Assert.Equal(30, screen.Rows.Count);
        Assert.All(screen.Rows, r => Assert.Equal("Test", r._userName!.Value));
        Assert.True(screen.Status!.GameObject.ActiveSelf);
        Assert.Equal("", screen.coifInfo!.Value);
        Assert.False(button.Transform.Find("CrownBadge")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Services_that_never_answer_give_up_after_their_time_and_the_screen_still_fills()
    {
        var (host, services, screen, button) = Menu(board: s =>
        {
            // Requests are accepted but their answers are kept back until ReleaseHeld, so the
            // button stays hidden at first.
            s.HoldCallbacks = true;
            Board(s, 5, 100);
        });
        Assert.False(button.ActiveSelf);

        // Long enough for two waits to run out one after the other, with a second to spare.
        host.RunFor(LeaderBoardInitialezed.AnswerSeconds * 2 + 1f);

        Assert.True(button.ActiveSelf);
        // The late answers now reach code that has stopped waiting for them, and they must do so
        // without an exception.
        services.ReleaseHeld();
        host.Step(2);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    /// <summary>
    /// Crown -1 means the badge is hidden. Ranks past 30 keep the last tier, as 45 shows.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(5, 0)]
    [InlineData(15, 1)]
    [InlineData(25, 2)]
    [InlineData(45, 2)]
    public void The_crown_badge_shows_the_rank_tier_or_hides(int rank, int crown)
    {
        var (host, services) = Start();
        GameSession.Current.Leaderboard.Rank = rank;
        var image = UiFactory.CreateImage(host.World.Ui.CreateCanvas("Menu").Transform, "Crown", Shamble.Platform.Rendering.Color.White);
        image.GameObject.AddComponent<CrownPresentorUI>();
        host.Step();

        Assert.Equal(crown >= 0, image.GameObject.ActiveSelf);
        if (crown >= 0)
            Assert.Equal(CrownLook.Tiers[crown].Color, image.Color);
    }

    [Fact]
    public void The_services_button_opens_their_screen_only_when_signed_in()
    {
        var (host, services) = Start();
        var button = new GameObject(host.World, "Services").AddComponent<LeaderBoardBtn>();
        button.ShowLeaderboard();
        // The second press comes after signing out, so the count of shown screens must remain 1.
        services.IsSignedIn = false;
        button.ShowLeaderboard();
        Assert.Equal(1, services.LeaderboardScreensShown);
    }

    [Fact]
    public void The_launch_event_is_written_once_per_start_of_the_app()
    {
        var (host, _) = Start();
        var social = new RecordingSocialAnalytics();
        host.World.Services.Social = social;
        new GameObject(host.World, "A").AddComponent<SocialController>();
        new GameObject(host.World, "B").AddComponent<SocialController>();
        // With the shared instance destroyed, C starts afresh. The event must still be there once,
        // so the memory of having sent it has to outlive the component.
        host.World.Destroy(SocialController.SharedInstance!.GameObject);
        host.Step();
        new GameObject(host.World, "C").AddComponent<SocialController>();

        Assert.Equal([SocialController.LaunchEvent], social.Events);
        Assert.Single(social.Initializations);
        Assert.Equal(host.World.App.Build.SocialAppId, social.Initializations[0].AppId);
        Assert.Equal("en_US", social.Initializations[0].Options.Locale);
    }

    /// <summary>
    /// The scheme decides: http and https are opened, while file and script addresses are left out
    /// of the list of opened ones.
    /// </summary>
    [Theory]
    [InlineData("https://shamble.example.org/", true)]
    [InlineData("http://shamble.example.org/news", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void The_link_button_opens_only_web_addresses(string url, bool opened)
    {
        var (host, _) = Start();
        var link = new GameObject(host.World, "Link").AddComponent<OpenUrl>();
        link.url = url;
        link.OpenURL();
        Assert.Equal(opened, host.World.App.OpenedUrls.Contains(url));
    }
}
