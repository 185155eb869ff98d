/*
 * Plays clips on characters in a headless world and checks the joint angles and world positions
 * that come out. The Character helper puts an AnimationPlayer and a rig on one object; a test then
 * starts a clip, steps the host and reads LastPose or the joint transforms. The last test drives
 * the rig from an Animator instead. A step is 0.02 s, so the step counts decide which moment of a
 * clip is checked.
 */
using Shamble.Game.Templates;
using System.Numerics;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.Templates;

public sealed class CharacterRigTests
{
    private static (Platform.Hosting.HeadlessHost Host, CharacterRig Rig, AnimationPlayer Player) Character(CharacterLook look)
    {
        var host = CharacterWorlds.Host();
        var root = new GameObject(host.World, "Townsperson");
        var player = root.AddComponent<AnimationPlayer>();
        var rig = CharacterBuilder.Build(root, look);
        rig.AlwaysPosed = true; // a headless world poses no one else
        return (host, rig, player);
    }

    /// <summary>
    /// World height of the foot: the point one leg length below the leg's own origin, carried
    /// through the joint's rotation and its parents.
    /// </summary>
    private static float Sole(CharacterRig rig, Transform leg) => leg.TransformPoint(new Vector3(0f, -rig.LegLength, 0f)).Y;

    [Fact]
    public void Walking_swings_the_legs_opposite_ways_with_the_feet_kept_on_the_ground()
    {
        var (host, rig, player) = Character(CharacterLook.Townsperson(3));
        player.Play("Walk");
        // Checked on each of 50 frames, 1 s of walking, so that a foot that sinks or floats in
        // mid-stride is caught too.
        for (int i = 0; i < 50; i++)
        {
            host.Step();
            var pose = rig.LastPose;
            Assert.Equal(-pose.LeftLegPitch, pose.RightLegPitch, 3);
            // Only the lower sole has to touch the ground, within 0.01; the other may be lifted.
            float lowest = MathF.Min(Sole(rig, rig.LeftLeg!), Sole(rig, rig.RightLeg!));
            Assert.InRange(lowest, -0.01f, 0.01f);
        }
        host.Step(12); // a quarter pass: the left leg is forward
        Assert.True(rig.LeftLeg!.TransformPoint(new Vector3(0f, -rig.LegLength, 0f)).Z > 0.2f);
    }

    [Fact]
    public void Death_falls_and_stays_down()
    {
        var (host, rig, player) = Character(CharacterLook.Cowboy());
        float standingHead = rig.Head!.Position.Y;
        player.Play("Death");
        host.Step(10);
        Assert.True(rig.Head.Position.Y > 0.5f * standingHead); // still falling
        // Four more seconds let the clip run out. IsPlaying must then be false while the body
        // still lies where the clip left it.
        host.Step(200);
        Assert.False(player.IsPlaying("Death"));
        Assert.True(rig.Head.Position.Y < 0.5f);
        Assert.True(rig.Head.Position.Z < -1f); // fell backwards
    }

    [Fact]
    public void Rising_from_the_ground_starts_buried_and_ends_standing()
    {
        var (host, rig, player) = Character(CharacterLook.Zombie());
        player.Play("RiseZombie");
        host.Step();
        Assert.True(rig.Head!.Position.Y < 0.3f);
        host.Step(100);
        Assert.InRange(rig.Hips!.Position.Y, -0.05f, 0.05f);
        Assert.True(rig.Head.Position.Y > 1.3f);
    }

    [Fact]
    public void Cross_fade_blends_the_pose_between_the_two_clips()
    {
        var (host, rig, player) = Character(CharacterLook.Zombie());
        player.Play("Dead");
        host.Step(60);
        // Read before the fade starts, because LastPose moves on with the next step.
        float lying = rig.LastPose.HipsPitch;
        Assert.True(lying > 80f); // face down

        player.CrossFade("Rise", 0.4f);
        // Ten steps are 0.2 s of a 0.4 s fade, so both clips weigh one half. Rise has itself run
        // for those 0.2 s, so its expected pose is taken at 0.2 divided by its length, not at its
        // start.
        host.Step(10); // half the fade; rising starts from lying on the back
        float rising = ClipPoses.Rise(0.2f / Clips.DefaultLength("Rise"), RigStance.Shambling).HipsPitch;
        Assert.Equal((lying + rising) / 2f, rig.LastPose.HipsPitch, 1);
        host.Step(100);
        Assert.Equal(0f, rig.LastPose.HipsPitch, 3);
    }

    [Theory]
    [InlineData("Attack", "RightArmPitch", 140f)]
    [InlineData("Throw", "RightArmPitch", 140f)]
    [InlineData("BurnRun", "LeftArmPitch", 130f)]
    [InlineData("Shoot", "LeftArmPitch", 80f)]
    [InlineData("Repair", "BodyPitch", 30f)]
    [InlineData("Agonizing", "BodyPitch", 30f)]
    public void Each_action_reaches_its_telling_pose_during_a_pass(string clip, string joint, float atLeast)
    {
        var (host, rig, player) = Character(CharacterLook.Builder());
        player.Play(clip);
        // The joint is looked up by name, so the strings in the data rows must match public fields
        // of RigPose exactly.
        var field = typeof(RigPose).GetField(joint)!;
        // Starts at the lowest float so that the first sample replaces it even when the angle is
        // negative. Only the peak over 60 frames, 1.2 s, is judged.
        float most = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            most = MathF.Max(most, (float)field.GetValue(rig.LastPose)!);
        }
        Assert.True(most >= atLeast, $"{clip}: {joint} reached only {most}");
    }

    [Fact]
    public void Rig_follows_the_animator_state_on_its_object()
    {
        var host = CharacterWorlds.Host();
        var root = new GameObject(host.World, "Leader");
        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController().AddState("Idle", "Idle").AddState("Run", "Run")
            .AddTransition("Idle", "Run", AnimatorCondition.IfTrue("Run"));
        var rig = CharacterBuilder.Build(root, CharacterLook.Leader());
        rig.AlwaysPosed = true;
        // Set before the first step, so the Idle to Run transition can be taken as soon as the
        // host runs.
        animator.SetBool("Run", true);
        host.Step(37); // a quarter into a pass
        // The absolute value leaves open which leg leads.
        Assert.True(MathF.Abs(rig.LastPose.LeftLegPitch) > 20f);
        Assert.True(rig.LastPose.BodyPitch > 10f);
    }
}
