/*
 * Checks the day and night cycle: when night begins and ends, how the windows light up in a wave,
 * and when the fires burn. Most tests use Town, a small world with windows, a fire and a campfire
 * volume, which records each change of state with its game time. They move the clock to a moment
 * with RunUntil and read the state there. The last test loads the city scene instead and checks
 * that the cycle is wired to it.
 */
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Scenes;
using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.City;

/// <summary>
/// These tests share the collection with the other game tests, so xUnit does not run them in
/// parallel with those.
/// </summary>
[Collection("Game")]
public sealed class DayNightCycleTests
{
    private static readonly Material Lit = new("Lit", Color.White);
    private static readonly Material Dark = new("Dark", Color.Black);

    /// <summary>A cycle over a few buildings with windows, one fire with a follower and one campfire volume, stepped at 50 frames a second.</summary>
    private sealed class Town
    {
        /// <summary>
        /// Each building gets two decoys besides its real windows: a child named Window1 and a
        /// Window nested under a ledge. Neither may be collected, so 4 buildings with 3 windows
        /// each must give 12. The real windows start out lit, so finding them dark shows that the
        /// cycle changed them.
        /// </summary>
        public Town(int windowsPerBuilding = 3, int buildings = 2, ulong seed = 1)
        {
            Host = new HeadlessHost(new WorldOptions { RethrowExceptions = true, Seed = seed }, deltaTime: 0.02f);
            var group = new GameObject(World, "Buildings");
            for (int b = 0; b < buildings; b++)
            {
                var building = new GameObject(World, "Building" + b, group.Transform);
                for (int w = 0; w < windowsPerBuilding; w++)
                    new GameObject(World, "Window", building.Transform).AddComponent<MeshRenderer>().Material = Lit;
                new GameObject(World, "Window1", building.Transform).AddComponent<MeshRenderer>();
                var ledge = new GameObject(World, "Ledge", building.Transform);
                new GameObject(World, "Window", ledge.Transform).AddComponent<MeshRenderer>();
            }
            var fire = new GameObject(World, "Fire");
            Fire = fire.AddComponent<ParticleEmitter>();
            Smoke = new GameObject(World, "Smoke", fire.Transform).AddComponent<ParticleEmitter>();
            Campfire = new GameObject(World, "Campfire").AddComponent<SphereCollider>();
            Campfire.IsTrigger = true;

            Cycle = new GameObject(World, "CameraRig").AddComponent<DayNightCycle>();
            Cycle.AllBuildings = group;
            Cycle.LightOn = Lit;
            Cycle.LightOff = Dark;
            Cycle.FireParticles = [Fire];
            Cycle.CampFire.Add(Campfire);
            // The handler is attached before the host takes its first step, so the opening night
            // at 0.02 s is recorded as well.
            Cycle.OnNightStateChange += night => Changes.Add((night, World.Clock.Time));
        }

        public HeadlessHost Host { get; }

        public World World => Host.World;

        public DayNightCycle Cycle { get; }

        public ParticleEmitter Fire { get; }

        public ParticleEmitter Smoke { get; }

        public SphereCollider Campfire { get; }

        public List<(bool Night, double At)> Changes { get; } = [];

        /// <summary>
        /// FiresBurn and FiresOut are not opposites: if the fire, its smoke and the campfire volume
        /// disagree, both are false. A test that asserts either one therefore checks that the three
        /// switch together.
        /// </summary>
        public bool FiresBurn => Fire.EmissionEnabled && Smoke.EmissionEnabled && Campfire.Enabled;

        public bool FiresOut => !Fire.EmissionEnabled && !Smoke.EmissionEnabled && !Campfire.Enabled;

        /// <summary>
        /// Takes an absolute game time and runs only the part still remaining, so successive calls
        /// do not add up.
        /// </summary>
        public void RunUntil(double seconds) => Host.RunFor((float)(seconds - World.Clock.Time));

        public bool IsLit(int window) => Cycle.Windows[window].GetComponent<MeshRenderer>()!.Material == Lit;
    }

    /// <summary>
    /// Both limits belong to the day: 0.03 and 0.15 are exactly day, while 0.0299 and 0.1501 are
    /// night.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.0299f, true)]
    [InlineData(0.03f, false)]
    [InlineData(0.1f, false)]
    [InlineData(0.15f, false)]
    [InlineData(0.1501f, true)]
    [InlineData(0.99f, true)]
    public void The_night_span_is_past_0_15_or_before_0_03_of_the_cycle(float t, bool night) =>
        Assert.Equal(night, DayNightCycle.IsNightAt(t));

    [Fact]
    public void A_sixty_second_cycle_starts_at_night_is_day_from_1_8_to_9_seconds_and_wraps_into_the_night()
    {
        var town = new Town();

        town.RunUntil(70.0);

        // The cycle starts 0.5 s in, so its 1.8 s and 9 s fall at 1.3 s and 8.5 s of game time (to within a frame).
        Assert.Equal([true, false, true, false, true], town.Changes.Select(c => c.Night));
        // In a 60 s cycle, 0.03 and 0.15 fall at 1.8 s and 9 s. Taking off the 0.5 s head start
        // gives 1.3 and 8.5, and one cycle later 61.3 and 68.5. The first entry is the opening
        // night, reported on the first frame.
        double[] expected = [0.02, 1.3, 8.5, 61.3, 68.5];
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(town.Changes[i].At, expected[i] - 0.001, expected[i] + 0.03);
    }

    [Fact]
    public void Only_a_buildings_own_children_named_exactly_window_are_collected_and_start_dark()
    {
        var town = new Town(windowsPerBuilding: 3, buildings: 4);

        // At 4.1 s it is day, which lasts from 1.3 s to 8.5 s, so the collected windows must be
        // dark.
        town.RunUntil(4.1);

        Assert.Equal(12, town.Cycle.Windows.Count);
        Assert.All(town.Cycle.Windows, w => Assert.Equal(DayNightCycle.WindowName, w.Name));
        Assert.All(town.Cycle.Windows, w => Assert.Equal("Buildings", w.Transform.Parent!.Parent!.GameObject.Name));
        Assert.All(town.Cycle.Windows, w => Assert.Same(Dark, w.GetComponent<MeshRenderer>()!.Material));
    }

    [Fact]
    public void At_nightfall_the_windows_light_one_after_another_about_four_in_five_and_the_fires_start_with_the_first()
    {
        // The fixed seed makes the choice of windows that stay dark the same on each run.
        var town = new Town(windowsPerBuilding: 20, buildings: 2, seed: 5);
        town.RunUntil(8.0); // day: every window found, dark
        Assert.Equal(40, town.Cycle.Windows.Count);
        Assert.True(town.FiresOut);

        town.RunUntil(8.53); // night has just begun (at 8.5 s of game time)
        Assert.True(town.FiresBurn);
        for (double at = 8.53; at < 10.6; at += 0.1)
        {
            town.RunUntil(at);
            // This is the highest window index whose turn can have come by now, counting one
            // WindowStep per window from nightfall. Windows after it must still be dark; those up
            // to it may be lit or not, because some are left out.
            int due = (int)((at - 8.5) / DayNightCycle.WindowStep);
            for (int i = due + 1; i < 40; i++)
                Assert.False(town.IsLit(i), $"window {i} lit before its turn at {at:F2} s");
        }
        int lit = Enumerable.Range(0, 40).Count(town.IsLit);
        // Four in five of 40 windows would be 32, and the range leaves room for chance on both
        // sides.
        Assert.InRange(lit, 26, 38);

        // The second day runs from 61.3 s to 68.5 s, so this moment lies well inside it.
        town.RunUntil(63.5); // day again, all dark, the fires out
        Assert.Equal(0, Enumerable.Range(0, 40).Count(town.IsLit));
        Assert.True(town.FiresOut);
    }

    [Fact]
    public void A_big_town_lights_its_windows_faster_so_the_wave_is_over_before_the_day()
    {
        Assert.Equal(DayNightCycle.WindowStep, DayNightCycle.WaveStep(40));
        // A wave over 400 windows has 399 gaps between the first window and the last, and their
        // sum must come to LongestWave.
        Assert.Equal(DayNightCycle.LongestWave, DayNightCycle.WaveStep(400) * 399, 4);
    }

    [Fact]
    public void With_no_windows_the_events_still_come_and_the_fires_stay_out()
    {
        var town = new Town(windowsPerBuilding: 0, buildings: 0);

        // At 10 s it is night again, so the fires would be burning if the town had any windows.
        town.RunUntil(10.0);

        Assert.Equal([true, false, true], town.Changes.Select(c => c.Night));
        Assert.True(town.FiresOut);
    }

    [Fact]
    public void The_cycle_halts_while_the_game_is_paused()
    {
        var town = new Town();
        town.RunUntil(1.0);
        town.World.Clock.TimeScale = 0f;
        // Unpaused, 500 frames of 0.02 s would add 10 s and carry the cycle to 11.5, which is
        // night as well. The time check is therefore the one that proves the halt.
        town.Host.Step(500);
        Assert.Equal(0.5f + 1f, town.Cycle.time, 2);
        Assert.True(town.Cycle.Night);
    }

    [Fact]
    public void The_city_scene_wires_the_cycle_to_the_buildings_lights_and_campfires()
    {
        var host = new HeadlessHost(new WorldOptions { RethrowExceptions = true });
        CityScene.Register(host.World);
        Shamble.Game.Tests.Tutorials.TaskDialogReader.Attach(host.World);
        host.World.Scenes.LoadScene(CityScene.BuildIndex);
        host.RunFor(5f);

        var cycle = host.World.FindObjectOfType<DayNightCycle>()!;
        Assert.NotNull(cycle.GetComponent<Shamble.Game.Session.GameManager>());
        // The run ends at 5 s, in the middle of the day, so the checks below expect no night and
        // no burning campfire.
        Assert.True(cycle.Windows.Count > 100);
        Assert.Equal(CityScene.CampfireSpots.Length, cycle.FireParticles.Length);
        Assert.NotNull(cycle.sun);
        Assert.NotNull(cycle.sun2);
        Assert.False(cycle.Night);
        Assert.All(host.World.FindObjectsOfType<Campfire>(), c => Assert.False(c.Burning));
    }
}
