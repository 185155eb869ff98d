/*
 * Steps a headless world frame by frame to check how LevelLoader ties its slider to a scene load.
 * The target scene is registered with the world first, and LoadLevel then starts an operation that
 * the tests follow through loader.Operation. The slider covers the building of the scene up to 0.3
 * and then fills at a fixed rate, and the scene is held back until the fill reaches one. A further
 * test presses twice and counts the builds.
 */
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Session;

/// <summary>
/// GameSession is static, and xUnit runs the tests of one collection one after another, so they
/// don't reset it under each other.
/// </summary>
[Collection("Game")]
public sealed class LevelLoaderTests
{
    /// <summary>A scene of four steps, each a quarter of it.</summary>
    private static IEnumerable<float> FourSteps(World world, List<int> built)
    {
        for (int i = 1; i <= 4; i++)
        {
            new GameObject(world, "Piece" + i);
            built.Add(i);
            // The last piece yields nothing: the enumerator ends in the same step that builds it,
            // so four pieces take four frames, not five.
            if (i < 4)
                yield return i / 4f;
        }
    }

    [Fact]
    public void The_slider_shows_the_build_up_to_0_3_then_runs_by_the_physics_step_and_the_scene_is_let_in_in_the_frame_it_reaches_one()
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { RethrowExceptions = true });
        var world = host.World;
        // Set explicitly because the fill after the build advances by this value, and the expected
        // 0.02 differences below depend on it.
        world.Clock.FixedDeltaTime = 0.02f;
        var built = new List<int>();
        world.Scenes.RegisterInSteps(1, "target", w => FourSteps(w, built));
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
        // The loop ends in the frame that permits activation, so the last value in the list is the
        // full slider.
        while (!loader.Operation!.AllowSceneActivation)
        {
            host.Step();
            values.Add(loader.slider.Value);
            Assert.Equal(MathF.Min(1f, loader.time), loader.slider.Value);
        }
        // One piece a frame: a quarter, a half and three quarters of the first 0.3.
        Assert.Equal([0.075f, 0.15f, 0.225f], values.Take(3), new ToleranceComparer(1e-5f));
        Assert.Equal([1, 2, 3, 4], built);
        // Built in the fourth frame: from there every frame adds one physics step to 0.3; the slider itself stops at its end, 1.
        Assert.Equal(0.32f, values[3], 3);
        // The last difference is left out because the slider is cut off at 1 and may move by less
        // than a whole step there.
        for (int i = 4; i < values.Count - 1; i++)
            Assert.Equal(0.02f, values[i] - values[i - 1], 3);
        Assert.Equal(1f, values[^1]);
        Assert.True(loader.time >= 1f);
        // One step earlier the time was still below one, so activation was allowed in the first
        // possible frame.
        Assert.True(loader.time - 0.02f < 1f);
        Assert.NotEqual(1, world.Scenes.Active.BuildIndex);

        host.Step();
        Assert.Equal(1, world.Scenes.Active.BuildIndex);
        Assert.True(loader.Operation.IsDone);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal although their own hashes differ, so a shared
        /// constant keeps equality and hash consistent.
        /// </summary>
        public int GetHashCode(float obj) => 0;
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
        // Runs on long enough for the load to build its scene, so a second load would show up as a
        // second build.
        host.Step(60);
        Assert.Equal(1, builds);
    }
}
