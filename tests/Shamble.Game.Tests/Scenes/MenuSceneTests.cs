/*
 * Follows the player from the menu into the city and back: a new game, a resumed one, the level
 * list, the layout of the menu and a run by the autoplay player. Menu opens the scene, Find
 * fetches one of its buttons and StepUntilTheCity waits for the background load that a click
 * starts. Layout turns the active scene into lines of text, so that a city built over many frames
 * can be compared with one built at once. Progress is checked through saved settings and the
 * counters of the static session.
 */
using Shamble.Game.Tests.Tutorials;
using Shamble.Game.CameraHud;
using Shamble.Game.Content;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Scenes;

[Collection("Game")]
public sealed class MenuSceneTests
{
    /// <summary>
    /// The window size is set before the scene loads, so the menu is built for it. Two frames then
    /// run before a caller looks at the menu.
    /// </summary>
    private static HeadlessHost Menu(int width = 1280, int height = 720)
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        host.World.Screen.SetSize(width, height);
        GameSetup.Register(host.World, new PlayOptions());
        TaskDialogReader.Attach(host.World);
        host.World.Scenes.LoadSceneNow(MenuScene.BuildIndex);
        host.Step(2);
        return host;
    }

    /// <summary>Steps while the city loads behind the loading screen, up to the first frame it plays.</summary>
    private static void StepUntilTheCity(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => host.World.Scenes.Active.BuildIndex == CityScene.BuildIndex, 200));

    /// <summary>
    /// Works only while the menu scene is loaded, since the search starts at the MainMenu object. A
    /// wrong name ends in a null reference exception.
    /// </summary>
    private static Button Find(HeadlessHost host, string name) =>
        Helper.FindInChildren(host.World.FindObjectOfType<MainMenu>()!.GameObject, name)!.GetComponent<Button>()!;

    [Fact]
    public void New_game_loads_the_city_behind_the_loading_screen_at_the_first_task()
    {
        var host = Menu();
        // A nonzero badge count is saved first so that the zero read later shows that a new game
        // clears it.
        host.World.Settings.SetInt(SaveKeys.Badges, 40);

        Find(host, "NewGameButton").Click();
        // The click only starts the load: the menu is still the active scene straight afterwards.
        Assert.Equal(MenuScene.BuildIndex, host.World.Scenes.Active.BuildIndex);
        StepUntilTheCity(host);

        Assert.Equal(CityScene.BuildIndex, host.World.Scenes.Active.BuildIndex);
        Assert.Equal(0, GameManager._currentRuleIndex);
        Assert.NotNull(GameManager.currentRule);
        Assert.Equal(0, host.World.Settings.GetInt(SaveKeys.Badges));
        Assert.Equal(1, GameSession.Current.Counters.MenuStarts);
        host.RunFor(0.5f);
        Assert.Equal(4, Shamble.Game.Horde.PlayerController.Instance!.Minions.Count);
    }

    /// <summary>Every object of the active scene in hierarchy order (its path, whether it is on, where it stands and its components), then the walkable streets.</summary>
    private static List<string> Layout(World world)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var obj = t.GameObject;
            var p = t.Position;
            // Positions are rounded to two decimals, so tiny float differences do not count, while
            // a change in order, name, switch or component list does.
            lines.Add($"{path}/{obj.Name} {obj.ActiveSelf} {p.X:0.00} {p.Y:0.00} {p.Z:0.00} {string.Join(",", obj.Components.Select(c => c.GetType().Name))}");
            for (int i = 0; i < t.ChildCount; i++)
                Walk(t.GetChild(i), path + "/" + obj.Name);
        }
        foreach (var root in world.Scenes.Active.RootObjects)
            Walk(root.Transform, "");
        // And where the streets can be walked, every 2 m across the town.
        var walkable = new System.Text.StringBuilder();
        // Both loops take 81 values from -80 to 80, giving one line of 6561 digits. A point is 1
        // if the navigation finds walkable ground within 0.3 of it.
        for (float x = -80f; x <= 80f; x += 2f)
            for (float z = -80f; z <= 80f; z += 2f)
                walkable.Append(world.Navigation.SamplePosition(new System.Numerics.Vector3(x, 0f, z), out _, 0.3f, Shamble.Platform.Navigation.NavigationWorld.AllAreas) ? '1' : '0');
        lines.Add(walkable.ToString());
        return lines;
    }

    [Fact]
    public void The_city_loaded_behind_the_loading_screen_is_the_city_built_at_once()
    {
        var host = Menu();
        // Taken as the city is let in, after its behaviours woke and before its first frame plays.
        List<string>? loaded = null;
        // The handler takes its snapshot during the load itself. Taking it after the loop would be
        // too late, because the city could have moved by then.
        host.World.Scenes.SceneLoaded += _ => loaded = Layout(host.World);
        Find(host, "NewGameButton").Click();
        // The count tells a build spread over frames from one done in a single go: it must come to
        // at least 45.
        int frames = 0;
        while (host.World.Scenes.Active.BuildIndex != CityScene.BuildIndex)
        {
            // The menu plays on while the city is built: nothing of the city is there yet.
            Assert.Null(Shamble.Game.Horde.PlayerController.Instance);
            Assert.Null(host.World.FindWithTag("Player"));
            host.Step();
            frames++;
        }
        // Built over many frames, then the slider's run of 35 frames.
        Assert.InRange(frames, 35 + 10, 200);
        // Collected from the first city before the second world is built; switched-off tutorials
        // are included.
        var tutorials = host.World.FindObjectsOfType<Shamble.Game.Tutorials.SkillTutorial>(includeInactive: true);

        GameSession.Reset();
        // A later city of the same app start, as the loaded one is: the launch event was logged in the menu.
        GameSession.Current.LaunchLogged = true;
        // Seed and window size match those used by Menu, so any difference between the layouts
        // comes from the way of loading. No frame is stepped before the comparison, just as the
        // other snapshot was taken before the first frame.
        var atOnce = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        atOnce.World.Screen.SetSize(1280, 720);
        GameSetup.Register(atOnce.World, new PlayOptions());
        atOnce.World.Scenes.LoadSceneNow(CityScene.BuildIndex);

        Assert.Equal(Layout(atOnce.World), loaded);
        // References the city's builder finds in the city it is building are found in a background build too.
        Assert.NotEmpty(tutorials);
        Assert.All(tutorials, t => Assert.NotNull(t._ads));
    }

    [Fact]
    public void Back_to_the_menu_from_the_pause_and_resume_gives_the_saved_horde_back()
    {
        var host = Menu();
        Find(host, "NewGameButton").Click();
        StepUntilTheCity(host);
        var leader = Shamble.Game.Horde.PlayerController.Instance!;
        host.RunFor(0.5f);
        for (int i = 0; i < 3; i++)
            leader.InstantiateMinion(leader.Transform.Position, leader.Transform.Rotation);
        // The horde size reaches the settings while the game runs, so time must pass before it is
        // read: 4 starting minions and 3 added make 7.
        host.RunFor(5.5f);
        Assert.Equal(7, host.World.Settings.GetInt(SaveKeys.SavingMinionsCount));

        var pause = host.World.FindObjectOfType<PauseMenu>(includeInactive: true)!;
        pause.PauseON();
        pause.Exit();
        host.Step(2);
        Assert.Equal(MenuScene.BuildIndex, host.World.Scenes.Active.BuildIndex);
        var resume = Find(host, "ResumeButton");
        Assert.True(resume.GameObject.ActiveSelf);

        resume.Click();
        StepUntilTheCity(host);
        host.RunFor(0.5f);

        Assert.Equal(CityScene.BuildIndex, host.World.Scenes.Active.BuildIndex);
        // Seven instead of the four of a new run shows that the horde came from the save.
        Assert.Equal(7, Shamble.Game.Horde.PlayerController.Instance!.Minions.Count);
        Assert.Equal(1, GameSession.Current.Counters.Resumes);
        // MenuStarts counts both ways into the city, the new game and the resume, while Resumes
        // counts just the second.
        Assert.Equal(2, GameSession.Current.Counters.MenuStarts);
    }

    [Fact]
    public void On_a_first_start_the_level_list_offers_the_first_level()
    {
        var host = Menu();

        Find(host, "LevelsButton").Click();
        host.Step();

        var list = host.World.FindObjectOfType<LevelsController>()!;
        Assert.Equal(Campaign.Levels.Length, list._rules.Length);
        // The list knows the whole campaign but makes a single button, because nothing beyond the
        // first level is open yet.
        var first = Assert.Single(list._buttons);
        Assert.Equal("1", first.GetComponentInChildren<Text>()!.Value);
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(800, 600, true)]
    [InlineData(720, 1280, false)]
    [InlineData(360, 640, false)]
    [InlineData(1080, 2340, false)]
    public void The_card_the_commands_and_the_link_stay_apart_and_inside_the_window(int width, int height, bool wide)
    {
        // This first load happens without a saved run. The flag is written afterwards and the menu
        // loaded again, so that it is built with Resume showing.
        var host = Menu(width, height);
        // A saved run shows every command, Resume too.
        host.World.Settings.SetInt(SaveKeys.SavePlayerData, 1);
        host.World.Scenes.LoadSceneNow(MenuScene.BuildIndex);
        host.Step(2);
        var layout = host.World.FindObjectOfType<MenuLayout>()!;
        Assert.Equal(wide, layout.Wide);
        Assert.True(Find(host, "ResumeButton").GameObject.ActiveSelf);

        var window = new Shamble.Platform.UI.Rect(0f, 0f, width, height);
        // The first and last buttons stand for the whole group of commands in the checks below.
        var commands = layout.Commands!.GameObject.GetComponentsInChildren<Button>().Select(b => b.ScreenRect).ToArray();
        var link = Find(host, "LinkButton").ScreenRect;
        var parts = new (string Name, Shamble.Platform.UI.Rect Rect)[]
        {
            ("title", layout.Title!.ScreenRect), ("card", layout.CharacterInfo!.ScreenRect),
            ("first command", commands[0]), ("last command", commands[^1]), ("link", link),
        };
        foreach (var (name, rect) in parts)
            Assert.True(window.Contains(rect.Min) && window.Contains(rect.Max), $"the {name} {rect} leaves the {width}x{height} window");
        // Apart means a few pixels of street between them, not edges that touch.
        const float gap = 6f;
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
            {
                var a = parts[i].Rect;
                // Growing one rectangle by the gap turns a distance check into an overlap check. A
                // part from X 100 to 150 grows to 94 to 156: a neighbour starting at 155 overlaps
                // by 1 and is too close if they also meet in Y, while one starting at 156 passes.
                var grown = new Shamble.Platform.UI.Rect(a.X - gap, a.Y - gap, a.Width + 2 * gap, a.Height + 2 * gap);
                var overlap = grown.Intersect(parts[j].Rect);
                Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"the {parts[i].Name} {a} and the {parts[j].Name} {parts[j].Rect} are closer than {gap} px at {width}x{height}");
            }
    }

    [Fact]
    public void The_autoplay_player_starts_from_the_menu_and_rises_again_when_its_leader_falls()
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameSetup.Register(host.World, new PlayOptions { Autoplay = true });
        host.World.Scenes.LoadSceneNow(MenuScene.BuildIndex);
        host.Step(150);
        Assert.Equal(CityScene.BuildIndex, host.World.Scenes.Active.BuildIndex);
        Assert.Equal(1, GameSession.Current.Counters.MenuStarts);

        var leader = Shamble.Game.Horde.PlayerController.Instance!;
        leader.Death();
        // The loop gives up after 600 frames, so a window that fails to open ends in the assertion
        // below instead of a hang.
        for (int frame = 0; frame < 600 && !leader.DeathWindow!.GameObject.ActiveSelf; frame++)
            host.Step();
        Assert.True(leader.DeathWindow!.GameObject.ActiveSelf);
        // Game time stands still while the window is open, so the wait that follows is counted in
        // frames, not in game seconds.
        Assert.Equal(0f, host.World.Clock.TimeScale);

        // The resurrection is paid for with an advert, watched to its end.
        for (int frame = 0; frame < 900 && leader.Dead; frame++)
            host.Step();

        Assert.False(leader.Dead);
        // Exactly one advert watched to its end pays for the resurrection; after it the window is
        // closed and time runs again.
        Assert.Equal(1, Shamble.Game.City.MainCameraParent.Find<GameManager>(host.World)!.Counters.AdvertsFinished);
        Assert.False(leader.DeathWindow.GameObject.ActiveSelf);
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }
}
