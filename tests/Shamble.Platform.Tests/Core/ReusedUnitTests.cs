/*
 * Checks the second life of units whose template sets Rest and Renew: released, rested, then
 * handed out again by Instantiate as the same object. Unit builds the usual template, with Walker
 * and Ears as probes whose counters and notes carry over from life to life. The tests dirty a
 * unit, release it, step the host past its rest and compare it with what a new unit would show,
 * including trigger reports and particles. Steps are 0.02 s, so the half-second rest is 25 steps,
 * and a request before that gets another unit.
 */
using System.Numerics;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;

namespace Shamble.Platform.Tests.Core;

/// <summary>Units that are used again: rest, a clean second life, and nothing of the last life showing through.</summary>
public sealed class ReusedUnitTests
{
    /// <summary>A walker's state: what the build gives it and what its life changes.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// Renew does not touch the counters, so they add up over both lives; Speed is the one
        /// field it sets back.
        /// </summary>
        public int Awakes;
        public int Starts;
        public int Ticks;
        public int Calls;
        public float Speed;

        public override void Awake() => Awakes++;

        public override void Start()
        {
            Starts++;
            // Leaves a repeating call pending when the unit is released, so the tests can see
            // whether it ends with the life that asked for it.
            InvokeRepeating(Call, 0.1f, 0.1f);
        }

        public override void Update() => Ticks++;

        private void Call() => Calls++;
    }

    /// <summary>Counts the reports a volume hears.</summary>
    private sealed class Ears : Behaviour
    {
        /// <summary>
        /// Kept in the order heard and not cleared between lives, so one list shows a whole
        /// sequence of enters and leaves.
        /// </summary>
        public readonly List<string> Heard = [];

        public override void OnTriggerEnter(Collider other) => Heard.Add("enter " + other.GameObject.Name);

        public override void OnTriggerExit(Collider other) => Heard.Add("leave " + other.GameObject.Name);
    }

    /// <summary>A unit: a body with a capsule, a clip player on a child, its own walker; it rests half a second when finished.</summary>
    private static Template Unit(Func<GameObject, bool>? keep = null) => new("Walker", root =>
    {
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        root.AddComponent<CapsuleCollider>().Height = 2f;
        root.AddComponent<Ears>();
        var model = new GameObject(root.World, "Model", root.Transform);
        model.AddComponent<AnimationPlayer>().AddClip("Walk", 1f, loop: true);
        root.AddComponent<Walker>().Speed = 3f;
    })
    {
        // The build is not run again for a reused unit, so whatever it set that a life may change
        // has to be set back by Renew, here the walker's speed. Keep can refuse a unit, which is
        // then destroyed on release.
        Reused = true,
        Rest = 0.5f,
        Keep = keep,
        Renew = root => root.GetComponent<Walker>()!.Speed = 3f,
    };

    [Fact]
    public void A_finished_unit_rests_then_comes_back_woken_and_started_again_with_nothing_of_its_last_life()
    {
        var host = TestWorlds.Host();
        var world = host.World;
        var template = Unit();
        var unit = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var walker = unit.GetComponent<Walker>()!;
        var clips = unit.GetComponentInChildren<AnimationPlayer>()!;
        host.Step(20);
        // From here the unit is marked in ways a new one would not be: speed, playing clip, clip
        // speed and body velocity. Each is checked again after reuse.
        walker.Speed = 9f;
        clips.Play("Walk");
        clips["Walk"].Speed = 2f;
        unit.GetComponent<Rigidbody>()!.Velocity = new Vector3(1f, 0f, 0f);
        var volume = unit.GetComponent<CapsuleCollider>()!;
        int oldVolumeId = volume.Id;
        long oldId = unit.Id;
        // A LifeRef stands for this life of the object, not for the object itself. When the same
        // object comes back, the old reference must stay dead although a plain reference would
        // look alive.
        LifeRef first = unit;
        int callsBefore = walker.Calls;
        Assert.True(callsBefore > 0);

        world.Release(unit);
        Assert.False(unit.Alive());
        Assert.False(first.Alive());

        // Still resting: a new copy is built.
        host.Step(10);
        // Just 10 of the 25 steps of rest have passed, so the released unit may not be given out
        // yet.
        var other = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(unit, other);
        Assert.Equal(callsBefore, walker.Calls); // its delayed calls ended with its life

        // Brings the rest to 30 steps, or 0.6 s, past the half second asked for.
        host.Step(20);
        var again = world.Instantiate(template, new Vector3(4f, 0f, 0f), Quaternion.Identity);
        Assert.Same(unit, again);
        Assert.True(again.Alive());
        Assert.False(first.Alive());
        Assert.Null(first.Object);
        LifeRef second = again;
        Assert.True(second.Alive());
        Assert.True(second.Is(again));
        Assert.False(first.Is(again));

        Assert.Equal(2, walker.Awakes);
        Assert.Equal(3f, walker.Speed);
        // The returning unit gets a new number, higher even than that of the unit built while it
        // rested, so it sorts as the newest object; its volume is renumbered too.
        Assert.True(again.Id > other.Id && again.Id > oldId);
        Assert.True(volume.Id > oldVolumeId);
        Assert.Equal(Vector3.Zero, again.GetComponent<Rigidbody>()!.Velocity);
        Assert.Null(clips.CurrentClip);
        Assert.Equal(1f, clips["Walk"].Speed);
        Assert.Equal(0f, clips["Walk"].Time);

        // Start runs in the step after the unit comes back, not inside Instantiate, so the second
        // start can be counted only now.
        host.Step();
        Assert.Equal(2, walker.Starts);
        // With gravity off and the old velocity cleared, the step leaves the unit where it was
        // placed; leftover velocity would have moved it along x.
        Assert.Equal(new Vector3(4f, 0f, 0f), again.Transform.Position);
    }

    [Fact]
    public void A_unit_that_cannot_be_kept_is_destroyed_and_a_kept_one_is_no_target_for_destruction()
    {
        var host = TestWorlds.Host();
        var world = host.World;
        var refused = world.Instantiate(Unit(keep: _ => false), Vector3.Zero, Quaternion.Identity);
        world.Release(refused);
        Assert.True(refused.IsDestroyed);

        var template = Unit();
        var kept = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The delay of 0.1 s is 5 steps, so after 10 steps the unit is already kept and resting
        // when Destroy is called on it.
        world.Release(kept, 0.1f);
        host.Step(10);
        Assert.False(kept.Alive());
        world.Destroy(kept); // a holder of its last life destroying it changes nothing
        // Passes the rest of 0.5 s; getting the same object back shows that Destroy neither
        // removed it nor spoiled it.
        host.Step(30);
        Assert.Same(kept, world.Instantiate(template, Vector3.Zero, Quaternion.Identity));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keeping_a_unit_inside_a_trigger_reports_what_destroying_it_would(bool keep)
    {
        var host = TestWorlds.Host();
        var world = host.World;
        var sensor = new GameObject(world, "Sensor");
        var sphere = sensor.AddComponent<SphereCollider>();
        // The sphere of radius 3 stands at the origin, where the unit is placed, so they overlap
        // from the start without any movement.
        sphere.IsTrigger = true;
        sphere.Radius = 3f;
        var sensorEars = sensor.AddComponent<Ears>();

        var template = Unit();
        var unit = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var unitEars = unit.GetComponent<Ears>()!;
        host.Step(2);
        Assert.Equal(["enter Walker"], sensorEars.Heard);
        Assert.Equal(["enter Sensor"], unitEars.Heard);

        if (keep)
            world.Release(unit);
        else
            world.Destroy(unit);
        host.Step(2);
        // The sensor hears the unit leave in both cases, while the unit, being gone, hears nothing
        // of its own leaving.
        Assert.Equal(["enter Walker", "leave Walker"], sensorEars.Heard);
        Assert.Equal(["enter Sensor"], unitEars.Heard);
        if (!keep)
            return;

        // Back inside the trigger after its rest: one new enter on each side, nothing else.
        host.Step(30);
        Assert.Same(unit, world.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        // The unit returns to the same spot, so the contact has to count as new: a contact
        // remembered from the last life would give no second enter.
        host.Step(2);
        Assert.Equal(["enter Walker", "leave Walker", "enter Walker"], sensorEars.Heard);
        Assert.Equal(["enter Sensor", "enter Sensor"], unitEars.Heard);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_unit_used_again_throws_the_same_particles_as_one_built_anew(bool reused)
    {
        // Flares (a unit with a burst on each of two parts) come and go among other emitters that
        // are built, destroyed and first played in the same frames; with reuse or without, every
        // emitter is seeded in the same turn and throws the same particles.
        static List<string> Play(bool reused)
        {
            // A fixed seed makes two runs comparable. The false case compares two runs without
            // reuse, which shows that the scenario repeats itself before reuse is judged by it.
            var host = TestWorlds.Host(seed: 9);
            var world = host.World;
            static ParticleEmitter Burst(GameObject on)
            {
                var emitter = on.AddComponent<ParticleEmitter>();
                emitter.RateOverTime = 0f;
                emitter.Duration = 0.2f;
                emitter.AddBurst(0f, 4);
                return emitter;
            }
            var flare = new Template("Flare", root =>
            {
                Burst(root);
                Burst(new GameObject(root.World, "Tip", root.Transform));
            }) { Reused = reused, Rest = reused ? 0.1f : 0f, Renew = reused ? _ => { } : null };
            var thrown = new List<string>();
            var others = new List<GameObject>();
            for (int wave = 0; wave < 4; wave++)
            {
                var copies = new List<GameObject>();
                for (int i = 0; i < 3; i++)
                {
                    // An ordinary emitter is built before each flare, so seeding in list order
                    // alternates between the two kinds and a reused flare in the wrong place
                    // shifts the others' seeds.
                    var other = new GameObject(world, "Other");
                    Burst(other);
                    others.Add(other);
                    copies.Add(world.Instantiate(flare, new Vector3(i, 0f, wave), Quaternion.Identity));
                }
                host.Step();
                foreach (var copy in copies)
                    foreach (var emitter in copy.GetComponentsInChildren<ParticleEmitter>())
                        thrown.Add(string.Join(" ", emitter.Particles.ToArray().Select(p => p.Velocity)));
                // Others from earlier waves stay in this list, even those destroyed since, so
                // three are read in the first wave and twelve in the last.
                foreach (var other in others)
                    thrown.Add(string.Join(" ", other.GetComponent<ParticleEmitter>()!.Particles.ToArray().Select(p => p.Velocity)));
                foreach (var copy in copies)
                    world.Release(copy);
                world.Destroy(others[wave]); // an emitter goes from the middle of the list
                // 10 steps are 0.2 s, longer than the rest of 0.1 s, so with reuse the next wave
                // can take the released flares; without it they were destroyed and are built anew.
                host.Step(10); // rested
            }
            return thrown;
        }

        Assert.Equal(Play(reused: false), Play(reused));
    }
}
