/*
 * Checks the loading screen's progress and its guard against a double press. LoadLevel shows the
 * screen, hides the menu and starts a scene load that is held back; stepping the host then moves
 * the slider until the load is let in. The target scene is a callback that only records being
 * built, so the tests can tell the frame that permits activation from the one that builds the
 * scene.
 */
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class LevelLoaderTests
{
    [Fact]
    public void The_slider_runs_from_0_3_by_the_physics_step_and_the_scene_is_let_in_in_the_frame_it_reaches_one()
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { RethrowExceptions = true });
        var world = host.World;
        // Fixes the step the slider grows by, so the expected values below can be worked out: 0.3
        // + 0.02 = 0.32 in the first moving frame, then about 35 steps in all to reach 1.
        world.Clock.FixedDeltaTime = 0.02f;
        bool built = false;
        world.Scenes.Register(1, "target", _ => built = true);
        var menuObject = new GameObject(world, "Menu");
        var loader = menuObject.AddComponent<LevelLoader>();
        loader.slider = new GameObject(world, "Slider").AddComponent<Slider>();
        loader.loadingScreen = new GameObject(world, "LoadingScreen");
        loader.loadingScreen.SetActive(false);
        loader.MainMenuGO = new GameObject(world, "Buttons");
        host.Step();

        loader.LoadLevel(1);
        Assert.True(loader.loadingScreen.ActiveSelf);
        Assert.False(loader.MainMenuGO.ActiveSelf);

        var values = new List<float>();
        while (!loader.Operation!.AllowSceneActivation)
        {
            host.Step();
            // Frames in which the slider still stands at 0 are skipped, so the first value kept is
            // the first one the load wrote.
            if (loader.slider.Value > 0f)
                values.Add(loader.slider.Value);
        }
        // Permission and building are separate: the scene is still unbuilt in the frame that
        // allows it, and the next step builds it.
        Assert.False(built);
        Assert.Equal(0.32f, values[0], 3);
        // Every frame adds one physics step; the slider itself stops at its end, 1.
        for (int i = 1; i < values.Count - 1; i++)
            Assert.Equal(0.02f, values[i] - values[i - 1], 3);
        // The last value is left out of the loop above because clamping can shorten its step. The
        // loader's own time is not clamped, but it passes 1 by less than one step.
        Assert.Equal(1f, values[^1]);
        Assert.True(loader.time >= 1f);
        Assert.True(loader.time - 0.02f < 1f);

        host.Step();
        Assert.True(built);
    }

    [Fact]
    public void A_second_press_during_a_load_starts_no_second_load()
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { RethrowExceptions = true });
        int builds = 0;
        host.World.Scenes.Register(1, "target", _ => builds++);
        var loader = new GameObject(host.World, "Menu").AddComponent<LevelLoader>();
        host.Step();

        loader.LoadLevel(1);
        var first = loader.Operation;
        loader.LoadLevel(1);

        Assert.Same(first, loader.Operation);
        // Sixty frames are well beyond the roughly 35 a load takes, so a second load would have
        // had time to build as well.
        host.Step(60);
        Assert.Equal(1, builds);
    }
}
