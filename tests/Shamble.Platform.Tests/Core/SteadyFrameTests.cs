/*
 * Measures the managed memory that frames allocate on the test's thread and demands exactly zero.
 * Each test builds a crowd from a fixed seed, steps the host until pools and tables have grown,
 * then reads the thread's allocation counter before and after a further run. The small behaviours
 * keep the load going: Walker and Gatherer move units, Listener counts trigger reports, and Busy
 * runs a coroutine, a repeating call and a stream of short effects. Each test also checks that its
 * crowd stayed active, since an idle world would pass for nothing.
 */
using System.Collections;
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;

namespace Shamble.Platform.Tests.Core;

/// <summary>
/// A crowd's frame once the world has warmed up makes no garbage: bodies walking through each
/// other's trigger volumes among walls, their reports, timed sequences and delayed calls, a
/// looping emitter and short-lived effects that come and go.
/// </summary>
public sealed class SteadyFrameTests
{
    private sealed class Walker : Behaviour
    {
        public float Heading;
        public override void Update()
        {
            // With a turn of 0.05 and a stride of 0.06 m a frame, an unhindered walker goes round
            // a circle of 1.2 m radius in about 126 frames. It stays near its neighbours and keeps
            // crossing their volumes.
            Heading += 0.05f;
            Transform.Translate(new Vector3(MathF.Sin(Heading), 0f, MathF.Cos(Heading)) * 0.06f);
        }
    }

    private sealed class Listener : Behaviour
    {
        public int Reports;
        public override void OnTriggerEnter(Collider other) => Reports++;
        public override void OnTriggerExit(Collider other) => Reports++;
    }

    private sealed class Glint : Behaviour
    {
        public int Lives;
        public override void OnEnable() => Lives++;
    }

    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// One shared wait object, because creating a new one on each turn of the loop would itself
        /// be garbage.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.1f);
        public Template? Effect;
        public int Ticks;
        private int _frames;

        public override void Start()
        {
            StartCoroutine(Loop());
            InvokeRepeating(Tick, 0.05f, 0.05f);
        }

        public override void Update()
        {
            // Every tenth frame places a copy, at x = 3, 6, 2 and so on (10, 20 and 30 modulo 7).
            if (++_frames % 10 == 0 && Effect != null)
                Instantiate(Effect, new Vector3(_frames % 7, 0f, 0f), Quaternion.Identity);
        }

        private void Tick() => Ticks++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return Pause;
                yield return null;
                Ticks++;
            }
        }
    }

    /// <summary>A unit standing somewhere on a square of 30 m: an upright capsule with a body.</summary>
    private static GameObject Unit(World world, GameRandom random)
    {
        var unit = new GameObject(world, "Unit");
        unit.Transform.Position = new Vector3(random.Range(0f, 30f), 0f, random.Range(0f, 30f));
        var body = unit.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 1.8f;
        // Half the height, so the unit's position is at its feet and the capsule spans 0 to 1.8 m.
        body.Center = new Vector3(0f, 0.9f, 0f);
        unit.AddComponent<Rigidbody>();
        return unit;
    }

    [Fact]
    public void A_warmed_up_crowd_frame_allocates_nothing()
    {
        var host = TestWorlds.Host(seed: 4);
        var world = host.World;
        // The walls and units draw from this one sequence in turn, so adding or reordering a draw
        // moves everything placed after it.
        var random = new GameRandom(4);
        for (int i = 0; i < 8; i++)
        {
            var wall = new GameObject(world, "Wall");
            wall.Transform.Position = new Vector3(random.Range(0f, 30f), 0f, random.Range(0f, 30f));
            wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 4f, 3f);
        }
        var listeners = new List<Listener>();
        for (int i = 0; i < 150; i++)
        {
            var unit = Unit(world, random);
            unit.AddComponent<Walker>().Heading = random.Range(0f, MathF.Tau);
            // A child of the unit, so the trigger volume travels with it while the unit's own
            // capsule stays solid.
            var sense = new GameObject(world, "Sense", unit.Transform);
            var sphere = sense.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 1.5f;
            listeners.Add(sense.AddComponent<Listener>());
        }
        var fire = new GameObject(world, "Fire").AddComponent<ParticleEmitter>();
        fire.Loop = true;
        fire.RateOverTime = 40f;
        fire.StartLifetime = 0.5f;
        // Copies are reused, so effects can come and go without new objects. Emission lasts 0.2 s
        // and a particle 0.2 s more, which ends within the copy's 0.6 s lifetime.
        var spark = new Template("Spark", root =>
        {
            var emitter = root.AddComponent<ParticleEmitter>();
            emitter.Duration = 0.2f;
            emitter.StartLifetime = 0.2f;
            emitter.AddBurst(0f, 8);
            root.AddComponent<Glint>();
        }) { Reused = true, Lifetime = 0.6f };
        var busy = new GameObject(world, "Busy").AddComponent<Busy>();
        busy.Effect = spark;

        host.Step(400);
        // Summed before the counter is read, because the LINQ call and its delegate may allocate;
        // the sums in the checks come after the measurement for the same reason.
        int reportsBefore = listeners.Sum(l => l.Reports), ticksBefore = busy.Ticks;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(listeners.Sum(l => l.Reports) > reportsBefore + 50, "the crowd should keep meeting and parting");
        Assert.True(busy.Ticks > ticksBefore + 50, "the sequences and delayed calls should keep running");
        Assert.Equal(0, allocated);
    }

    private sealed class Gatherer : Behaviour
    {
        public override void Update()
        {
            var toCentre = new Vector3(15f, 0f, 15f) - Transform.Position;
            toCentre.Y = 0f;
            // Stops within 0.1 m of the centre, which also keeps Normalize away from a zero vector
            // and its NaN result.
            if (toCentre.LengthSquared() > 0.01f)
                Transform.Translate(Vector3.Normalize(toCentre) * 0.05f);
        }
    }

    [Fact]
    public void A_crowd_packing_ever_tighter_allocates_nothing_once_its_volumes_came()
    {
        // The step's tables grow with the pairs; room for a crowd packed shoulder to shoulder is
        // made when the volumes come, not in the middle of the crush.
        var host = TestWorlds.Host(seed: 6);
        var world = host.World;
        var random = new GameRandom(6);
        var square = new GameObject(world, "Square");
        square.Transform.Position = new Vector3(15f, 0f, 15f);
        square.AddComponent<BoxCollider>().Size = new Vector3(2f, 4f, 2f);
        for (int i = 0; i < 400; i++)
        {
            var unit = Unit(world, random);
            unit.AddComponent<Gatherer>();
            unit.AddComponent<Listener>();
        }

        // Long enough for the square's first crowd (the first sort of a long run of pairs).
        host.Step(80);
        int pairsBefore = world.Physics.PairSearch.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // With the first 80 frames this makes 480 strides of 0.05 m, or 24 m. The farthest corner
        // is about 21.2 m from the centre, so even a unit starting there has time to join the
        // crush.
        host.Step(400);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // More than three times the pairs proves that the tables really had to hold a denser crowd
        // during the measured frames.
        Assert.True(world.Physics.PairSearch.Count > 3 * pairsBefore, $"the crowd should pack tighter: {pairsBefore} pairs, then {world.Physics.PairSearch.Count}");
        Assert.Equal(0, allocated);
    }
}
