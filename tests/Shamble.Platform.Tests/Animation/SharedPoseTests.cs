using System.Numerics;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Tests.Animation;

/// <summary>Seen characters at one place in a clip share its pose, worked out once a frame; the always posed and the cross-fading are posed exactly.</summary>
public sealed class SharedPoseTests
{
    /// <summary>Poses that tell the time they were asked for, counting the asks.</summary>
    private sealed class TimedPoses : IPoseLibrary
    {
        public int Asked;

        public RigPose Pose(string clip, float time, float length, RigStance stance)
        {
            Asked++;
            return new RigPose { BodyPitch = time, BodyYaw = length, BodyRoll = (float)stance };
        }

        public RigPose Standing(RigStance stance) => default;

        public float DefaultLength(string clip) => 0.6f;

        public bool LoopsByDefault(string clip) => true;
    }

    private static (HeadlessHost Host, TimedPoses Poses) SeenWorld()
    {
        var host = TestWorlds.Host();
        var poses = new TimedPoses();
        host.World.Animation.Poses = poses;
        host.World.Rendering.IsDrawn = true;
        var eye = new GameObject(host.World, "Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 2, -10); // looking along +Z at everyone
        return (host, poses);
    }

    private static (CharacterRig Rig, AnimationPlayer Player) Character(World world, float x, string clip = "Run")
    {
        var root = new GameObject(world, "Walker");
        root.Transform.Position = new Vector3(x, 0, 0);
        var player = root.AddComponent<AnimationPlayer>();
        var rig = root.AddComponent<CharacterRig>();
        player.Play(clip);
        return (rig, player);
    }

    [Fact]
    public void Seen_characters_at_one_step_of_a_clip_share_a_pose_worked_out_once_and_one_elsewhere_gets_its_own()
    {
        var (host, poses) = SeenWorld();
        var (first, firstClips) = Character(host.World, -2);
        var (alongside, alongsideClips) = Character(host.World, 0);
        var (later, laterClips) = Character(host.World, 2);
        var (read, readClips) = Character(host.World, 4);
        read.AlwaysPosed = true;
        host.Step();

        // After the next frame's 0.02 s: 0.1 s (step 24 of 144) for the first two, 0.32 s for the third.
        firstClips["Run"].Time = 0.08f;
        alongsideClips["Run"].Time = 0.0805f;
        laterClips["Run"].Time = 0.3f;
        readClips["Run"].Time = 0.0805f;
        poses.Asked = 0;
        host.Step();

        Assert.Equal(first.LastPose, alongside.LastPose);
        Assert.NotEqual(first.LastPose, later.LastPose);
        foreach (var (rig, clips) in new[] { (first, firstClips), (alongside, alongsideClips), (later, laterClips) })
            Assert.InRange(rig.LastPose.BodyPitch - clips["Run"].Time, -SharedPoses.StepSeconds / 2, SharedPoses.StepSeconds / 2);
        // The one a game rule reads is posed at its own time, not the step's.
        Assert.Equal(readClips["Run"].Time, read.LastPose.BodyPitch);
        Assert.Equal(3, poses.Asked);
        Assert.Equal(2, host.World.Animation.SharedPoseCount);
        Assert.Equal(4, host.World.Animation.RigsPosed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // headless: only the always posed
    public void Rigs_switched_off_are_not_posed_until_switched_on_again(bool drawn)
    {
        var (host, _) = SeenWorld();
        host.World.Rendering.IsDrawn = drawn;
        var rigs = Enumerable.Range(0, 4).Select(i => Character(host.World, i - 2f).Rig).ToArray();
        foreach (var rig in rigs)
            rig.AlwaysPosed = !drawn;
        int Posed()
        {
            host.Step();
            return host.World.Animation.RigsPosed;
        }
        Assert.Equal(4, Posed());
        rigs[0].Enabled = false;
        rigs[1].GameObject.SetActive(false);
        host.World.Destroy(rigs[2].GameObject);
        Assert.Equal(1, Posed());
        var pose = rigs[0].LastPose;
        rigs[0].Enabled = true;
        rigs[1].GameObject.SetActive(true);
        rigs[3].AlwaysPosed = false; // seen only when drawn
        Assert.Equal(drawn ? 3 : 2, Posed());
        Assert.NotEqual(pose, rigs[0].LastPose);
    }

    [Fact]
    public void A_seen_character_in_a_cross_fade_is_posed_exactly_and_shares_again_once_it_ends()
    {
        var (host, _) = SeenWorld();
        var (rig, clips) = Character(host.World, 0);
        host.Step(3);
        clips.CrossFade("Idle", 0.1f);
        host.Step();

        Assert.Equal(rig.CurrentPose(), rig.LastPose);

        host.Step(10);
        Assert.Equal(1, host.World.Animation.SharedPoseCount);
    }

    [Theory]
    [InlineData(0f, 0.6f, 0f)] // the start of a pass
    [InlineData(0.6f, 0.6f, 0.6f)] // the end of a pass, as a single pass is held
    [InlineData(0.35f, 0.35f, 0.35f)]
    [InlineData(0.1f, 0.6f, 0.1f)] // on a step
    [InlineData(5f, 1f, 1f)] // a time past the end is posed at the end
    [InlineData(0.3f, 0f, 0f)] // a clip of no length
    [InlineData(3f, float.PositiveInfinity, 0f)] // a pass that never ends stays at its start
    public void A_step_time_is_the_start_or_end_of_a_pass_exactly(float time, float length, float stepTime)
    {
        int steps = SharedPoses.StepsIn(length);
        Assert.Equal(stepTime, SharedPoses.TimeOf(SharedPoses.NearestStep(time, length, steps), steps, length), 5);
    }

    [Fact]
    public void Every_time_is_posed_within_half_a_step_of_it()
    {
        foreach (float length in new[] { 0.35f, 0.6f, 1f, 1.5f, 2f })
        {
            int steps = SharedPoses.StepsIn(length);
            for (float time = 0f; time <= length; time += 0.0007f)
            {
                float stepTime = SharedPoses.TimeOf(SharedPoses.NearestStep(time, length, steps), steps, length);
                Assert.InRange(stepTime - time, -SharedPoses.StepSeconds / 2 - 1e-6f, SharedPoses.StepSeconds / 2 + 1e-6f);
            }
        }
    }
}
