/*
 * Measures the screen rectangles of hints, dialogs and callouts in the loaded city at four window
 * sizes. Each test builds a city at one size, brings an overlay up, steps frames so that the
 * layout settles, and compares its rectangle with the window, with the panels HudLayout reports as
 * placed and with whatever the overlay must leave visible. Inside and Overlap do the comparing,
 * both with half a pixel of tolerance.
 */
using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.UI;

namespace Shamble.Game.Tests.Tutorials;

/// <summary>Where the teaching overlays sit in landscape and portrait windows: inside the window and off the HUD.</summary>
[Collection("Game")]
public sealed class TutorialLayoutTests
{
    /// <summary>
    /// Both orientations at two scales, so a layout that fits only wide or only large windows fails
    /// on one of the rows.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 1280, 720 },
        { 720, 1280 },
        { 640, 360 },
        { 360, 640 },
    };

    /// <summary>
    /// The window size is set before the scene loads, so the city starts at the tested size. The
    /// dialog reader keeps the opening task dialogs from freezing the ten frames that follow.
    /// </summary>
    private static HeadlessHost City(int width, int height)
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameSetup.Register(host.World, new PlayOptions { StatsPath = null });
        host.World.Screen.SetSize(width, height);
        TaskDialogReader.Attach(host.World);
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        host.Step(10);
        return host;
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_destruction_hints_hand_and_glow_keep_off_the_hud_whichever_building_they_find(int width, int height)
    {
        var host = City(width, height);
        var world = host.World;
        var layout = world.FindObjectOfType<HudLayout>()!;
        var hint = world.FindObjectOfType<Tutorial>()!;
        var window = new Rect(0f, 0f, width, height);
        var hintWindow = hint.TutorialWindow!.GetComponent<Widget>()!;
        var manager = Shamble.Game.City.MainCameraParent.Session(world)!;

        // The hint is started for every building in turn, because where the glow and the hand land
        // depends on the building they point at.
        foreach (var building in manager.Buildings)
        {
            hint.StartDestructionTutorial(building);
            // The rectangles are read only after a frame has run, since the markers have to be
            // placed for this building first.
            host.Step();
            foreach (var marker in new[] { hint.GlowEffect!.GetComponent<Widget>()!, hint.HandGO!.GetComponent<Widget>()! })
            {
                var rect = marker.ScreenRect;
                Assert.True(Inside(rect, window), $"{marker.GameObject.Name} {rect} leaves the {width}x{height} window");
                Assert.False(Overlap(rect, hintWindow.ScreenRect), $"{marker.GameObject.Name} {rect} covers the hint's window {hintWindow.ScreenRect}");
                foreach (var panel in layout.Placed())
                    Assert.False(Overlap(rect, panel.ScreenRect), $"{marker.GameObject.Name} {rect} covers {panel.GameObject.Name} {panel.ScreenRect} at {width}x{height}");
            }
            // Closed before the next building, so each round starts from a hidden hint.
            hint.HideDialog();
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_dialog_stands_inside_the_window_off_the_hud_and_the_progress_bar_with_its_texts_inside_it(int width, int height)
    {
        var host = City(width, height);
        var world = host.World;
        var layout = world.FindObjectOfType<HudLayout>()!;
        var gold = world.FindObjectOfType<GoldUp_Tutorial>()!;
        // The badge lesson is begun only to raise the progress bar, which takes room at the bottom
        // that the dialogs must leave free.
        gold.Begin();
        gold.CloseDialog(); // the badge bar comes up at the bottom
        var dialogs = new List<Widget> { world.FindObjectOfType<TutorialMovement>()!.GetComponent<Widget>()! };
        // Walks the dialogs of every lesson found in the scene, so a new lesson's dialogs are
        // measured without a change here.
        foreach (var tutorial in world.FindObjectsOfType<SkillTutorial>())
            foreach (var dialog in tutorial.Dialogs)
                dialogs.Add(dialog!.GetComponent<Widget>()!);
        dialogs.Add(world.FindObjectOfType<Tutorial>()!.TutorialWindow!.GetComponent<Widget>()!);
        dialogs.Add(world.FindObjectOfType<ShopTutorial>()!.ShopTutorialWindow1!.GetComponent<Widget>()!);
        var window = new Rect(0f, 0f, width, height);

        foreach (var dialog in dialogs)
        {
            // Dialogs are shown one at a time and hidden again at the end of the loop, so each is
            // measured alone after a frame of layout.
            dialog.GameObject.SetActive(true);
            host.Step();
            var rect = dialog.ScreenRect;
            string name = dialog.GameObject.Name;
            Assert.True(Inside(rect, window), $"{name} {rect} leaves the {width}x{height} window");
            var hud = layout.Placed().ToList();
            // Makes sure the bar is really among the placed panels; without it the overlap checks
            // below could pass with no bar on the screen.
            Assert.Contains(hud, w => w.GameObject.Name == "SkillProgress");
            foreach (var panel in hud)
                Assert.False(Overlap(rect, panel.ScreenRect), $"{name} {rect} covers {panel.GameObject.Name} {panel.ScreenRect} at {width}x{height} HUD: {string.Join(" ; ", hud.Select(h => h.GameObject.Name + " " + h.ScreenRect.Y + ".." + h.ScreenRect.YMax))}");
            foreach (var text in dialog.GetComponentsInChildren<Text>())
                Assert.True(Inside(text.ScreenRect, rect), $"text '{text.Value}' of {name} leaves it at {width}x{height}");
            // A button's label stays one line and shrinks instead ("Магазин зомби" wrapped out of its button).
            foreach (var button in dialog.GetComponentsInChildren<Button>())
                foreach (var label in button.GetComponentsInChildren<Text>())
                    Assert.True(!label.Wrap && label.MinFontSize > 0f, $"the label '{label.Value}' of {name}'s button may wrap out of it");
            dialog.GameObject.SetActive(false);
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_shop_hints_hand_stands_by_the_shop_button_off_the_hud_and_the_hints_window(int width, int height)
    {
        var host = City(width, height);
        var world = host.World;
        var hint = world.FindObjectOfType<ShopTutorial>()!;
        hint.ShopTutorialActive();
        host.Step();

        // The hint has two parts: the first window holds the text and the second is the hand,
        // which is the one measured against the button.
        var hand = hint.ShopTutorialWindow2!.GetComponent<Widget>()!.ScreenRect;
        var button = hint.ShopButton!.ScreenRect;
        Assert.True(Inside(hand, new Rect(0f, 0f, width, height)), $"hand {hand} leaves the {width}x{height} window");
        foreach (var panel in world.FindObjectOfType<HudLayout>()!.Placed())
            Assert.False(Overlap(hand, panel.ScreenRect), $"hand {hand} covers {panel.GameObject.Name} {panel.ScreenRect} at {width}x{height}");
        Assert.False(Overlap(hand, hint.ShopTutorialWindow1!.GetComponent<Widget>()!.ScreenRect), $"the hint's window covers the hand {hand}");
        // Beside the button: no farther from it than its own height.
        float gapX = MathF.Max(0f, MathF.Max(button.XMin - hand.XMax, hand.XMin - button.XMax));
        // A gap is zero when the two spans meet on that axis, otherwise the space between them.
        // With the button at 100 to 140 and the hand at 150 to 190, the larger of 100 - 190 and
        // 150 - 140 is 10, within the button's height of 40.
        float gapY = MathF.Max(0f, MathF.Max(button.YMin - hand.YMax, hand.YMin - button.YMax));
        // Each axis is held to the limit on its own, so a hand diagonally off the button's corner
        // still passes.
        Assert.True(gapX <= button.Height && gapY <= button.Height, $"hand {hand} is far from the button {button} at {width}x{height}");
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_newcomer_callouts_keep_off_the_hud_and_off_what_they_explain(int width, int height)
    {
        var host = City(width, height);
        var world = host.World;
        var hints = world.FindObjectOfType<NewcomerHints>()!;
        var layout = world.FindObjectOfType<HudLayout>()!;
        var window = new Rect(0f, 0f, width, height);
        host.Step(30); // the infection callout comes with the first light
        Assert.True(hints.Callout!.GameObject.ActiveSelf);
        AssertClear(hints.InfectionButton!);

        // Hidden by hand, so that finding it active again below proves the defender's label
        // brought it back.
        hints.Callout.GameObject.SetActive(false);
        var leader = PlayerController.Instance!.Transform.Position;
        var label = new GameObject(world, "Label").AddComponent<DefenderLabel>();
        label.Transform.Position = leader + new Vector3(2f, 2f, 2f);
        // Lets the hints notice the new label before the callout is expected.
        host.RunFor(0.6f);
        Assert.True(hints.Callout.GameObject.ActiveSelf);
        // The callout follows the defender wherever it walks on the screen.
        foreach (var (x, z) in new[] { (2f, 2f), (9f, 4f), (-9f, 4f), (8f, -6f), (-8f, -6f), (0f, 9f), (0f, -8f) })
        {
            label.Transform.Position = leader + new Vector3(x, 2f, z);
            host.Step(3);
            // At some of these places the label's badge may not be shown; with nothing to point
            // at, the position is skipped.
            if (label.Badge!.GameObject.ActiveSelf)
                AssertClear(label.Badge);
        }

        // Reads the callout's rectangle at the moment of the call, so it must follow the frames
        // that moved the target. It checks three things: inside the window, off the target, and
        // off every placed panel.
        void AssertClear(Widget target)
        {
            var rect = hints.Callout!.ScreenRect;
            Assert.True(Inside(rect, window), $"callout {rect} leaves the {width}x{height} window");
            Assert.False(Overlap(rect, target.ScreenRect), $"callout {rect} covers {target.GameObject.Name} {target.ScreenRect} at {width}x{height}");
            foreach (var panel in layout.Placed())
                Assert.False(Overlap(rect, panel.ScreenRect), $"callout {rect} covers {panel.GameObject.Name} {panel.ScreenRect} at {width}x{height}");
        }
    }

    /// <summary>
    /// Lets each edge stick out by up to half a pixel, so rounding does not fail a test: in a
    /// window 1280 wide, a right edge at 1280.4 passes and one at 1280.6 does not.
    /// </summary>
    private static bool Inside(Rect r, Rect window) =>
        r.XMin >= window.XMin - 0.5f && r.YMin >= window.YMin - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f;

    /// <summary>
    /// True only when the rectangles share more than half a pixel on both axes, so panels that
    /// merely touch do not count. If a ends at 100, b starting at 99.7 is clear of it, while b
    /// starting at 99 overlaps, provided they also meet vertically.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;
}
