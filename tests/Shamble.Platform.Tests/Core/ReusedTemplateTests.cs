/*
 * Checks how a World hands out copies of a Template: kept at their end and given out again, or
 * made ahead by Prepare and given out later. Small builders (Spark, Puddle, Chime, Walker) make
 * the templates, and probe behaviours (Lives, Diary) count or write down the callbacks their
 * copies receive. Tests with a local Play function run one scenario twice in fresh hosts with the
 * same seed, with and without copies made ahead, and compare what was recorded. Time moves through
 * host.Step, where 35 steps are 0.7 s, so 50 steps make one second. A template must be held in a
 * variable to get its copies back, since calling a builder again gives another template.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Particles;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Tests.Core;

public sealed class ReusedTemplateTests
{
    private sealed class Lives : Behaviour
    {
        /// <summary>
        /// Nothing resets these counters, so they add up over the lives of one copy and tell a wake
        /// from a mere switching on.
        /// </summary>
        public int Awakes;
        public int Enables;
        public int Disables;
        public override void Awake() => Awakes++;
        public override void OnEnable() => Enables++;
        public override void OnDisable() => Disables++;
    }

    /// <summary>A spark: ten particles at once that live half a second, the copy lasting one second.</summary>
    private static Template Spark(float lifetime = 1f) => new("Spark", root =>
    {
        var emitter = new GameObject(root.World, "Sparks", root.Transform).AddComponent<ParticleEmitter>();
        // With no steady rate, the burst of ten at time zero is the sole source of particles, so
        // the counts depend on the emitter's clock restarting.
        emitter.RateOverTime = 0f;
        emitter.Duration = 0.5f;
        emitter.StartLifetime = 0.5f;
        emitter.AddBurst(0f, 10);
        root.AddComponent<Lives>();
    }) { Reused = true, Lifetime = lifetime };

    /// <summary>
    /// Kept copies are switched off, so the search has to include inactive objects; without that it
    /// would find no emitter in a copy at rest. The emitter sits on the child, not on the root.
    /// </summary>
    private static ParticleEmitter EmitterOf(GameObject copy) => copy.GetComponentInChildren<ParticleEmitter>(includeInactive: true)!;

    [Fact]
    public void A_copy_whose_time_is_up_comes_back_as_the_next_one_and_starts_again_like_a_new_copy()
    {
        var host = TestWorlds.Host();
        var world = host.World;
        var first = world.Instantiate(Spark(), new Vector3(1f, 0f, 0f), Quaternion.Identity);
        host.Step();
        // The values are read out now, one step into the first life, because the emitter itself is
        // emptied when the copy is kept. They are the measure for a copy that comes back.
        var fresh = (EmitterOf(first).ParticleCount, EmitterOf(first).CycleTime);
        host.Step(60); // past its second of life

        Assert.False(first.Alive()); // kept, not destroyed: absent to the game until it comes back
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveSelf);
        Assert.Equal(0, EmitterOf(first).ParticleCount);

        // Templates are told apart by reference: another template object has copies of its own.
        Assert.NotSame(first, world.Instantiate(Spark(), Vector3.Zero, Quaternion.Identity));

        // Held in a variable so that both Instantiate calls below name the same template object;
        // two calls of Spark() would not share copies.
        var template = Spark();
        var a = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        host.Step(60);
        // Place and heading differ from the first life's, so a copy that came back where it used
        // to stand would fail the checks below.
        var b = world.Instantiate(template, new Vector3(5f, 0f, 2f), Yaw(90f));
        Assert.Same(a, b);
        Assert.True(b.ActiveSelf);
        Assert.Equal(new Vector3(5f, 0f, 2f), b.Transform.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.99999 allows about half a degree of rounding.
        Assert.True(Quaternion.Dot(Yaw(90f), b.Transform.Rotation) > 0.99999f);

        // One step, as for the first copy before its values were read; the comparison holds only
        // at the same age.
        host.Step();
        Assert.Equal(fresh, (EmitterOf(b).ParticleCount, EmitterOf(b).CycleTime));
        var lives = b.GetComponent<Lives>()!;
        // Awake ran once for the object, while OnEnable ran for both lives and OnDisable at the
        // end of the first. This template sets no Renew; the units in ReusedUnitTests do, and are
        // woken again.
        Assert.Equal((1, 2, 1), (lives.Awakes, lives.Enables, lives.Disables));
    }

    [Fact]
    public void Copies_in_use_are_not_handed_out_again()
    {
        var host = TestWorlds.Host();
        var template = Spark();
        var a = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        host.Step(60);
        // After 60 steps (1.2 s) both one-second copies are kept, so two of the next three
        // requests can be met from them and the third needs a new copy.
        var c = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var d = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var e = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.Equal(3, new[] { c, d, e }.Distinct().Count());
        // Either order is accepted: the test asks that the two kept copies come out before a new
        // one is built, not which comes first.
        Assert.Contains(a, new[] { c, d });
        Assert.Contains(b, new[] { c, d });
    }

    [Fact]
    public void An_end_set_for_one_life_does_not_cut_the_next_life_short()
    {
        var host = TestWorlds.Host();
        var template = Spark(lifetime: 1f);
        var copy = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        host.Step(10);
        // Release without a delay keeps the copy at once, at 0.2 s. The end due at 1 s was set for
        // this life and must not act on the next.
        host.World.Release(copy); // finished with early; its one-second end is still pending
        Assert.False(copy.ActiveSelf);

        host.Step(10);
        Assert.Same(copy, host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        // The second life starts at step 20, so this reaches step 55, or 1.1 s. The first life's
        // end was due at step 50 and would have switched the copy off by now.
        host.Step(35); // past the first life's end, 0.7 s into the second life
        Assert.True(copy.ActiveSelf);

        // Now 55 steps, or 1.1 s, into the second life, so its own one-second end has come. This
        // shows that dropping the old end did not drop the new one.
        host.Step(20);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void A_copy_under_a_parent_or_of_a_template_not_reused_is_destroyed_at_its_end()
    {
        var host = TestWorlds.Host();
        var parent = new GameObject(host.World, "Parent");
        // The template is marked as reused, yet a copy placed under a parent is not kept when its
        // second is up.
        var underParent = host.World.Instantiate(Spark(), Vector3.Zero, Quaternion.Identity, parent.Transform);
        var plain = host.World.Instantiate(new Template("Plain", _ => { }), Vector3.Zero, Quaternion.Identity);
        // The plain template sets no lifetime, so the end is asked for here: 0.5 s is 25 steps,
        // well inside the 60 below.
        host.World.Release(plain, 0.5f);
        host.Step(60);

        Assert.False(underParent.Alive());
        Assert.False(plain.Alive());
    }

    [Fact]
    public void A_kept_copy_destroyed_with_its_scene_is_not_handed_out()
    {
        var host = TestWorlds.Host();
        var template = Spark();
        var copy = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        host.Step(60);
        // The copy is already kept when it is destroyed, so the template still has it in its pile.
        // The next request has to notice that and build a new copy instead.
        host.World.Destroy(copy);

        var next = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, next);
        Assert.True(next.ActiveSelf);
    }

    [Fact]
    public void A_transform_is_there_exactly_while_its_object_is_through_every_turn_of_a_copy()
    {
        var host = TestWorlds.Host();
        var template = Spark();
        var copy = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The child carrying the emitter. It is followed beside the root because being kept ends
        // the root's life for the game but leaves its parts alive.
        var part = copy.Transform.GetChild(0);

        // Each turn: what has happened, and whether the copy is there afterwards.
        var turns = new (string Turn, Action Do, bool There)[]
        {
            ("made", () => { }, true),
            ("kept at its end", () => host.Step(60), false),
            ("back as the next copy", () => Assert.Same(copy, host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity)), true),
            ("kept again", () => host.World.Release(copy), false),
            ("destroyed while kept", () => host.World.Destroy(copy), false),
            // Asking for a copy takes the destroyed one out of the pile (no longer kept), still gone.
            ("passed over for a new copy", () => Assert.NotSame(copy, host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity)), false),
        };
        // The turns build on one another and must run in this order: a copy can come back only
        // after it was kept, and be passed over only after it was destroyed.
        foreach (var (turn, act, there) in turns)
        {
            act();
            Assert.True(copy.Alive() == there, turn);
            Assert.True(copy.Transform.Alive() == there, turn);
            // A part of a kept copy is not kept itself: it is gone only with the copy's destruction.
            Assert.True(part.Alive() == !copy.IsDestroyed, turn);
            // A transform and its object must agree for the part too, so code holding either one
            // gets the same answer.
            Assert.True(part.Alive() == part.GameObject.Alive(), turn);
        }
        // The copy built in the last turn is still in use, so this is another one. Destroying it
        // while in use, without keeping it first, must take its transform and its child's along.
        var other = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.True(other.Transform.Alive());
        host.World.Destroy(other);
        Assert.False(other.Transform.Alive());
        Assert.False(other.Transform.GetChild(0).Alive());
    }

    /// <summary>A pool on the ground: two parts that only draw, lasting one second.</summary>
    private static Template Puddle() => new("Puddle", root =>
    {
        new GameObject(root.World, "Pool", root.Transform).AddComponent<MeshRenderer>();
        new GameObject(root.World, "Drop", root.Transform).AddComponent<MeshRenderer>();
    }) { Reused = true, Lifetime = 1f };

    /// <summary>
    /// The scenario needs three copies in the end. With one made ahead the other two are built on
    /// demand, with two just the third is, and with three none is.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Copies_made_ahead_come_out_numbered_as_copies_built_then(int ahead)
    {
        // What the world numbers, and which copies it hands out, without and with copies made ahead.
        static (List<long> Numbers, List<GameObject> Copies, World World) Play(int ahead, Template puddle)
        {
            var host = TestWorlds.Host();
            var world = host.World;
            world.Prepare(puddle, ahead);
            var numbers = new List<long>();
            var copies = new List<GameObject>();
            // Notes the root's number and then those of its two drawing parts, so a change in the
            // order in which parts are numbered shows as well.
            void Numbered(GameObject copy)
            {
                copies.Add(copy);
                numbers.Add(copy.Id);
                foreach (var part in copy.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    numbers.Add(part.GameObject.Id);
            }
            Numbered(world.Instantiate(puddle, Vector3.Zero, Quaternion.Identity));
            // Takes a number between the two copies. If Prepare gave its copies their numbers
            // early, this object and the second copy would be numbered differently from the run
            // without it.
            numbers.Add(new GameObject(world, "Between").Id);
            Numbered(world.Instantiate(puddle, Vector3.One, Quaternion.Identity));
            // 90 steps are 1.8 s, past the one-second lifetime. Of the three requests below, two
            // are met by the kept copies and the third by a copy made ahead or built then.
            host.Step(90); // both are kept again
            Numbered(world.Instantiate(puddle, Vector3.Zero, Quaternion.Identity));
            Numbered(world.Instantiate(puddle, Vector3.Zero, Quaternion.Identity));
            Numbered(world.Instantiate(puddle, Vector3.Zero, Quaternion.Identity));
            return (numbers, copies, world);
        }

        var built = Play(0, Puddle());
        var made = Play(ahead, Puddle());

        Assert.Equal(built.Numbers, made.Numbers);
        Assert.All(made.Copies, copy => Assert.True(copy.ActiveSelf));
        // Five copies are noted in total, two before the wait and three after it. Two of the five
        // are repeats, so three are distinct and 5 = 3 + 2.
        Assert.Equal(made.Copies.Count, made.Copies.Distinct().Count() + 2); // the two kept ones came back
    }

    /// <summary>
    /// Each wave asks for three splashes. One made ahead leaves two to be built in the first wave;
    /// four leave a spare in the pile, which must not disturb the seeding either.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Copies_made_ahead_throw_the_same_particles_as_copies_built_then(int ahead)
    {
        // Splashes come out in the same frames as the first burst of an emitter built after the
        // copies were made ahead: each emitter is seeded at its first emission in list order, so
        // one made ahead must not be listed before it.
        static List<string> Play(int ahead)
        {
            var host = TestWorlds.Host(seed: 5);
            var world = host.World;
            // A lifetime of 0.2 s is 10 steps, so the 21 steps of a wave end the splashes before
            // the next wave asks for them.
            var splash = Spark(lifetime: 0.2f);
            world.Prepare(splash, ahead);
            var thrown = new List<string>();
            for (int wave = 0; wave < 3; wave++)
            {
                var other = new GameObject(world, "Other");
                var burst = other.AddComponent<ParticleEmitter>();
                burst.RateOverTime = 0f;
                burst.AddBurst(0f, 5);
                var copies = Enumerable.Range(0, 3).Select(i => world.Instantiate(splash, new Vector3(i, 0f, wave), Quaternion.Identity)).ToList();
                host.Step();
                // Velocities are compared because they come from the emitter's seed: an emitter
                // seeded in another turn would throw differently. The separate burst is noted too,
                // as its seed shifts if a splash goes ahead of it.
                foreach (var emitter in copies.Select(EmitterOf).Append(burst))
                    thrown.Add(string.Join(" ", emitter.Particles.ToArray().Select(p => p.Velocity)));
                host.Step(20); // the splashes are kept again
            }
            return thrown;
        }

        Assert.Equal(Play(0), Play(ahead));
    }

    private sealed class Ticker : Behaviour
    {
        public override void Update()
        {
        }
    }

    /// <summary>A chime: a behaviour that only acts when switched on, lasting one second.</summary>
    private static Template Chime() => new("Chime", root => root.AddComponent<Lives>()) { Reused = true, Lifetime = 1f };

    [Fact]
    public void A_copy_made_ahead_wakes_only_when_it_first_comes_out()
    {
        var host = TestWorlds.Host();
        var world = host.World;
        var chime = Chime();
        world.Prepare(chime, 2);
        // Runs a frame while both copies wait, so a copy that took part in it would show a wake or
        // an extra switching on or off below.
        host.Step();
        var first = world.Instantiate(chime, Vector3.Zero, Quaternion.Identity);
        var lives = first.GetComponent<Lives>()!;
        // No OnDisable is counted, so being made ahead must not look to the behaviour like a life
        // that was switched on and off again.
        Assert.Equal((1, 1, 0), (lives.Awakes, lives.Enables, lives.Disables));
        var second = world.Instantiate(chime, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.Equal((1, 1), (second.GetComponent<Lives>()!.Awakes, second.GetComponent<Lives>()!.Enables));
        host.Step(70); // both kept again
        // Pins the order of the pile: of the two copies kept together, the one handed out later
        // comes back first.
        Assert.Same(second, world.Instantiate(chime, Vector3.Zero, Quaternion.Identity));
        Assert.Equal((1, 2, 1), (second.GetComponent<Lives>()!.Awakes, second.GetComponent<Lives>()!.Enables, second.GetComponent<Lives>()!.Disables));
    }

    /// <summary>Writes down, into a log shared by every copy, when it wakes, starts, steps and hears of a volume, by object number.</summary>
    private sealed class Diary : Behaviour
    {
        /// <summary>
        /// Must be set before Awake runs, because Awake already writes to it.
        /// </summary>
        public List<string>? Log;
        /// <summary>
        /// Worked out anew for every line, so an entry shows the number the object had at that
        /// moment.
        /// </summary>
        private string Me => $"{GameObject.Name}#{GameObject.Id}";
        public override void Awake() => Log!.Add($"{Me} awake");
        /// <summary>
        /// The drawn number is part of the line, so a start that comes in another order, or an
        /// extra draw before it, changes the log.
        /// </summary>
        public override void Start() => Log!.Add($"{Me} start {Random.Range(0, 1000)}");
        public override void Update() => Log!.Add($"{Me} update");
        public override void OnTriggerEnter(Shamble.Platform.Physics.Collider other) => Log!.Add($"{Me} enter {other.Name}#{other.GameObject.Id}");
    }

    /// <summary>An object with a diary, awake.</summary>
    private static GameObject Kept(World world, string name, List<string> log)
    {
        var kept = new GameObject(world, name);
        // Switched off before the diary is added, so that Awake waits until Log is set; on an
        // active object it could run inside AddComponent and find no log.
        kept.SetActive(false);
        kept.AddComponent<Diary>().Log = log;
        kept.SetActive(true);
        return kept;
    }

    /// <summary>A unit: a body with a trigger ball and a diary at the root, and a solid part on a child with a diary of its own.</summary>
    private static Template Walker(List<string> log) => new("Walker", root =>
    {
        var body = root.AddComponent<Shamble.Platform.Physics.Rigidbody>();
        body.IsKinematic = true;
        var ball = root.AddComponent<Shamble.Platform.Physics.SphereCollider>();
        ball.Radius = 1f;
        ball.IsTrigger = true;
        root.AddComponent<Diary>().Log = log;
        var arm = new GameObject(root.World, "Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        arm.AddComponent<Shamble.Platform.Physics.BoxCollider>().Size = new Vector3(0.2f);
        arm.AddComponent<Diary>().Log = log;
        // A part switched off by the build. Its diary should stay silent when the unit comes out,
        // which shows that waking a unit leaves such parts asleep.
        var off = new GameObject(root.World, "Spare", root.Transform);
        off.SetActive(false);
        off.AddComponent<Diary>().Log = log;
    }) { Reused = true, Rest = 0.25f, Renew = static _ => { } };

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_unit_made_ahead_comes_out_as_a_unit_built_then(int ahead)
    {
        // Units walking into a watched ground among others built in between: the same numbers, the
        // same wakes, starts and draws, the same steps in the same order and the same reports.
        static (List<string> Log, List<string> Numbers) Play(int ahead)
        {
            var host = TestWorlds.Host(seed: 3);
            var world = host.World;
            var log = new List<string>();
            var walker = Walker(log);
            world.Prepare(walker, ahead);
            var ground = Kept(world, "Ground", log);
            // The box reaches from -15 to 15 along x and z and half a unit above and below zero,
            // so the trigger balls of all units placed below overlap it.
            ground.AddComponent<Shamble.Platform.Physics.BoxCollider>().Size = new Vector3(30f, 1f, 30f);
            var numbers = new List<string>();
            var copies = new List<GameObject>();
            for (int wave = 0; wave < 3; wave++)
            {
                for (int i = 0; i < 2; i++)
                {
                    copies.Add(world.Instantiate(walker, new Vector3(i * 3f, 0f, wave), Quaternion.Identity));
                    // Built between the units, so numbers, wakes and updates of units and other
                    // objects interleave; a unit listed or numbered early would change the log.
                    Kept(world, "Between", log);
                }
                host.Step(3);
                // A draw from the world's own random numbers shows whether both runs have used up
                // equally many so far.
                log.Add($"draw {world.Random.Range(0, 1000)}");
                // Units stay on from wave to wave, so two, then three, then four copies are noted.
                // Volume numbers and registration are compared as well as object numbers.
                foreach (var copy in copies)
                    foreach (var volume in copy.GetComponentsInChildren<Shamble.Platform.Physics.Collider>(includeInactive: true))
                        numbers.Add($"{volume.Name}#{volume.GameObject.Id} volume {volume.Id} {volume.IsRegistered}");
                // The oldest unit is released, and 20 steps (0.4 s) outlast its rest of 0.25 s, so
                // later waves mix reused units with made or built ones.
                world.Release(copies[0]);
                copies.RemoveAt(0);
                host.Step(20); // kept and rested: the next wave takes it again
            }
            return (log, numbers);
        }

        var built = Play(0);
        var made = Play(ahead);
        Assert.Equal(built.Log, made.Log);
        Assert.Equal(built.Numbers, made.Numbers);
        // Guards against two equal logs that hold no contact at all: the units must really have
        // met the ground.
        Assert.Contains(built.Log, line => line.Contains("enter Ground", StringComparison.Ordinal));
    }

    [Fact]
    public void A_unit_made_ahead_takes_no_part_in_the_frame_until_it_first_comes_out()
    {
        var host = TestWorlds.Host();
        var world = host.World;
        var log = new List<string>();
        var walker = Walker(log);
        world.Prepare(walker, 2);
        var zone = Kept(world, "Zone", log);
        var ball = zone.AddComponent<Shamble.Platform.Physics.SphereCollider>();
        ball.Radius = 5f;
        ball.IsTrigger = true;
        zone.AddComponent<Shamble.Platform.Physics.Rigidbody>().IsKinematic = true;
        host.Step(5);
        // A waiting unit that woke, started, updated or met the zone would write a line of its own
        // beginning with Walker# or Arm#.
        Assert.DoesNotContain(log, line => !line.StartsWith("Zone#", StringComparison.Ordinal));

        var first = world.Instantiate(walker, Vector3.Zero, Quaternion.Identity);
        host.Step();
        // The root wakes before its arm, and the arm has the number right after the root's, as if
        // both had been built at this moment.
        Assert.Equal([$"Walker#{first.Id} awake", $"Arm#{first.Id + 1} awake"], log.Where(line => line.EndsWith(" awake", StringComparison.Ordinal) && !line.StartsWith("Zone#", StringComparison.Ordinal))); // the spare part stays asleep
        Assert.Contains(log, line => line.StartsWith($"Zone#{zone.Id} enter ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_made_ahead_comes_out_under_a_parent_as_one_built_there(bool parentActive)
    {
        // A part given to a unit that is switched off while it is made ready (a townsperson's
        // torch): it wakes with its new owner, not before.
        static (List<string> Log, List<string> Placement) Play(int ahead, bool parentActive)
        {
            var host = TestWorlds.Host(seed: 4);
            var world = host.World;
            var log = new List<string>();
            var walker = Walker(log);
            world.Prepare(walker, ahead);
            var owner = Kept(world, "Owner", log);
            // With false the owner is switched off before the part arrives, so the part must not
            // wake until the owner is switched on below.
            owner.SetActive(parentActive);
            var part = world.Instantiate(walker, owner.Transform);
            // Noted before the owner is switched on: number, parent, local place, whether it is
            // active, and whether it is wrongly listed among the scene's roots.
            var placement = new List<string>
            {
                $"{part.Id} {part.Transform.Parent?.GameObject.Name} {part.Transform.LocalPosition} {part.ActiveInHierarchy} {world.Scenes.Active.RootObjects.Contains(part)}",
            };
            // A marker in the log: wakes before and after the owner is switched on fall on
            // different sides of it, so comparing the logs compares their timing too.
            log.Add("owner on");
            owner.SetActive(true);
            host.Step(2);
            return (log, placement);
        }

        Assert.Equal(Play(0, parentActive).Log, Play(2, parentActive).Log);
        Assert.Equal(Play(0, parentActive).Placement, Play(2, parentActive).Placement);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_copy_built_switched_off_comes_out_switched_off_and_asleep(int ahead)
    {
        var host = TestWorlds.Host();
        var waiting = new Template("Waiting", root =>
        {
            root.AddComponent<Lives>();
            // The build itself switches the root off, so Instantiate must keep that state and not
            // wake the copy, whether it was made ahead or built then.
            root.SetActive(false);
        });
        host.World.Prepare(waiting, ahead);
        var copy = host.World.Instantiate(waiting, Vector3.Zero, Quaternion.Identity);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Lives>()!.Awakes);
        copy.SetActive(true);
        Assert.Equal((1, 1), (copy.GetComponent<Lives>()!.Awakes, copy.GetComponent<Lives>()!.Enables));
    }

    [Fact]
    public void A_template_that_builds_outside_its_copy_cannot_be_made_ahead()
    {
        var world = TestWorlds.Host().World;
        // The build makes an object without the root as its parent, so it would be left in the
        // world outside the copy; Prepare refuses such a template.
        Assert.Throws<ArgumentException>(() => world.Prepare(new Template("Litter", root => new GameObject(root.World, "Elsewhere")), 1));
        // A proper template can still be prepared in the same world after the refusal.
        world.Prepare(Spark(), 1);
    }

    private static Quaternion Yaw(float degrees) => Maths.GameMath.Yaw(degrees);
}
