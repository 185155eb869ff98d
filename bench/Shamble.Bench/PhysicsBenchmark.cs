/*
 * Times a physics world of walking capsule units, box buildings and ray casts at 500 and 2000
 * units, and prints how the cost grows between the two. Run passes Measure to the shared size
 * runner, which first does an uncounted run at 2000. Each call of Measure builds its own seeded
 * world, so runs of one size start from the same layout. Its local Frame moves the units, steps
 * the host and then casts the rays, and all three are inside the timed median. Run also prints the
 * navigation update time.
 */
using System.Numerics;
using Shamble.Game;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;

namespace Shamble.Bench;

/// <summary>
/// The physics step against crowd size: N units (a capsule body with a trigger volume around it,
/// the way squad zombies are built) walking circles among buildings at the same density whatever
/// N is, plus 200 ray casts a frame. Cost should grow with N, not with N squared.
/// </summary>
internal static class PhysicsBenchmark
{
    private const int Frames = 200;
    private const int Rays = 200;
    private const float Spacing = 2.5f;

    public static int Run()
    {
        var medians = Bench.Measure.Sizes([500, 2000], Measure);
        double small = medians[0], large = medians[1];
        // Four times the units should give a ratio near 4 if cost grows linearly; quadratic growth
        // would give about 16.
        Console.WriteLine($"physics-step-scaling: {Bench.Measure.Format(large / small)}");
        Console.WriteLine($"nav-update-ms: {Bench.Measure.Format(NavUpdateBenchmark.MedianMilliseconds())}");
        return 0;
    }

    private static double Measure(int units)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3 }, deltaTime: 0.02f);
        var world = host.World;
        var random = new GameRandom(3);
        // The side grows with the square root of the count, which keeps 6.25 square metres per
        // unit: about 56 m for 500 units and 112 m for 2000.
        float side = MathF.Sqrt(units) * Spacing;

        for (int i = 0; i < units / 20; i++)
        {
            var building = new GameObject(world, "Building") { Layer = Layers.Building };
            building.Transform.Position = new Vector3(random.Range(0, side), 0, random.Range(0, side));
            building.AddComponent<BoxCollider>().Size = new Vector3(random.Range(2, 5), 6, random.Range(2, 5));
        }

        var walkers = new Transform[units];
        var phases = new float[units];
        for (int i = 0; i < units; i++)
        {
            var unit = new GameObject(world, "Zombie") { Layer = Layers.Zombie };
            unit.Transform.Position = new Vector3(random.Range(0, side), 0, random.Range(0, side));
            var capsule = unit.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            unit.AddComponent<Rigidbody>();
            unit.AddComponent<Counter>();
            // The trigger volume is a child of the unit, so it moves along when the unit is
            // translated.
            var chase = new GameObject(world, "Chase", unit.Transform) { Layer = Layers.Trigger };
            var sphere = chase.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 1.5f;
            chase.AddComponent<Counter>();
            walkers[i] = unit.Transform;
            phases[i] = random.Range(0, MathF.Tau);
        }

        var origins = new Vector3[Rays];
        var directions = new Vector3[Rays];
        for (int r = 0; r < Rays; r++)
        {
            origins[r] = new Vector3(random.Range(0, side), 0.9f, random.Range(0, side));
            float angle = random.Range(0, MathF.Tau);
            directions[r] = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
        }

        // The trigger layer is left out, so the rays are not asked to test the volumes around the
        // units.
        int mask = Layers.Mask(Layers.Building, Layers.Zombie);
        int frame = 0;
        int hits = 0;
        void Frame()
        {
            frame++;
            // Each unit walks a circle of its own at 3 m/s, as game code moves units: by translation.
            for (int i = 0; i < walkers.Length; i++)
            {
                // Turning 0.05 radians a frame at 0.06 m a frame gives a circle of 1.2 m radius,
                // closed in about 126 frames. The 0.02 in the step must match the host's delta
                // time for the speed to be 3 m/s.
                float heading = phases[i] + frame * 0.05f;
                walkers[i].Translate(new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * (3f * 0.02f));
            }
            host.Step();
            for (int r = 0; r < Rays; r++)
                if (world.Physics.Raycast(origins[r], directions[r], out _, 30f, mask))
                    hits++;
        }

        double median = Bench.Measure.MedianNanoseconds(Frame, Frames, warmup: 150);
        // Allocation is counted over 20 further frames after the timing, and on this thread only.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            Frame();
        long allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / 20;
        // Hits add up over warm-up, timed and allocation frames, 370 in all, so the average
        // divides by the frame counter and not by Frames.
        Console.WriteLine($"physics units: {units}, volumes: {world.Physics.Colliders.Count}, rays: {Rays}, median step: {Bench.Measure.Format(median / 1e6)} ms, "
            + $"ray hits per frame: {hits / Math.Max(1, frame)}, allocated per frame: {allocatedPerFrame} B");
        return median;
    }

    private sealed class Counter : Behaviour
    {
        public int Reports;

        public override void OnTriggerEnter(Collider other) => Reports++;

        public override void OnTriggerExit(Collider other) => Reports++;
    }
}
