/*
 * Checks how a world swaps scenes, either in one go or built step by step over several frames and
 * let in later. HostWithScenes registers two scenes of one object each; HostWithSteppedCity adds a
 * third, built by the ThreeSteps iterator, and makes the menu the playing scene. Each test asks
 * for a load, steps the host to carry it out, then looks at the world through its searches,
 * physics, renderers and navigation. The log shared by the Diary components records the order of
 * waking, so an empty log means that nothing from the stepped scene has woken yet.
 */
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Platform.Tests.Core;

public sealed class SceneTests
{
    private static Shamble.Platform.Hosting.HeadlessHost HostWithScenes()
    {
        var host = TestWorlds.Host();
        host.World.Scenes.Register(0, "Menu", w => new GameObject(w, "MenuThing"));
        host.World.Scenes.Register(1, "City", w => new GameObject(w, "CityThing"));
        return host;
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_those_kept_across_loads()
    {
        var host = HostWithScenes();
        var world = host.World;
        world.Scenes.LoadScene(0);
        host.Step();
        var kept = new GameObject(world, "Kept");
        world.Scenes.DontDestroyOnLoad(kept);
        var menuThing = world.Find("MenuThing");
        Assert.NotNull(menuThing);

        world.Scenes.LoadScene(1);
        host.Step();
        Assert.False(menuThing.Alive());
        Assert.True(kept.Alive());
        Assert.NotNull(world.Find("CityThing"));
        Assert.Equal(1, world.Scenes.Active.BuildIndex);

        // Loading the scene that is already active builds it afresh. The single root at the end is
        // the new CityThing: the old one is gone, and the kept object is not counted among the
        // active scene's roots.
        world.Scenes.LoadScene(1);
        host.Step();
        Assert.True(kept.Alive());
        Assert.Single(world.Scenes.Active.RootObjects);
    }

    /// <summary>Writes its name to a shared log when it wakes, starts and first updates.</summary>
    private sealed class Diary : Behaviour
    {
        /// <summary>
        /// Set only after AddComponent has returned, so Awake must not run inside that call or it
        /// would meet null. Scene builds allow this because their objects wake after the build is
        /// finished.
        /// </summary>
        public List<string> Log = null!;

        public override void Awake() => Log.Add("awake " + Name);

        public override void Start() => Log.Add("start " + Name);

        public override void Update()
        {
            // Logged once per object, so hosts that run for different numbers of frames can still
            // be compared by their logs.
            if (!Log.Contains("update " + Name))
                Log.Add("update " + Name);
        }
    }

    /// <summary>A city of three steps: a tagged building with a solid wall, a street lamp, and the navigation surface round the wall.</summary>
    private static IEnumerable<float> ThreeSteps(World world, List<string> log)
    {
        // Layer 3 matches the mask 1 << 3 given to the navigation build below, which makes the
        // wall an obstacle there.
        var building = new GameObject(world, "Building") { Tag = "Target", Layer = 3 };
        building.AddComponent<Diary>().Log = log;
        var wall = building.AddComponent<BoxCollider>();
        wall.Size = new System.Numerics.Vector3(4f, 4f, 4f);
        // Raised by half its height, the wall stands from y = 0 to 4 and covers -2 to 2 in x and
        // z, so a ray going down from y = 10 over the origin meets it.
        wall.Center = new System.Numerics.Vector3(0f, 2f, 0f);
        building.AddComponent<Shamble.Platform.Rendering.MeshRenderer>();
        // The yielded value is the share built so far. A background load reports nine tenths of
        // it: 0.25 shows as 0.225 and 0.5 as 0.45.
        yield return 0.25f;
        var lamp = new GameObject(world, "Lamp");
        lamp.AddComponent<Diary>().Log = log;
        // Switched off and on again while built: still asleep until the scene is let in.
        lamp.SetActive(false);
        lamp.SetActive(true);
        yield return 0.5f;
        // Belongs to the last step because the wall must exist before the surface is carved round
        // it. Running off the end of the iterator then brings the progress to 0.9.
        world.Navigation.Build(new Shamble.Platform.Navigation.NavigationBuildSettings { MinX = -10, MinZ = -10, MaxX = 10, MaxZ = 10, ObstacleLayerMask = 1 << 3 });
        new GameObject(world, "Sign").AddComponent<Diary>().Log = log;
    }

    private static (Shamble.Platform.Hosting.HeadlessHost Host, List<string> Log) HostWithSteppedCity()
    {
        var host = HostWithScenes();
        var log = new List<string>();
        host.World.Scenes.RegisterInSteps(2, "SteppedCity", world => ThreeSteps(world, log));
        host.World.Scenes.LoadSceneNow(0);
        host.Step();
        return (host, log);
    }

    [Fact]
    public void A_background_load_builds_a_step_a_frame_and_holds_at_nine_tenths_until_activation_is_allowed()
    {
        var (host, log) = HostWithSteppedCity();
        var world = host.World;
        var operation = world.Scenes.LoadSceneAsync(2);
        operation.AllowSceneActivation = false;

        var progress = new List<float>();
        // Three frames use up the three steps; the other two show that progress stays at 0.9 while
        // activation is held back.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            progress.Add(operation.Progress);
        }
        Assert.Equal([0.225f, 0.45f, 0.9f, 0.9f, 0.9f], progress);
        Assert.False(operation.IsDone);
        Assert.NotNull(world.Find("MenuThing"));

        operation.AllowSceneActivation = true;
        host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Null(world.Find("MenuThing"));
        Assert.Equal(2, world.Scenes.Active.BuildIndex);
        // Everything wakes together once it is all there, in the order it was made, as after a build in one go.
        Assert.Equal(["awake Building", "awake Lamp", "awake Sign", "start Building", "start Lamp", "start Sign", "update Building", "update Lamp", "update Sign"], log);
    }

    [Fact]
    public void What_a_background_load_has_built_so_far_is_not_there_for_the_playing_scene()
    {
        var (host, log) = HostWithSteppedCity();
        var world = host.World;
        var operation = world.Scenes.LoadSceneAsync(2);
        operation.AllowSceneActivation = false;
        // One frame more than the build needs, so everything exists by now and only the activation
        // is missing.
        host.Step(4);

        var down = new System.Numerics.Vector3(0f, -1f, 0f);
        Assert.Empty(log);
        Assert.Null(world.FindWithTag("Target"));
        Assert.Null(world.Find("Building"));
        Assert.Null(world.FindObjectOfType<Diary>());
        Assert.Empty(world.Rendering.Renderers);
        Assert.False(world.Physics.Raycast(new System.Numerics.Vector3(0f, 10f, 0f), down, out _));
        Assert.False(world.Navigation.IsBuilt);

        operation.AllowSceneActivation = true;
        host.Step();
        Assert.NotNull(world.FindWithTag("Target"));
        Assert.NotNull(world.FindObjectOfType<Diary>());
        Assert.Single(world.Rendering.Renderers);
        Assert.True(world.Physics.Raycast(new System.Numerics.Vector3(0f, 10f, 0f), down, out var hit));
        Assert.Equal("Building", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void A_scene_built_in_the_background_comes_out_as_one_built_at_once()
    {
        var (background, backgroundLog) = HostWithSteppedCity();
        var operation = background.World.Scenes.LoadSceneAsync(2);
        background.StepUntil(() => operation.IsDone, 10);
        var (atOnce, atOnceLog) = HostWithSteppedCity();
        atOnce.World.Scenes.LoadScene(2);
        atOnce.Step();

        Assert.Equal(atOnceLog, backgroundLog);
        // The surface carved on a worker thread goes round the wall as the one carved at once.
        foreach (var host in new[] { background, atOnce })
        {
            var navigation = host.World.Navigation;
            // The wall reaches 2 units from the origin on each side, so a search of 0.5 finds no
            // surface and one of 5 does.
            Assert.False(navigation.SamplePosition(new System.Numerics.Vector3(0f, 0f, 0f), out _, 0.5f, Shamble.Platform.Navigation.NavigationWorld.AllAreas));
            Assert.True(navigation.SamplePosition(new System.Numerics.Vector3(0f, 0f, 0f), out var near, 5f, Shamble.Platform.Navigation.NavigationWorld.AllAreas));
            // The larger of the two offsets measures distance from a square wall: 2 is its face,
            // and up to 1 more is allowed for the margin the carving leaves.
            Assert.InRange(MathF.Max(MathF.Abs(near.Position.X), MathF.Abs(near.Position.Z)), 2f, 3f);
        }
    }

    [Fact]
    public void A_new_load_during_a_background_load_drops_what_it_had_built()
    {
        var (host, log) = HostWithSteppedCity();
        var world = host.World;
        var operation = world.Scenes.LoadSceneAsync(2);
        operation.AllowSceneActivation = false;
        // Two of the three steps have run, so the building with its wall and the lamp are already
        // made when the other load comes in.
        host.Step(2);

        world.Scenes.LoadScene(1);
        host.Step(3);

        Assert.False(operation.IsDone);
        Assert.Empty(log);
        Assert.NotNull(world.Find("CityThing"));
        Assert.Null(world.FindWithTag("Target"));
        Assert.Empty(world.Rendering.Renderers);
        Assert.False(world.Physics.Raycast(new System.Numerics.Vector3(0f, 10f, 0f), new System.Numerics.Vector3(0f, -1f, 0f), out _));
    }
}
