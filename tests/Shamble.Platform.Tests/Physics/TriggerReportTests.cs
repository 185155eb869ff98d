using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;
using static Shamble.Platform.Tests.Physics.PhysicsFixtures;

namespace Shamble.Platform.Tests.Physics;

public sealed class TriggerReportTests
{
    public enum Ending
    {
        MovedAway,
        VolumeSwitchedOff,
        ObjectDeactivated,
        ObjectDestroyed,
        VolumeDestroyed,
    }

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
        var unit = Unit(host.World, "Unit", new Vector3(1, 0, 0));

        host.Step(5);
        Assert.Equal(["Enter Unit"], zone.Log());
        Assert.Equal(["Enter Zone"], unit.Log());

        var ended = endTheUnitsSide ? unit : zone;
        var other = endTheUnitsSide ? zone : unit;
        var endedLog = ended.Log();
        switch (ending)
        {
            case Ending.MovedAway:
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
                host.World.Destroy(ended.GetComponent<Collider>());
                break;
        }
        host.Step(5);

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
        unit.Transform.Position = new Vector3(10, 0, 0);
        host.Step(3);
        unit.Transform.Position = new Vector3(-1, 0, 0);
        host.Step(3);

        Assert.Equal(["Enter Unit", "Exit Unit", "Enter Unit", "Exit Unit", "Enter Unit"], zone.Log());
        Assert.Equal(["Enter Zone", "Exit Zone", "Enter Zone", "Exit Zone", "Enter Zone"], unit.Log());
    }

    [Fact]
    public void Volumes_without_a_body_and_volumes_of_one_body_never_report_each_other()
    {
        var host = TestWorlds.Host();
        var zone = Zone(host.World, "Zone", Vector3.Zero, 2f);
        var wall = Wall(host.World, "Wall", Vector3.Zero, new Vector3(1, 1, 1));
        var unit = Unit(host.World, "Unit", new Vector3(20, 0, 0));
        // The unit's own chase volume on a child object belongs to the unit's body.
        var chase = new GameObject(host.World, "Chase", unit.Transform);
        var sphere = chase.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 3f;
        chase.AddComponent<ReportLog>();

        host.Step(5);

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

        host.World.Destroy(unit.GetComponent<Rigidbody>());
        host.Step(2);

        Assert.Null(unit.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(["Enter Unit", "Exit Unit"], zone.Log());
    }

    [Fact]
    public void A_unit_pressed_against_a_wall_reports_one_collision_to_both_sides()
    {
        var host = TestWorlds.Host();
        var wall = Wall(host.World, "Wall", new Vector3(2, 0, 0), new Vector3(1, 3, 6));
        var unit = Unit(host.World, "Unit", Vector3.Zero);

        for (int i = 0; i < 100; i++)
        {
            unit.Transform.Translate(new Vector3(3f * 0.02f, 0, 0));
            host.Step();
        }

        Assert.Equal(["Hit Wall"], unit.Log());
        Assert.Equal(["Hit Unit"], wall.Log());
    }

    private sealed class Destroyer : Behaviour
    {
        public GameObject? Target;

        public override void OnTriggerEnter(Collider other) => World.Destroy(Target);
    }

    [Fact]
    public void A_volume_destroyed_by_a_report_of_the_same_step_is_entered_and_left_in_balance()
    {
        var host = TestWorlds.Host();
        var zone = Zone(host.World, "Zone", Vector3.Zero, 2f);
        var eater = Unit(host.World, "Eater", new Vector3(-1, 0, 0));
        var victim = Unit(host.World, "Victim", new Vector3(1, 0, 0));
        eater.AddComponent<Destroyer>().Target = victim;

        host.Step(5);

        Assert.True(victim.IsDestroyed);
        var log = zone.Log();
        Assert.Equal(1, log.Count(r => r == "Enter Eater"));
        // Whether the zone heard the victim arrive depends on report order; a leave comes exactly when an enter did.
        Assert.Equal(log.Count(r => r == "Enter Victim"), log.Count(r => r == "Exit Victim"));
        Assert.True(log.Count(r => r == "Enter Victim") <= 1);
    }
}
