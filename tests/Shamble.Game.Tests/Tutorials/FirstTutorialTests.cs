/*
 * Checks the first task dialog and the two early hints, one for attacking a building and one for
 * the shop, in the city scene run headless. City prepares a fresh session and loads the scene; the
 * tests then tap buttons, move the leader or add badges. Much is read from the clock's time scale:
 * near zero while a dialog holds the game, 0 in a pause and 1 in play. Tests of the hints attach
 * TaskDialogReader, so that the task dialog does not hold them up.
 */
using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Tutorials;

[Collection("Game")]
public sealed class FirstTutorialTests
{
    private const float NearFreeze = AdditionalFeatures.NearFreeze;

    private static HeadlessHost City(Action<World>? before = null, bool readDialogs = false, params LevelRule[] rules)
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameSetup.Register(host.World, new PlayOptions());
        // Runs before the scene loads, so settings written here are in place when the city's
        // objects start.
        before?.Invoke(host.World);
        if (readDialogs)
            TaskDialogReader.Attach(host.World);
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        host.Step();
        if (rules.Length > 0)
        {
            // RuleManager.Instance is there only once the city has loaded and run a frame, so the
            // test's tasks go in now; choosing index 0 makes the first of them current, and the
            // next step lets the scene act on it.
            RuleManager.Instance!.rules = rules;
            GameManager.SetRuleIndex(0);
        }
        host.Step();
        return host;
    }

    /// <summary>
    /// Inactive objects are included because closing the dialog switches its object off.
    /// </summary>
    private static TutorialMovement Dialog(HeadlessHost host) => host.World.FindObjectOfType<TutorialMovement>(includeInactive: true)!;

    private static int TasksDone(HeadlessHost host) => Shamble.Game.City.MainCameraParent.Session(host.World)!.Counters.TasksCompleted;

    [Fact]
    public void The_first_task_dialog_holds_the_game_until_its_button_is_tapped()
    {
        var host = City();
        var dialog = Dialog(host);
        host.Step(30);

        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.Equal(NearFreeze, host.World.Clock.TimeScale);
        host.Step(1200); // 20 s of frames are 0.02 s of game time: the dialog waits on
        Assert.True(dialog.GameObject.ActiveSelf);

        dialog._buttonNext!.Click();

        // No frame runs between the tap and these checks: the click itself must close the dialog
        // and release the clock.
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }

    [Fact]
    public void A_pause_over_the_dialog_stays_a_full_pause_and_the_near_freeze_returns_after_it()
    {
        var host = City();
        host.Step(30);
        var pause = host.World.FindObjectOfType<PauseMenu>(includeInactive: true)!;

        pause.PauseON();
        host.Step(5);
        Assert.Equal(0f, host.World.Clock.TimeScale);

        pause.PauseOff();
        host.Step();
        // Back to the near-freeze and not to 1, because the dialog under the pause is still open.
        Assert.Equal(NearFreeze, host.World.Clock.TimeScale);
    }

    /// <summary>
    /// With a button the tap completes the task; without one the dialog closes after its show time
    /// and that completes it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_task_is_done_once_by_the_tap_or_by_the_dialog_closing_by_itself(bool needButton)
    {
        var host = City(rules:
        [
            new LevelRule("Task_Gather_8", RuleType.JustTapOnButton, 1, needButton),
            new LevelRule("Task_Gather_14", RuleType.JustTapOnButton, 1, needButton),
        ]);
        var dialog = Dialog(host);
        host.Step(30);

        if (needButton)
            dialog._buttonNext!.Click();
        else
        {
            Assert.False(dialog._buttonNext!.GameObject.ActiveSelf);
            // A dialog without a button does not slow the game, so its show time passes at normal
            // speed.
            Assert.Equal(1f, host.World.Clock.TimeScale);
            // The 30 frames already run are half a second, so this stops about half a second
            // before the dialog closes, and the next 1.2 s goes past it.
            host.RunFor(TutorialMovement.ShowSeconds - 1f);
            Assert.Equal(0, TasksDone(host));
            host.RunFor(1.2f);
        }

        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal(1, TasksDone(host));
        host.RunFor(GameManager.NextTaskDelay + 0.1f);
        Assert.Equal("Task_Gather_14", GameManager.currentRule!.tutorialDescriptionKey);
        Assert.True(dialog.GameObject.ActiveSelf); // the next task shows the dialog again
        // The second task is on show but not done, so the count must not move.
        Assert.Equal(1, TasksDone(host));
    }

    [Fact]
    public void The_destruction_hint_points_at_a_building_after_35_seconds_and_the_first_siege_ends_it_for_good()
    {
        var host = City(readDialogs: true);
        var hint = host.World.FindObjectOfType<Tutorial>()!;
        host.RunFor(Tutorial.StartDelay - 1f);
        Assert.False(hint.DestructionCol!.ActiveSelf);

        // Set in place while the hint is still off. The 1.5 s that follow end half a second after
        // the start delay.
        PlayerController.Instance!.Transform.Position = new Vector3(-19f, 0f, 6f);
        host.RunFor(1.5f);

        Assert.True(hint.DestructionTutorialActive);
        Assert.True(hint.TutorialWindow!.ActiveSelf);
        Assert.True(hint.HandGO!.ActiveSelf);
        Assert.Equal(NearFreeze, host.World.Clock.TimeScale);
        Assert.False(hint.PauseButton!.ActiveSelf);

        // The player taps the building under the glow: once to mark it, once to send the squad.
        var siege = host.World.FindObjectOfType<AttackBuildings>()!;
        // The taps use the glow's own screen position, so they also prove that it lies over a
        // building that can be attacked.
        var glow = hint.GlowEffect!.GetComponent<Widget>()!.ScreenPosition;
        siege.Tap(glow);
        host.Step();
        // Marking the building is not enough to end the hint; only the second tap, which sends the
        // squad, does.
        Assert.True(hint.TutorialWindow.ActiveSelf);
        siege.Tap(glow);
        host.Step();

        Assert.False(hint.TutorialWindow.ActiveSelf);
        Assert.True(hint.PauseButton.ActiveSelf);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        // The saved flag is what keeps the hint away in later games, as the next test shows from
        // the other side.
        Assert.Equal(1, host.World.Settings.GetInt(SaveKeys.DestructionTutorial));
    }

    [Fact]
    public void A_destruction_hint_already_done_never_switches_its_trigger_on()
    {
        var host = City(world => world.Settings.SetInt(SaveKeys.DestructionTutorial, 1), readDialogs: true);
        var trigger = host.World.FindObjectOfType<DestructionHintTrigger>(includeInactive: true)!;

        host.RunFor(Tutorial.StartDelay + 1f);

        // This search leaves out inactive objects, so null means that no active hint remains.
        Assert.Null(host.World.FindObjectOfType<Tutorial>());
        Assert.False(trigger.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_shop_hint_comes_once_when_the_badges_would_buy_and_closing_the_shop_ends_it_for_good()
    {
        var host = City(readDialogs: true);
        host.Step(60);
        var hint = host.World.FindObjectOfType<ShopTutorial>()!;
        var pause = host.World.FindObjectOfType<PauseMenu>(includeInactive: true)!;
        var manager = Shamble.Game.City.MainCameraParent.Session(host.World)!;

        // One badge short of the threshold first, then exactly on it: the hint must come on
        // reaching the number, not on passing it.
        manager.AddBadges(PauseMenu.ShopGlowBadges - 1);
        Assert.False(hint.ShopTutorialWindow1!.ActiveSelf);
        manager.AddBadges(1);

        // AddBadges brings the hint up within the call, with no frame in between.
        Assert.True(hint.ShopTutorialWindow1.ActiveSelf);
        Assert.True(hint.ShopTutorialWindow2!.ActiveSelf);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.True(pause.pause);

        // Opening the shop and closing it again is the full course of the hint; the close saves
        // the flag and ends the pause.
        pause.EnableShop(true);
        pause.DisableShop();

        Assert.False(hint.ShopTutorialWindow1.ActiveSelf);
        Assert.Equal(1, host.World.Settings.GetInt(SaveKeys.ShopTutorial));
        Assert.Equal(1f, host.World.Clock.TimeScale);
        // Far more badges than the threshold must not bring back a hint already done.
        manager.AddBadges(100);
        Assert.False(hint.ShopTutorialWindow1.ActiveSelf);
    }

    [Fact]
    public void The_shop_hints_own_close_button_ends_its_pause()
    {
        var host = City(readDialogs: true);
        host.Step(60);
        var hint = host.World.FindObjectOfType<ShopTutorial>()!;
        Shamble.Game.City.MainCameraParent.Session(host.World)!.AddBadges(PauseMenu.ShopGlowBadges);

        Helper(hint.ShopTutorialWindow1!, "ShopHintClose").Click();

        Assert.False(hint.ShopTutorialWindow1!.ActiveSelf);
        // The menu's own flag is checked beside the time scale, since a running clock alone would
        // not show that the menu has left its pause.
        Assert.False(host.World.FindObjectOfType<PauseMenu>(includeInactive: true)!.pause);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.Equal(1, host.World.Settings.GetInt(SaveKeys.ShopTutorial));
    }

    /// <summary>
    /// The button is found by its object's name, so renaming that object in the scene breaks this
    /// lookup.
    /// </summary>
    private static Button Helper(GameObject root, string name) =>
        Shamble.Game.CameraHud.Helper.FindInChildren(root, name)!.GetComponent<Button>()!;
}
