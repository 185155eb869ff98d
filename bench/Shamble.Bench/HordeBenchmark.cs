using System.Diagnostics;
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Content;
using Shamble.Game.Horde;
using Shamble.Game.Localisation;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Input;

namespace Shamble.Bench;

/// <summary>
/// The whole city with a horde of N minions following the leader along a fixed route (east down
/// the main street, then north), townsfolk and defenders living around it. Reports the median
/// frame cost per N, the bytes allocated per frame, how the cost scales from 100 to 2000
/// minions, and the process's peak memory. The largest horde runs once untimed first, so every
/// size is timed on fully compiled code. The horde of 2000 runs once more drawn, posing the
/// characters the city's camera sees as a window does.
/// </summary>
internal static class HordeBenchmark
{
    private static readonly int[] Sizes = [100, 500, 1000, 2000, 5000];
    // The new minions rise and take their slots in the first 3 s; by 10 s the first fights have
    // filled the effect and particle pools, so the window measures the horde's steady state.
    private const int WarmupFrames = 600;
    private const int Frames = 600;

    // The route: seconds of holding each key.
    private static readonly (Key Key, float Seconds)[] Route = [(Key.D, 12f), (Key.W, 12f), (Key.A, 12f), (Key.S, 12f)];

    /// <summary>Measures every size, or only <paramref name="only"/> (for profiling one size) when given.</summary>
    public static int Run(int[] only)
    {
        if (only.Length > 0)
        {
            foreach (int n in only)
            {
                var (cost, squad) = Measure(n, drawn: false);
                PrintSize(n, cost, squad);
            }
            return 0;
        }
        var results = Bench.Measure.Sizes(Sizes, n => Measure(n, drawn: false));
        for (int i = 0; i < Sizes.Length; i++)
        {
            var (cost, squad) = results[i];
            PrintSize(Sizes[i], cost, squad);
        }
        var at2000 = results[Array.IndexOf(Sizes, 2000)].Cost;
        // As in a window: the rigs the city's camera sees are posed every frame.
        var (drawn, _) = Measure(2000, drawn: true);
        Console.WriteLine($"horde-drawn-frame-ms-2000: {Bench.Measure.Format(drawn.MedianNanoseconds / 1e6)}");
        double peakMiB = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        Console.WriteLine($"horde-frame-ms-2000: {Bench.Measure.Format(at2000.MedianNanoseconds / 1e6)}");
        Console.WriteLine($"horde-alloc-bytes-2000: {Bench.Measure.Format(at2000.AllocatedBytes)}");
        Console.WriteLine($"horde-frame-scaling: {Bench.Measure.Format(at2000.MedianNanoseconds / results[0].Cost.MedianNanoseconds)}");
        Console.WriteLine($"horde-peak-mb: {Bench.Measure.Format(peakMiB)}");
        return 0;
    }

    private static void PrintSize(int minions, FrameCost cost, int squad) =>
        Console.WriteLine($"horde-frame N={minions}: {Bench.Measure.Format(cost.MedianNanoseconds / 1e6)} ms, "
            + $"allocated per frame: {Bench.Measure.Format(cost.AllocatedBytes)} B (squad at the end: {squad})");

    private static (FrameCost Cost, int Squad) Measure(int minions, bool drawn)
    {
        // Objects kept across loads belong to one world; each run builds its own.
        LocalizationManager.instance = null;
        RuleManager.Instance = null;
        PlayerController.Instance = null;

        var host = new HeadlessHost(new WorldOptions { Seed = 11 });
        var world = host.World;
        CharacterPoses.Use(world);
        world.Rendering.IsDrawn = drawn;
        CityScene.Build(world);
        // The horde plays the campaign's last building task: it asks for no button, so its dialog
        // does not hold the game, and no run finishes it, so no advert pauses the measurement.
        GameManager.SetRuleIndex(Array.FindLastIndex(Campaign.Levels, level => level.Type == RuleType.DestroyBuildings && !level.NeedButton));
        var leader = PlayerController.Instance ?? throw new InvalidOperationException("The city has no leader.");
        // The decay must not thin the horde while it is measured.
        leader.MaximumLife = 1e9f;

        var origin = leader.Transform.Position;
        for (int i = 0; i < minions; i++)
        {
            float row = i / 40, column = i % 40;
            leader.InstantiateMinion(origin + new Vector3((column - 20f) * 0.9f, 0f, -2f - row * 0.9f), Quaternion.Identity);
        }

        CityFightsBack(world, origin);

        int frame = 0;
        void Step()
        {
            Drive(world.Input, frame * host.DeltaTime);
            host.Step();
            frame++;
        }

        for (int i = 0; i < WarmupFrames; i++)
            Step();
        double timeBefore = world.Clock.Time;
        var cost = Bench.Measure.Frames(Step, Frames, warmup: 0);
        // A paused or near-frozen game costs nothing and would be timed as a fast horde.
        double played = world.Clock.Time - timeBefore;
        if (played < Frames * host.DeltaTime * 0.999)
            throw new InvalidOperationException($"The game was held during the measurement: {played:0.###} s played of {Frames * host.DeltaTime:0.###} s.");
        if (minions == 2000)
            Console.WriteLine($"({(drawn ? "drawn" : "headless")}: {world.Animation.RigsPosed} characters posed in the last frame, from {world.Animation.SharedPoseCount} clip poses)");
        return (cost, leader.SquadSize);
    }

    /// <summary>
    /// The city's own fighters at every size: a machine gunner and a demolisher by the route, and
    /// a builder crew repairing the tavern, brought down for it, 27 m from the start.
    /// </summary>
    private static void CityFightsBack(World world, Vector3 origin)
    {
        var manager = world.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("The city has no session manager.");
        var folk = new TownsfolkTemplates(EffectTemplates.Hit, EffectTemplates.Death);
        foreach (var (template, offset) in new[] { (folk.CowboyMinigun, new Vector3(20f, 0f, 6f)), (folk.Demolisher, new Vector3(-18f, 0f, 8f)) })
        {
            var defender = world.Instantiate(template, origin + offset, Quaternion.Identity);
            manager.Units.Add(defender);
            manager.Cowboys.Add(defender);
        }
        var tavern = world.FindObjectsOfType<Building>().First(b => b.isTavern);
        tavern.GetDamage(tavern.Health);
        // A crew goes to the one wreck; it is within the dispatch band of the start.
        for (int i = 0; i < 10 && !manager.Repair; i++)
            manager.BuildRandomBuilding();
        // The crew works through the whole measurement instead of finishing in two seconds.
        foreach (var wreck in world.FindObjectsOfType<Wreck>())
            wreck.MaxHealth = 1_000_000;
    }

    /// <summary>Holds the key of the route's segment at <paramref name="time"/>, releasing the others.</summary>
    private static void Drive(InputState input, float time)
    {
        float total = 0f;
        foreach (var (_, seconds) in Route)
            total += seconds;
        float t = time % total;
        Key current = Route[0].Key;
        foreach (var (key, seconds) in Route)
        {
            if (t < seconds)
            {
                current = key;
                break;
            }
            t -= seconds;
        }
        foreach (var (key, _) in Route)
            input.SetKey(key, key == current);
    }
}
