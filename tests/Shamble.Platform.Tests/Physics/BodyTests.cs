/*
 * Checks how the physics step moves rigid bodies and corrects them against walls, each other and
 * the floor. Walking is imitated by shifting a unit's transform and then stepping the host, which
 * pushes the unit back out of whatever it entered. Expected stopping points follow from the
 * fixtures' unit, whose capsule keeps its centre 0.4 m from a wall and 0.8 m from another unit.
 * Other tests set a velocity or add forces and let the step do the moving.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;
using static Shamble.Platform.Tests.Physics.PhysicsFixtures;

namespace Shamble.Platform.Tests.Physics;

public sealed class BodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    public void A_capsule_unit_walking_into_a_wall_stops_at_its_face(float wallYaw)
    {
        var host = TestWorlds.Host();
        // A wall 1 m thick whose face towards the unit is 4.5 m ahead of it, however the wall is turned about its face normal
        // (turning it swings its long side through the unit's path, so the face is met at different spots).
        var wall = Wall(host.World, "Wall", new Vector3(5, 0, 0), new Vector3(1, 3, 8));
        wall.Transform.Rotation = Maths.GameMath.Euler(wallYaw, 0, 0);
        var unit = Unit(host.World, "Unit", Vector3.Zero);
        float furthest = 0f;

        // Game code moves the unit itself, 3 m/s for 4 s, straight at the wall.
        for (int frame = 0; frame < 200; frame++)
        {
            // 0.06 m a frame asks for 12 m in all, so the unit reaches the wall after about 70
            // frames and presses against it for the rest.
            unit.Transform.Translate(new Vector3(3f * 0.02f, 0, 0));
            host.Step();
            // Tracked after each step, because a unit that sank into the wall and was pushed out
            // later would still pass the check on its final position.
            furthest = MathF.Max(furthest, unit.Transform.Position.X);
        }

        // The wall's centre is at 5 and it is 1 m thick, so its face is at 4.5; less the 0.4 m
        // radius that gives 4.1.
        Assert.Equal(4.1f, unit.Transform.Position.X, 2);
        Assert.True(furthest < 4.1f + 0.01f, $"the unit reached {furthest}");
        Assert.Equal(0f, unit.Transform.Position.Z, 3);
    }

    /// <summary>
    /// The fence's near face is at 2 - 0.1 = 1.9, so a stopped unit rests at 1.5. With steps of 1.5
    /// m the second move goes from 1.5 to 3.0, clear past the fence, so a test of the end position
    /// alone would miss it and the path between has to count.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true)]  // a fast runner at a low frame rate: stopped at the fence
    [InlineData(1.5f, true)]
    [InlineData(8f, false)]   // a jump to a new place is not a walk: it lands beyond
    public void A_fast_unit_does_not_pass_a_thin_fence_but_a_jump_does(float stepLength, bool stopped)
    {
        var host = TestWorlds.Host();
        Wall(host.World, "Fence", new Vector3(2, 0, 0), new Vector3(0.2f, 1.5f, 6));
        var unit = Unit(host.World, "Unit", Vector3.Zero);
        // Runs once with the unit at rest, so the physics has seen its starting place before the
        // first move.
        host.Step();

        for (int frame = 0; frame < 6; frame++)
        {
            unit.Transform.Translate(new Vector3(stepLength, 0, 0));
            host.Step();
        }

        if (stopped)
            Assert.Equal(1.5f, unit.Transform.Position.X, 2);
        else
            Assert.True(unit.Transform.Position.X > 2.5f);
    }

    [Fact]
    public void A_unit_in_a_corner_is_kept_out_of_both_walls()
    {
        var host = TestWorlds.Host();
        Wall(host.World, "East", new Vector3(3, 0, 0), new Vector3(1, 3, 10));
        Wall(host.World, "North", new Vector3(0, 0, 3), new Vector3(10, 3, 1));
        var unit = Unit(host.World, "Unit", Vector3.Zero);

        for (int frame = 0; frame < 200; frame++)
        {
            unit.Transform.Translate(new Vector3(0.05f, 0, 0.05f));
            host.Step();
        }

        // 3 - 0.5 - 0.4 = 2.1 on both axes. Pushing the unit out of one wall must not drive it
        // into the other, though it is moved 10 m towards each.
        Assert.Equal(2.1f, unit.Transform.Position.X, 2);
        Assert.Equal(2.1f, unit.Transform.Position.Z, 2);
    }

    [Fact]
    public void Units_standing_on_one_spot_drift_apart_softly()
    {
        var host = TestWorlds.Host();
        var a = Unit(host.World, "A", Vector3.Zero);
        var b = Unit(host.World, "B", new Vector3(0.1f, 0, 0));

        host.Step();
        float afterOneStep = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        host.Step(50);
        float settled = Vector3.Distance(a.Transform.Position, b.Transform.Position);

        Assert.True(afterOneStep < 0.8f, "the push is soft, not all at once");
        Assert.True(settled > 0.79f, $"they end up apart: {settled}");
        // The two X positions sum to 0.1 at the start and still do at the end, so each unit takes
        // an equal share of the push.
        Assert.Equal(0f, a.Transform.Position.X + b.Transform.Position.X - 0.1f, 3);
    }

    [Fact]
    public void A_kinematic_body_is_never_pushed_but_pushes_loose_ones()
    {
        var host = TestWorlds.Host();
        var train = Unit(host.World, "Train", Vector3.Zero);
        train.GetComponent<Rigidbody>()!.IsKinematic = true;
        var unit = Unit(host.World, "Unit", new Vector3(0.5f, 0, 0));

        host.Step(3);

        // The train takes no share of the push, so the unit alone makes up the 0.8 m. One log
        // entry after three steps shows that the meeting is reported once, not per step.
        Assert.Equal(Vector3.Zero, train.Transform.Position);
        Assert.Equal(0.8f, unit.Transform.Position.X, 3);
        Assert.Equal(["Hit Unit"], train.Log());
    }

    /// <summary>
    /// With a mass of 2, Impulse and Force are divided by the mass (2 / 2 = 1), while
    /// VelocityChange and Acceleration are not and give 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 2f, 1f)]
    [InlineData(ForceMode.Acceleration, 2f, 2f)]
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float amount, float expectedSpeed)
    {
        var host = TestWorlds.Host();
        var obj = new GameObject(host.World, "Part");
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 2f;
        bool continuous = mode is ForceMode.Force or ForceMode.Acceleration;

        // A continuous force is held for one second, an instant one given once.
        for (int step = 0; step < (continuous ? 50 : 1); step++)
        {
            // Added again before each step because a continuous force acts for one step only: 50
            // steps of 0.02 s make up the second.
            body.AddForce(new Vector3(amount, 0, 0), mode);
            host.Step();
        }

        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
        Assert.True(obj.Transform.Position.X > 0f);
    }

    [Fact]
    public void Loose_debris_falls_turns_and_comes_to_rest_on_the_floor()
    {
        var host = TestWorlds.Host();
        var part = new GameObject(host.World, "Arm");
        part.Transform.Position = new Vector3(0, 3, 0);
        var ball = part.AddComponent<SphereCollider>();
        ball.Radius = 0.25f;
        var body = part.AddComponent<Rigidbody>();
        body.UseGravity = true;
        body.AddForce(new Vector3(1, 2, 0), ForceMode.Impulse);
        body.AddRelativeTorque(new Vector3(155, 0, 0));

        host.Step();
        Assert.NotEqual(Quaternion.Identity, part.Transform.Rotation);
        host.RunFor(4f);

        // A ball of radius 0.25 at rest has its centre 0.25 above the floor. The test adds no
        // floor of its own; the expected value places it at height 0.
        Assert.Equal(0.25f, part.Transform.Position.Y, 3);
        Assert.True(part.Transform.Position.X > 0.5f);
        Assert.True(body.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void A_destroyed_body_stops_moving_and_leaves_its_volume_static()
    {
        var host = TestWorlds.Host();
        var unit = Unit(host.World, "Unit", Vector3.Zero);
        var body = unit.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(1, 0, 0);
        host.Step(10);
        float x = unit.Transform.Position.X;

        // Destroys only the component, not its object: the collider lives on without a body, and
        // the old velocity moves nothing. The position is compared exactly because nothing should
        // write to it any more.
        host.World.Destroy(body);
        host.Step(10);

        Assert.True(body.IsDestroyed);
        Assert.Equal(x, unit.Transform.Position.X);
        Assert.Null(unit.GetComponent<Collider>()!.AttachedRigidbody);
    }
}
