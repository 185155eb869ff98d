/*
 * Loads the real city in a headless host and checks the geometry of its HUD through the screen
 * rectangles of the widgets. The two theories set the window size before the scene loads, run some
 * frames, then compare rectangles or hit-test button centres; the last test compares the same
 * button in the death and the win window. The private helpers at the end decide what belongs to a
 * window, what rides over the world and how much rounding is forgiven.
 */
using Shamble.Game.CameraHud;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Tests.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.UI;

namespace Shamble.Game.Tests.Scenes;

[Collection("Game")]
public sealed class CityHudLayoutTests
{
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 640, 360 },
        { 800, 600 },
        { 1280, 720 },
        { 2560, 1440 },
        { 3840, 2160 },
        { 720, 1280 },
        { 360, 640 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void No_two_panels_overlap_and_every_text_stays_inside_the_window(int width, int height)
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameSetup.Register(host.World, new PlayOptions { StatsPath = null });
        host.World.Screen.SetSize(width, height);
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        var world = host.World;
        var layout = world.FindObjectOfType<HudLayout>()!;
        // The longest task line of the campaign, in the longer of the two languages.
        var taskLine = SceneSearch.FindInactive(layout.Transform, "TaskLine")!.GetComponent<Text>()!;
        // The long line is put in only after ten frames of play, and one more frame follows so
        // that the rectangles read below belong to the new text.
        host.Step(10);
        taskLine.Value = "Задание: разрушь отмеченные здания, пока горожане не отстроили их заново  0/3";
        host.Step();

        var window = new Rect(0f, 0f, width, height);
        var panels = layout.Placed().Select(w => (w.GameObject.Name, Rect: w.ScreenRect)).ToList();
        // These two names must be present because the loops below would pass without checking
        // anything if the layout returned no panels.
        Assert.Contains(panels, p => p.Name == "TaskPanel");
        Assert.Contains(panels, p => p.Name == "HordePanel");
        foreach (var (name, rect) in panels)
            Assert.True(Inside(rect, window), $"{name} {rect} leaves the {width}x{height} window");
        // Starting j at i + 1 compares a pair once and never a panel with itself, which would
        // count as an overlap.
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
                Assert.False(Overlap(panels[i].Rect, panels[j].Rect),
                    $"{panels[i].Name} {panels[i].Rect} overlaps {panels[j].Name} {panels[j].Rect} at {width}x{height}");

        // Texts that are faded out or empty draw nothing that could be cut off, so they are left
        // out along with the labels over units.
        foreach (var text in world.FindObjectsOfType<Text>())
            if (text.EffectiveAlpha > 0f && text.Value.Length > 0 && !IsWorldMarker(text))
                Assert.True(Inside(text.ScreenRect, window), $"text '{text.Value}' {text.ScreenRect} leaves the {width}x{height} window");
    }

    public static TheoryData<string, int, int> OpenWindows => new()
    {
        { "pause", 1280, 720 },
        { "pause", 720, 1280 },
        { "result", 1280, 720 },
        { "result", 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(OpenWindows))]
    public void An_open_window_covers_every_control_of_the_game_behind_it(string which, int width, int height)
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameSetup.Register(host.World, new PlayOptions());
        host.World.Screen.SetSize(width, height);
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        host.Step(10);
        var leader = Shamble.Game.Horde.PlayerController.Instance!;
        var pause = host.World.FindObjectOfType<PauseMenu>(includeInactive: true)!;
        if (which == "pause")
            pause.PauseON();
        else
            leader.ShowWinWindow();
        host.Step();
        var window = which == "pause" ? pause.GameObject : leader.DeathWindow!.GameObject;
        Assert.True(window.ActiveInHierarchy);

        // Collects the buttons that are still enabled outside the open window. The list must not
        // be empty, or the hit tests below would prove nothing.
        var behind = host.World.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled && !Under(b.Transform, window.Transform)
            && b.GameObject.Scene != null && !IsWorldMarker(b)).ToList();
        Assert.NotEmpty(behind);
        foreach (var button in behind)
        {
            // The press lands on the centre of the covered button. A hit on nothing fails too: the
            // window itself has to catch the press.
            var hit = host.World.Ui.HitTest(button.ScreenRect.Center);
            Assert.True(hit != null && Under(hit.Transform, window.Transform),
                $"{button.GameObject.Name} answers a press over the open {which} window at {width}x{height} (hit: {hit?.GameObject.Name})");
        }
    }

    [Fact]
    public void A_won_level_moves_restart_and_menu_up_into_the_place_of_the_resurrection_offer()
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameSetup.Register(host.World, new PlayOptions());
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        host.Step(10);
        var leader = Shamble.Game.Horde.PlayerController.Instance!;
        var window = leader.DeathWindow!;
        var offer = window._respawnButton!;

        // Measures when called, so the same name gives the position under whichever window was
        // laid out last.
        Shamble.Platform.UI.Rect Rect(string name) => Helper.FindInChildren(window.GameObject, name)!.GetComponent<Widget>()!.ScreenRect;

        // The death window comes first to record where the offer stands. The offer's top lies
        // above the restart button's there, so finding restart at that height after the win proves
        // that it moved.
        leader.ShowDeathWindow();
        host.Step();
        Assert.True(offer.ActiveSelf);
        float offerTop = offer.GetComponent<Widget>()!.ScreenRect.YMax;
        float restartTop = Rect("RestartButton").YMax;
        leader.ShowWinWindow();
        host.Step();

        Assert.False(offer.ActiveSelf);
        Assert.True(offerTop > restartTop);
        Assert.Equal(offerTop, Rect("RestartButton").YMax, 0.5f);
    }

    private static bool Under(Transform t, Transform root)
    {
        // The walk starts at t itself, so the root counts as being under itself.
        for (var at = t; at != null; at = at.Parent)
            if (at == root)
                return true;
        return false;
    }

    // Labels that ride over units in the world may stand anywhere; they are not the HUD's.
    private static bool IsWorldMarker(Widget text)
    {
        for (var t = text.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UiFollow>() != null || t.GameObject.GetComponent<UiFollowBounds>() != null)
                return true;
        return false;
    }

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding: a left edge at -0.4 still counts as
    /// inside a window that starts at 0.
    /// </summary>
    private static bool Inside(Rect r, Rect window) =>
        r.XMin >= window.XMin - 0.5f && r.YMin >= window.YMin - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f;

    /// <summary>
    /// Rectangles overlap only if they cut into each other by more than half a unit on both axes.
    /// With a ending at X 100, b starting at 99.6 merely touches it (99.6 is not below 99.5), while
    /// b starting at 99 overlaps it if Y does too.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;
}
