using System.Numerics;
using Shamble.Game;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Maths;
using Shamble.Platform.Navigation;
using Shamble.Platform.Physics;

namespace Shamble.Bench;

/// <summary>
/// Agents in a city of blocks: N agents walking, each sent somewhere new about once a second
/// (as defenders refresh their target), so path searches keep coming. Reports the frame cost of
/// moving them, for N = 500 and 2000.
/// </summary>
internal static class NavigationBenchmark
{
    private const int Frames = 200;
    private const float Size = 200f;

    public static int Run()
    {
        var medians = Bench.Measure.Sizes([500, 2000], Measure);
        double small = medians[0], large = medians[1];
        Console.WriteLine($"navigation-step-scaling: {Bench.Measure.Format(large / small)}");
        return 0;
    }

    private static double Measure(int agents)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 5 }, deltaTime: 0.02f);
        var world = host.World;
        var random = new GameRandom(5);
        // Blocks of 12 m with 8 m streets.
        for (float x = 10; x < Size; x += 20)
            for (float z = 10; z < Size; z += 20)
            {
                var block = new GameObject(world, "Building") { Layer = Layers.Building };
                block.Transform.Position = new Vector3(x, 3, z);
                block.AddComponent<BoxCollider>().Size = new Vector3(12, 6, 12);
            }
        world.Navigation.Build(new NavigationBuildSettings { MinX = 0, MinZ = 0, MaxX = Size, MaxZ = Size, ObstacleLayerMask = 1 << Layers.Building });

        var walkers = new NavMeshAgent[agents];
        for (int i = 0; i < agents; i++)
        {
            var obj = new GameObject(world, "Defender");
            world.Navigation.SamplePosition(new Vector3(random.Range(0, Size), 0, random.Range(0, Size)), out var hit, Size, NavigationWorld.WalkableArea);
            obj.Transform.Position = hit.Position;
            walkers[i] = obj.AddComponent<NavMeshAgent>();
        }
        var targets = new Vector3[256];
        for (int t = 0; t < targets.Length; t++)
            targets[t] = new Vector3(random.Range(0, Size), 0, random.Range(0, Size));

        int frame = 0;
        void Frame()
        {
            frame++;
            // One agent in fifty picks a new destination each frame: every agent about once a second.
            for (int i = frame % 50; i < walkers.Length; i += 50)
                walkers[i].SetDestination(targets[(i * 7 + frame) % targets.Length]);
            host.Step();
        }

        double median = Bench.Measure.MedianNanoseconds(Frame, Frames, warmup: 150);
        Console.WriteLine($"navigation agents: {agents}, median frame: {Bench.Measure.Format(median / 1e6)} ms, paths waiting: {world.Navigation.PendingPathRequests}");
        return median;
    }
}
