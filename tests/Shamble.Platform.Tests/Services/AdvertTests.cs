using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Services;
using Shamble.Platform.UI;
using Shamble.Platform.Tests.UI;

namespace Shamble.Platform.Tests.Services;

public sealed class AdvertTests
{
    /// <summary>
    /// Must have seven digits, or Initialize refuses it, as the last test shows.
    /// </summary>
    private const string GameId = "1234567";
    private const string Placement = "rewardedVideo";

    [Fact]
    public void Initialisation_completes_after_a_short_delay_of_real_time_even_while_paused()
    {
        var (host, adverts) = Make();
        Assert.True(adverts.IsSupported);
        // With game time stopped, the delay can pass only if it is counted in real time.
        host.World.Clock.TimeScale = 0f;
        adverts.Initialize(GameId, testMode: true);
        Assert.False(adverts.IsInitialized);
        host.RunFor(HouseAdverts.InitializeDelaySeconds + 0.05f);
        Assert.True(adverts.IsInitialized);
        Assert.True(adverts.TestMode);
    }

    [Fact]
    public void An_advert_watched_to_the_end_reports_finished_once_and_runs_while_the_game_is_paused()
    {
        var (host, adverts) = MakeReady();
        var results = new List<ShowResult>();
        // A value other than the usual 1, so the check at the end proves that the earlier time
        // scale is restored, not a default.
        host.World.Clock.TimeScale = 0.5f;

        adverts.Show(Placement, results.Add);
        Assert.True(adverts.IsShowing);
        Assert.Equal(0f, host.World.Clock.TimeScale);

        // Stops 0.1 s short of the end; the next run goes 0.1 s past it. The ten further steps
        // would reveal a second report.
        host.RunFor(HouseAdverts.AdvertSeconds - 0.1f);
        Assert.Empty(results);
        host.RunFor(0.2f);
        host.Step(10);

        Assert.Equal([ShowResult.Finished], results);
        Assert.False(adverts.IsShowing);
        Assert.Equal(0.5f, host.World.Clock.TimeScale);
    }

    [Fact]
    public void The_skip_button_appears_after_the_delay_and_skipping_reports_skipped_once()
    {
        var ui = new UiFixture();
        var adverts = (HouseAdverts)ui.World.Services.Adverts;
        adverts.Initialize(GameId, testMode: false);
        ui.Host.RunFor(1f);
        var results = new List<ShowResult>();
        adverts.Show(Placement, results.Add);
        ui.Host.Step();
        // The button already exists here but is inactive, so its place on the screen can be
        // clicked before it appears.
        var skip = adverts.Overlay!.SkipButton;
        Assert.False(skip.GameObject.ActiveInHierarchy);

        // A press where the skip button will be, before it shows, goes to the backdrop, not the game.
        var taps = new GameObject(ui.World, "Player").AddComponent<WorldTapCounter>();
        ui.Click(UiFixture.CenterOf(skip));
        Assert.Equal(0, taps.Taps);

        // Waits the full delay on top of the frames already stepped, so the button is due by then.
        ui.Host.RunFor(HouseAdverts.SkipAfterSeconds);
        Assert.True(skip.GameObject.ActiveInHierarchy);
        ui.Click(UiFixture.CenterOf(skip));
        ui.Host.Step(5);

        Assert.Equal([ShowResult.Skipped], results);
        Assert.False(adverts.IsShowing);
        Assert.Equal(1f, ui.World.Clock.TimeScale);
    }

    /// <summary>
    /// Names instead of instances, so each test run builds its own host and service.
    /// </summary>
    public static TheoryData<string> Services => new() { "house", "scripted" };

    [Theory]
    [MemberData(nameof(Services))]
    public void Each_result_is_delivered_once_and_never_after_the_next_show(string kind)
    {
        var (host, adverts) = kind == "house" ? MakeReadyAsInterface() : MakeScripted();
        var log = new List<string>();
        var scripted = adverts as ScriptedRewardedVideo;
        if (scripted != null)
            scripted.NextResult = null; // the first showing stays on screen

        adverts.Show(Placement, r => log.Add($"first:{r}"));
        host.Step();
        if (scripted != null)
            scripted.NextResult = ShowResult.Finished;
        // The next showing starts while the first is still on: the first ends before it begins.
        adverts.Show(Placement, r => log.Add($"second:{r}"));
        // Logged after Show returns. "first:Failed" standing before this entry proves that the
        // interrupted showing was reported inside that call.
        log.Add("second show");
        host.RunFor(HouseAdverts.AdvertSeconds + 0.5f);
        // A showing without a callback after a finished one: nothing more arrives for anyone.
        adverts.Show(Placement);
        log.Add("third show");
        host.RunFor(HouseAdverts.AdvertSeconds + 0.5f);

        Assert.Equal(["first:Failed", "second show", "second:Finished", "third show"], log);
    }

    [Theory]
    [MemberData(nameof(Services))]
    public void A_result_waiting_for_the_next_frame_is_handed_over_inside_the_next_show(string kind)
    {
        var (host, adverts) = kind == "house" ? MakeReadyAsInterface() : MakeScripted();
        var log = new List<string>();
        var scripted = adverts as ScriptedRewardedVideo;
        if (scripted != null)
            scripted.NextResult = null;

        adverts.Show(Placement, r => log.Add($"first:{r}"));
        // Both branches stop in the same gap: IsShowing is already false but the callback has not
        // run. The house service is stepped until its advert ends, with at most 1000 steps
        // allowed.
        if (scripted != null)
            scripted.Complete(ShowResult.Finished);
        else
            Assert.True(host.StepUntil(() => !adverts.IsShowing, 1000));
        Assert.Empty(log); // ended, its result waiting for the next frame

        // Hands over the waiting result before it returns, so "first:Finished" must come ahead of
        // the entry logged next.
        adverts.Show(Placement, r => log.Add($"second:{r}"));
        log.Add("second show");
        host.Step(3);

        // The second showing is still on after three steps, so it has reported nothing yet.
        Assert.Equal(["first:Finished", "second show"], log);
    }

    [Fact]
    public void A_show_before_initialisation_fails_at_the_next_frame_not_inside_the_call()
    {
        var (host, adverts) = Make();
        var results = new List<ShowResult>();
        adverts.Show(Placement, results.Add);
        // Still empty when Show returns: a caller hears even an immediate failure from a later
        // frame, not from within its own call.
        Assert.Empty(results);
        Assert.False(adverts.IsShowing);
        host.Step();
        Assert.Equal([ShowResult.Failed], results);
    }

    [Fact]
    public void A_malformed_game_id_leaves_adverts_uninitialised_with_a_log_line()
    {
        var (host, adverts) = Make();
        adverts.Initialize("12345", testMode: false);
        host.RunFor(1f);
        Assert.False(adverts.IsInitialized);
        // The refusal raises no exception, so the log line is the sign of what went wrong.
        Assert.Contains(host.World.Log.Recent(), e => e.Message.Contains("not 7 digits", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    public void The_advert_fits_a_landscape_or_portrait_window(int width, int height)
    {
        var (host, adverts) = MakeReady();
        host.World.Screen.SetSize(width, height);
        adverts.Show(Placement, _ => { });
        host.Step();

        var window = new Rect(0f, 0f, width, height);
        var canvas = host.World.Ui.Canvases.Single(c => c.GameObject.Name == "HouseAdvert");
        foreach (var widget in canvas.GameObject.GetComponentsInChildren<Widget>())
        {
            var rect = widget.ScreenRect;
            Assert.True(rect.XMin >= -0.5f && rect.YMin >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f,
                $"{widget.GameObject.Name} {rect} leaves the {width}x{height} window {window}");
        }
    }

    private static (HeadlessHost Host, HouseAdverts Adverts) Make()
    {
        var host = TestWorlds.Host();
        return (host, (HouseAdverts)host.World.Services.Adverts);
    }

    private static (HeadlessHost Host, HouseAdverts Adverts) MakeReady()
    {
        var (host, adverts) = Make();
        adverts.Initialize(GameId, testMode: false);
        // One second outlasts the initialisation delay, so the adverts can be shown at once.
        host.RunFor(1f);
        return (host, adverts);
    }

    /// <summary>
    /// The tuple converts implicitly, turning HouseAdverts into the interface that both services
    /// share.
    /// </summary>
    private static (HeadlessHost Host, IRewardedVideo Adverts) MakeReadyAsInterface() => MakeReady();

    private static (HeadlessHost Host, IRewardedVideo Adverts) MakeScripted()
    {
        var host = TestWorlds.Host();
        var scripted = new ScriptedRewardedVideo(host.World) { NextResult = null };
        // Replaces the world's own service, so code that goes through the world meets the same
        // scripted object.
        host.World.Services.Adverts = scripted;
        scripted.Initialize(GameId, testMode: true);
        // Each showing ends by itself a few frames later, as a real one would.
        scripted.NextResult = ShowResult.Finished;
        return (host, scripted);
    }
}
