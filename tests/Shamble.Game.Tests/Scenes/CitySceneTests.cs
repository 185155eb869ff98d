/*
 * Loads the full city scene and checks how it is wired, what it contains and how it behaves in
 * play, from the first frame to two minutes of autoplay. Nearly all tests start from LoadCity,
 * which resets the static session, registers the game and runs one frame; they then reach the
 * objects through the world or through static entries such as PlayerController.Instance and
 * GameManager.currentRule. Those statics outlive a scene, so the reload tests look scene objects
 * up again but expect the task to stay.
 */
using Shamble.Game.Tests.Tutorials;
using Shamble.Game.City;
using Shamble.Game.Content;
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Templates;
using Shamble.Game.Tests.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.Scenes;

[Collection("Game")]
public sealed class CitySceneTests
{
    /// <summary>
    /// The order counts: the session is reset before the game is registered, and the dialog reader
    /// is attached before the scene loads. One frame then runs, so callers see a city that has
    /// already ticked. With rethrow on, an exception inside the world reaches the test.
    /// </summary>
    private static HeadlessHost LoadCity(bool autoplay = false, bool rethrow = true)
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = rethrow });
        GameSetup.Register(host.World, new PlayOptions { Autoplay = autoplay, StatsPath = null });
        if (!autoplay)
            TaskDialogReader.Attach(host.World);
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        host.Step();
        return host;
    }

    [Fact]
    public void The_session_manager_and_its_helpers_sit_on_the_main_cameras_parent()
    {
        var world = LoadCity().World;

        var camera = world.Rendering.MainCamera;
        Assert.NotNull(camera);
        var parent = camera!.Transform.Parent!.GameObject;
        Assert.NotNull(parent.GetComponent<GameManager>());
        Assert.NotNull(parent.GetComponent<AttackBuildings>());
        Assert.Same(parent.GetComponent<GameManager>(), MainCameraParent.Find<GameManager>(world));
    }

    [Fact]
    public void The_leader_is_tagged_and_wired_to_the_session_and_the_hud()
    {
        var world = LoadCity().World;

        var leader = world.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        Assert.Same(leader, PlayerController.Instance);
        var manager = MainCameraParent.Find<GameManager>(world)!;
        Assert.Same(leader, manager.playerController);
        Assert.Same(manager, leader.gameManager);
        Assert.NotNull(leader.joystick);
        Assert.NotNull(leader.HealthBar);
        Assert.NotNull(leader.ZombieCounter);
        Assert.NotNull(leader.DeathWindow);
        Assert.NotNull(leader.arrow);
        Assert.NotNull(leader.cam);
    }

    [Fact]
    public void Buildings_are_the_direct_children_of_one_kept_group()
    {
        var world = LoadCity().World;
        var manager = MainCameraParent.Find<GameManager>(world)!;
        var group = manager.BuildingsGroup!;

        Assert.NotNull(group.GetComponent<BuildingKeeper>());
        Assert.InRange(manager.Buildings.Count, 16, 24);
        // The city's health counts buildings, not hit points: its maximum equals the number of
        // buildings.
        Assert.Equal(manager.Buildings.Count, manager.MaxHealth);
        int withEffect = 0, taverns = 0;
        foreach (var b in manager.Buildings)
        {
            var building = b.GetComponent<Building>();
            Assert.NotNull(building);
            Assert.InRange(building!.CivilsCount, 2, 6);
            Assert.NotNull(building.WreckTransform);
            Assert.Contains(b.Transform.Children, c => c.GameObject.Name == "Window");
            // A building counts as having an effect when its first child is named with FX, so the
            // order of the children matters here.
            if (b.Transform.GetChild(0).GameObject.Name.Contains("FX", StringComparison.Ordinal))
                withEffect++;
            if (building.isTavern)
                taverns++;
        }
        // Integer division sets the limits: with 20 buildings, between 6 (20 / 3) and 13 (40 / 3)
        // must carry an effect.
        Assert.InRange(withEffect, manager.Buildings.Count / 3, 2 * manager.Buildings.Count / 3);
        Assert.Equal(1, taverns);
    }

    [Fact]
    public void The_arrow_task_marks_its_building_and_marks_it_again_in_a_reloaded_city()
    {
        var host = LoadCity();
        var world = host.World;
        GameManager.SetRuleIndex(1); // destroy a building, with the arrow
        host.RunFor(1.5f);
        var marker = world.FindObjectOfType<Shamble.Game.CameraHud.TaskTargetMarker>()!;
        Assert.NotNull(marker.Shown);
        Assert.Same(PlayerController.Instance!._arrowTarget, marker.Shown);

        world.Scenes.LoadScene(CityScene.BuildIndex); // the task stays current in the new city
        host.RunFor(1.5f);

        // The marker is looked up again because the first one belonged to the city that was
        // replaced. Its target must be active in the new city, not a leftover of the old one.
        marker = world.FindObjectOfType<Shamble.Game.CameraHud.TaskTargetMarker>()!;
        Assert.NotNull(marker.Shown);
        Assert.True(marker.Shown!.ActiveInHierarchy);
        Assert.True(marker.Pointer!.ActiveSelf);
    }

    [Fact]
    public void Street_furniture_is_solid_and_tagged_obstacle()
    {
        var world = LoadCity().World;
        var obstacles = new List<GameObject>();
        world.FindAllWithTag("Obstacle", obstacles);

        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.True(obstacles.Count >= 20);
        Assert.All(obstacles, o =>
        {
            Assert.Equal(Layers.Obstacle, o.Layer);
            Assert.False(o.GetComponent<BoxCollider>()!.IsTrigger);
        });
    }

    [Fact]
    public void The_campaign_starts_at_task_zero_with_at_least_twelve_tasks_of_the_first_four_kinds()
    {
        var world = LoadCity().World;

        var holder = RuleManager.Instance!;
        Assert.True(holder.rules.Length >= 12);
        Assert.All(holder.rules, r => Assert.InRange((int)r.RuleType, 0, 3));
        Assert.All(holder.rules, r => Assert.NotNull(r.ruleAction));
        Assert.Same(holder.rules[0], GameManager.currentRule);
        Assert.Equal(Campaign.Levels.Length, holder.rules.Length);
        // The task holder lives in the persistent scene, so replacing the city does not take the
        // campaign with it.
        Assert.Equal(holder.GameObject.Scene, world.Scenes.Persistent);
    }

    [Fact]
    public void A_new_run_starts_with_four_minions_and_the_city_bar_reads_nothing_destroyed()
    {
        var host = LoadCity();
        host.RunFor(0.5f);

        var leader = PlayerController.Instance!;
        Assert.Equal(4, leader.Minions.Count);
        var manager = MainCameraParent.Find<GameManager>(host.World)!;
        Assert.Equal(0f, manager.Healthbar!.FillAmount);
        // EndsWith alone would also accept a text such as 10/20 for 20 buildings; the empty bar
        // checked above rules that out.
        Assert.EndsWith("0/" + manager.MaxHealth, manager.CityHealthbar!.Value);
    }

    [Fact]
    public void Reloading_the_city_keeps_the_task_and_its_progress()
    {
        var host = LoadCity();
        var manager = MainCameraParent.Find<GameManager>(host.World)!;
        var task = GameManager.currentRule;
        GameManager._requirementCount = 3;

        host.World.Scenes.LoadScene(CityScene.BuildIndex);
        host.Step(2);

        // A different manager proves that the city really was replaced; without this the two
        // checks below would hold even if nothing had been reloaded.
        Assert.NotSame(manager, MainCameraParent.Find<GameManager>(host.World));
        Assert.Same(task, GameManager.currentRule);
        Assert.Equal(3, GameManager._requirementCount);
    }

    [Fact]
    public void The_leader_cannot_walk_off_the_edge_of_the_town()
    {
        var host = LoadCity();
        var leader = PlayerController.Instance!;
        // Starts 3 units inside the southern edge, so ten seconds of walking would carry the
        // leader out if nothing stopped it. The check allows half a unit beyond the edge.
        leader.Transform.Position = new System.Numerics.Vector3(10f, 0f, -CityLayout.HalfSize + 3f);

        host.World.Input.SetKey(Shamble.Platform.Input.Key.S, true);
        host.RunFor(10f);

        Assert.True(leader.Transform.Position.Z > -CityLayout.HalfSize - 0.5f, $"the leader got to {leader.Transform.Position}");
    }

    [Theory]
    [InlineData("PauseButton")]
    [InlineData("ResumeButton")]
    [InlineData("MenuButton")]
    [InlineData("ShopButton")]
    [InlineData("ShopPageBack")]
    [InlineData("RespawnButton")]
    [InlineData("InfectionButton")]
    [InlineData("ShamanButton")]
    [InlineData("RestartButton")]
    [InlineData("ExitButton")]
    [InlineData("ResetProgressButton")]
    [InlineData("ResetYes")]
    [InlineData("RateButton")]
    [InlineData("NoRateButton")]
    public void Every_hud_button_can_be_pressed_at_any_time_without_a_fault(string name)
    {
        var host = LoadCity();
        host.RunFor(1f);
        var hud = host.World.Ui.Canvases[0].GameObject;
        // The game's own search is tried first; the fallback also finds buttons on pages that are
        // switched off at this moment.
        var button = Shamble.Game.CameraHud.Helper.FindInChildren(hud, name)?.GetComponent<Button>()
            ?? SceneSearch.FindInactive(hud.Transform, name)!.GetComponent<Button>()!;
        // Switching on the button and its ancestors makes it pressable even when its page would
        // normally be closed, which is what pressing at any time means here.
        button.GameObject.SetActive(true);
        for (var t = button.Transform.Parent; t != null; t = t.Parent)
            t.GameObject.SetActive(true);

        button.Click();
        host.Step(3);
        // The second press comes after the first has had three frames to act, so it meets whatever
        // state the first one left behind.
        button.Click();
        host.RunFor(0.5f);

        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void Two_minutes_of_autoplay_grow_the_horde_topple_buildings_and_close_tasks_without_a_fault()
    {
        GameSession.Reset();
        // LoadCity is not used because the test needs the object that Register returns, for its
        // statistics. RethrowExceptions is not set here; faults are read from the report's
        // exception count instead.
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var game = GameSetup.Register(host.World, new PlayOptions { Autoplay = true, StatsPath = "unused.json" });
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);

        // 7200 frames make two minutes at 60 frames per second.
        host.Step(7200);

        var report = game.Statistics!.Report();
        Assert.Equal(0, report.exceptions);
        Assert.True(report.conversions > 0);
        Assert.True(report.maxSquadSize > SaveData.StartingMinions);
        Assert.True(report.buildingsDestroyed >= 1);
        Assert.True(report.tasksCompleted >= 1);
        Assert.True(report.townsfolkSpawned > 0);
    }
}
