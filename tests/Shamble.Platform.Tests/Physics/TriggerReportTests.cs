/*
 * Drives small headless physics worlds and checks which enter, exit and collision reports reach
 * each object. Most tests build zones, units and walls through the fixtures, step the host, change
 * one thing, step again and compare the logs. A log is a list of strings in order of arrival, so
 * comparing it whole catches a missing, repeated or misordered report. The crowd tests at the end
 * work at scale: one compares the reports with a brute-force search over all pairs, the other
 * measures what a warmed-up step allocates.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;
using static Shamble.Platform.Tests.Physics.PhysicsFixtures;

namespace Shamble.Platform.Tests.Physics;

public sealed class TriggerReportTests
{
    /// <summary>
    /// The ways an overlap can end. A new value needs a case in the switch, a decision in
    /// endedStillListens and its own pair of data rows, one for each side.
    /// </summary>
    public enum Ending
    {
        MovedAway,
        VolumeSwitchedOff,
        ObjectDeactivated,
        ObjectDestroyed,
        VolumeDestroyed,
    }

    /// <summary>
    /// Each ending runs twice, once applied to the unit, which has the body, and once to the static
    /// zone, because both sides must hear the leave whichever of them caused it.
    /// </summary>
    [Theory]
    [InlineData(Ending.MovedAway, true)]
    [InlineData(Ending.VolumeSwitchedOff, true)]
    [InlineData(Ending.ObjectDeactivated, true)]
    [InlineData(Ending.ObjectDestroyed, true)]
    [InlineData(Ending.VolumeDestroyed, true)]
    [InlineData(Ending.MovedAway, false)]
    [InlineData(Ending.VolumeSwitchedOff, false)]
    [InlineData(Ending.ObjectDeactivated, false)]
    [InlineData(Ending.ObjectDestroyed, false)]
    [InlineData(Ending.VolumeDestroyed, false)]
    public void Both_sides_hear_enter_and_leave_once_however_the_overlap_ends(Ending ending, bool endTheUnitsSide)
    {
        var host = TestWorlds.Host();
        var zone = Zone(host.World, "Zone", Vector3.Zero, 2f);
        // One metre from the centre of a ball of radius 2, so the capsule overlaps the zone from
        // the first step.
        var unit = Unit(host.World, "Unit", new Vector3(1, 0, 0));

        // Five steps with a lasting overlap, so a report repeated on each step would show up as
        // extra entries.
        host.Step(5);
        Assert.Equal(["Enter Unit"], zone.Log());
        Assert.Equal(["Enter Zone"], unit.Log());

        var ended = endTheUnitsSide ? unit : zone;
        var other = endTheUnitsSide ? zone : unit;
        // The list is taken before the ending, so it can still be read after the object and its
        // ReportLog have been destroyed.
        var endedLog = ended.Log();
        switch (ending)
        {
            case Ending.MovedAway:
                // 20 m is far beyond the 2 m zone radius plus the 0.4 m capsule radius, whichever
                // side moves.
                ended.Transform.Position += new Vector3(0, 0, 20);
                break;
            case Ending.VolumeSwitchedOff:
                ended.GetComponent<Collider>()!.Enabled = false;
                break;
            case Ending.ObjectDeactivated:
                ended.SetActive(false);
                break;
            case Ending.ObjectDestroyed:
                host.World.Destroy(ended);
                break;
            case Ending.VolumeDestroyed:
                // Destroys the collider component alone. The object and its ReportLog live on,
                // which is why this ending counts as still listening, unlike ObjectDestroyed.
                host.World.Destroy(ended.GetComponent<Collider>());
                break;
        }
        host.Step(5);

        // The untouched side must hear both changes for all five endings. With ObjectDestroyed on
        // the unit's side, the zone's log reads "Enter Unit", "Exit Unit", while the unit's own
        // log stops at "Enter Zone".
        Assert.Equal(["Enter " + ended.Name, "Exit " + ended.Name], other.Log());
        // The ended side hears the leave only while its behaviours still run.
        bool endedStillListens = ending is Ending.MovedAway or Ending.VolumeSwitchedOff or Ending.VolumeDestroyed;
        Assert.Equal(endedStillListens ? ["Enter " + other.Name, "Exit " + other.Name] : ["Enter " + other.Name], endedLog);
    }

    [Fact]
    public void Leaving_and_coming_back_reports_each_change_once()
    {
        var host = TestWorlds.Host();
        var zone = Zone(host.World, "Zone", Vector3.Zero, 2f);
        var unit = Unit(host.World, "Unit", new Vector3(1, 0, 0));
        var collider = unit.GetComponent<Collider>()!;

        host.Step(3);
        collider.Enabled = false;
        host.Step(3);
        collider.Enabled = true;
        host.Step(3);
        // 10 m is out of reach of the zone, and -1 below is back inside it on the other side, so
        // switching the volume and moving it are both tried as causes.
        unit.Transform.Position = new Vector3(10, 0, 0);
        host.Step(3);
        unit.Transform.Position = new Vector3(-1, 0, 0);
        host.Step(3);

        // Five phases of three steps, each changing the overlap once, give five entries: in,
        // switched off, switched on, moved out, moved back.
        Assert.Equal(["Enter Unit", "Exit Unit", "Enter Unit", "Exit Unit", "Enter Unit"], zone.Log());
        Assert.Equal(["Enter Zone", "Exit Zone", "Enter Zone", "Exit Zone", "Enter Zone"], unit.Log());
    }

    [Fact]
    public void Volumes_without_a_body_and_volumes_of_one_body_never_report_each_other()
    {
        var host = TestWorlds.Host();
        var zone = Zone(host.World, "Zone", Vector3.Zero, 2f);
        // The wall overlaps the zone at the origin, but neither has a body, so the pair must stay
        // silent. The unit stands 20 m off, out of reach of both.
        var wall = Wall(host.World, "Wall", Vector3.Zero, new Vector3(1, 1, 1));
        var unit = Unit(host.World, "Unit", new Vector3(20, 0, 0));
        // The unit's own chase volume on a child object belongs to the unit's body.
        var chase = new GameObject(host.World, "Chase", unit.Transform);
        var sphere = chase.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 3f;
        chase.AddComponent<ReportLog>();

        host.Step(5);

        // The collider on the child resolves to the Rigidbody on its parent. That shared body is
        // what keeps the chase ball and the unit's capsule from reporting each other.
        Assert.Same(unit.GetComponent<Rigidbody>(), sphere.AttachedRigidbody);
        Assert.Empty(zone.Log());
        Assert.Empty(wall.Log());
        Assert.Empty(unit.Log());
        Assert.Empty(chase.Log());
    }

    [Fact]
    public void A_volume_whose_body_is_removed_becomes_static_and_leaves_static_triggers()
    {
        var host = TestWorlds.Host();
        var zone = Zone(host.World, "Zone", Vector3.Zero, 2f);
        var unit = Unit(host.World, "Unit", Vector3.Zero);
        host.Step(2);

        // The body alone goes; the capsule stays where it was, still inside the zone. The exit
        // expected below therefore comes from the pair having no body left, not from any movement.
        host.World.Destroy(unit.GetComponent<Rigidbody>());
        host.Step(2);

        Assert.Null(unit.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(["Enter Unit", "Exit Unit"], zone.Log());
    }

    [Fact]
    public void A_volume_moved_under_a_body_belongs_to_it_from_the_next_step()
    {
        var host = TestWorlds.Host();
        var zone = Zone(host.World, "Zone", Vector3.Zero, 2f);
        // The torch lies inside the zone from the start, but with no body on either side nothing
        // is reported until it is moved under the unit.
        var torch = Zone(host.World, "Torch", Vector3.Zero, 0.3f);
        var unit = Unit(host.World, "Unit", new Vector3(20, 0, 0));
        host.Step(2);
        Assert.Empty(zone.Log());

        // Keeping the world position leaves the torch at the origin while its new parent is 20 m
        // away. The change of owner is then the sole reason for the enter report.
        torch.Transform.SetParent(unit.Transform, worldPositionStays: true);
        host.Step(2);

        Assert.Same(unit.GetComponent<Rigidbody>(), torch.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(["Enter Torch"], zone.Log());
    }

    [Fact]
    public void A_unit_pressed_against_a_wall_reports_one_collision_to_both_sides()
    {
        var host = TestWorlds.Host();
        // The wall is 1 m thick around x = 2, so its near face is at x = 1.5 and a capsule of
        // radius 0.4 touches it at about x = 1.1.
        var wall = Wall(host.World, "Wall", new Vector3(2, 0, 0), new Vector3(1, 3, 6));
        var unit = Unit(host.World, "Unit", Vector3.Zero);

        for (int i = 0; i < 100; i++)
        {
            // Moves 0.06 m per pass, so the unit reaches the wall at about the 19th pass and is
            // pushed into it for the rest. One logged hit at the end shows that continued pressing
            // is not a new collision.
            unit.Transform.Translate(new Vector3(3f * 0.02f, 0, 0));
            host.Step();
        }

        Assert.Equal(["Hit Wall"], unit.Log());
        Assert.Equal(["Hit Unit"], wall.Log());
    }

    /// <summary>
    /// Destroys its target from inside a report, so the world changes while the reports of that
    /// step are being handed out.
    /// </summary>
    private sealed class Destroyer : Behaviour
    {
        /// <summary>
        /// Set right after the component is added and before the first step, since the first enter
        /// report already uses it.
        /// </summary>
        public GameObject? Target;

        public override void OnTriggerEnter(Collider other) => World.Destroy(Target);
    }

    [Fact]
    public void A_volume_destroyed_by_a_report_of_the_same_step_is_entered_and_left_in_balance()
    {
        var host = TestWorlds.Host();
        var zone = Zone(host.World, "Zone", Vector3.Zero, 2f);
        // Eater and victim stand 2 m apart with radii of 0.4, so they do not touch each other, yet
        // both overlap the zone. The eater's own enter report is what destroys the victim.
        var eater = Unit(host.World, "Eater", new Vector3(-1, 0, 0));
        var victim = Unit(host.World, "Victim", new Vector3(1, 0, 0));
        eater.AddComponent<Destroyer>().Target = victim;

        host.Step(5);

        Assert.True(victim.IsDestroyed);
        var log = zone.Log();
        Assert.Equal(1, log.Count(r => r == "Enter Eater"));
        // Whether the zone heard the victim arrive depends on report order; a leave comes exactly when an enter did.
        Assert.Equal(log.Count(r => r == "Enter Victim"), log.Count(r => r == "Exit Victim"));
        // Together with the equality above, this allows two outcomes: no enter and no exit, or one
        // of each.
        Assert.True(log.Count(r => r == "Enter Victim") <= 1);
    }
}

public sealed class CrowdReportTests
{
    /// <summary>
    /// Compares the reports with a plain test of all pairs, so a pair that the faster search
    /// misses, invents or repeats makes the test fail.
    /// </summary>
    [Fact]
    public void A_crowd_on_the_grid_reports_exactly_the_overlapping_pairs_once()
    {
        // Seeded clutter of trigger balls and boxes, small and city-sized, half of them on bodies.
        var host = TestWorlds.Host(seed: 11);
        var world = host.World;
        var random = new Maths.GameRandom(11);
        var colliders = new List<Collider>();
        // The index picks the kind: multiples of 4 are boxes, multiples of 40 are the huge ones,
        // and even numbers get a body. Thus V40 is a huge box with a body, V6 a ball with a body
        // and V7 a static ball. The names must stay unique, as pairs are identified by them.
        for (int i = 0; i < 250; i++)
        {
            var obj = new GameObject(world, "V" + i);
            obj.Transform.Position = new Vector3(random.Range(-40, 40), random.Range(-1, 1), random.Range(-40, 40));
            Collider c;
            if (i % 4 == 0)
            {
                var box = obj.AddComponent<BoxCollider>();
                box.Size = i % 40 == 0 ? new Vector3(random.Range(40, 90), 2, random.Range(40, 90)) : new Vector3(random.Range(0.5f, 4), 2, random.Range(0.5f, 4));
                obj.Transform.Rotation = Maths.GameMath.Yaw(random.Range(0, 90));
                c = box;
            }
            else
            {
                var ball = obj.AddComponent<SphereCollider>();
                ball.Radius = random.Range(0.3f, 3f);
                c = ball;
            }
            c.IsTrigger = true;
            if (i % 2 == 0)
                obj.AddComponent<Rigidbody>();
            obj.AddComponent<ReportLog>();
            colliders.Add(c);
        }

        host.Step(3);

        // Each pair is visited in both orders, so one overlap adds two entries, one for each
        // listener. Pairs without any body are left out, matching the rule that static volumes do
        // not report each other.
        var expected = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var a in colliders)
            foreach (var b in colliders)
                if (a != b && (a.AttachedRigidbody != null || b.AttachedRigidbody != null)
                    && Contacts.Depth(a.ComputeShape(), b.ComputeShape(), out _) > 0f)
                    expected.Add(a.Name + " enters " + b.Name);
        // Rewrites each log entry into the form of the expected set: "Enter V7" in the log of V2
        // becomes "V2 enters V7". An exit report would pass through unchanged and fail the
        // comparison.
        var reported = new List<string>();
        foreach (var c in colliders)
            foreach (var report in c.GameObject.Log())
                reported.Add(report.Replace("Enter ", c.Name + " enters ", StringComparison.Ordinal));

        // Guards against passing on an almost empty scene.
        Assert.True(expected.Count > 200, "the crowd is dense enough to mean something");
        // The counts are compared on the list, because the set built below would hide a report
        // that came twice.
        Assert.Equal(expected.Count, reported.Count);
        Assert.Equal(expected, new SortedSet<string>(reported, StringComparer.Ordinal));
    }

    /// <summary>
    /// Counts reports instead of logging them: the strings and growing list of ReportLog would
    /// themselves allocate and spoil the measurement.
    /// </summary>
    private sealed class ReportCounter : Behaviour
    {
        public int Reports;

        public override void OnTriggerEnter(Collider other) => Reports++;

        public override void OnTriggerExit(Collider other) => Reports++;

        public override void OnCollisionEnter(Collision collision) => Reports++;
    }

    [Fact]
    public void A_physics_step_allocates_nothing_once_warmed_up()
    {
        var host = TestWorlds.Host();
        var world = host.World;
        var units = new List<GameObject>();
        for (int i = 0; i < 60; i++)
        {
            var unit = new GameObject(world, "U" + i);
            // Ten columns and six rows, 1.5 m apart. The division is between integers, so unit 23
            // stands at x = 4.5, z = 3.
            unit.Transform.Position = new Vector3(i % 10 * 1.5f, 0, i / 10 * 1.5f);
            unit.AddComponent<CapsuleCollider>();
            unit.AddComponent<Rigidbody>();
            unit.AddComponent<ReportCounter>();
            var chase = new GameObject(world, "Chase", unit.Transform);
            var ball = chase.AddComponent<SphereCollider>();
            ball.IsTrigger = true;
            ball.Radius = 2f;
            chase.AddComponent<ReportCounter>();
            units.Add(unit);
        }
        var wall = new GameObject(world, "Wall");
        wall.Transform.Position = new Vector3(7, 0, 4);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 3, 2);
        wall.AddComponent<ReportCounter>();
        // Copied before the walk, which overwrites the positions it is measured from.
        var homes = units.Select(u => u.Transform.Position).ToArray();
        // Shared by both calls of Walk, so the measured frames carry on the circles where the
        // warm-up stopped instead of jumping back.
        int frame = 0;
        void Walk(int frames)
        {
            // A circle takes 2π / 0.1, about 63 frames, so the 200 warm-up frames cover three
            // rounds and the 30 measured ones about half a round. The raycast is inside the loop,
            // so queries must be free of allocation too.
            for (int f = 0; f < frames; f++, frame++)
            {
                // Every unit walks a circle of 1 m, set by game code each frame; the circles overlap their neighbours'.
                for (int i = 0; i < units.Count; i++)
                    units[i].Transform.Position = homes[i] + new Vector3(MathF.Sin(frame * 0.1f + i), 0, MathF.Cos(frame * 0.1f + i));
                host.Step();
                world.Physics.Raycast(new Vector3(-5, 0.9f, 3), Vector3.UnitX, out _, 30f);
            }
        }
        // Warm up for whole rounds of the walk, so every buffer has reached the size the walk needs.
        Walk(200);

        // Counts this thread's allocations, so tests running on other threads do not disturb the
        // figure. Nothing but the walk belongs between the two readings, as an assertion there
        // could allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that collisions were really reported during the run, so the zero below is not that
        // of an idle world.
        Assert.True(wall.GetComponent<ReportCounter>()!.Reports > 0, "units ran into the wall");
        Assert.Equal(0, allocated);
    }
}
