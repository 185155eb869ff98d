/*
 * Checks when a CharacterRig gets its pose and that skipping or sharing poses does not change what
 * is seen. Character builds a townsperson playing one clip; the tests then step a headless host at
 * 0.02 s a frame, with the world marked as drawn or not and AlwaysPosed on or off. The first tests
 * use the right arm as a probe for whether a pose was applied, and the later ones compare every
 * joint listed by Joints between two characters playing the same clip.
 */
using System.Numerics;
using Shamble.Game.Templates;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.Templates;

/// <summary>Who is posed: what the main camera of a drawn world sees, and whatever a game rule reads; clips go on for everyone.</summary>
public sealed class RigVisibilityTests
{
    /// <summary>
    /// Uses one fixed look, so two characters have equal proportions and their local joint values
    /// can be compared directly, wherever they stand.
    /// </summary>
    private static (CharacterRig Rig, AnimationPlayer Player) Character(World world, Vector3 position, string clip)
    {
        var root = new GameObject(world, "Townsperson");
        root.Transform.Position = position;
        var player = root.AddComponent<AnimationPlayer>();
        var rig = CharacterBuilder.Build(root, CharacterLook.Townsperson(2));
        player.Play(clip);
        return (rig, player);
    }

    /// <summary>
    /// Walk turns this joint, so a rotation still equal to the one read before stepping means that
    /// no pose was applied.
    /// </summary>
    private static Quaternion Arm(CharacterRig rig) => rig.RightArm!.LocalRotation;

    [Fact]
    public void A_headless_world_poses_only_characters_marked_always_posed_but_plays_every_clip()
    {
        var host = CharacterWorlds.Host();
        var (unseen, unseenClips) = Character(host.World, Vector3.Zero, "Walk");
        var (read, _) = Character(host.World, new Vector3(3, 0, 0), "Walk");
        read.AlwaysPosed = true;
        // Read before the first step. It serves as the unposed value for both characters, as they
        // are built alike.
        var standing = Arm(unseen);
        int steps = 0;
        unseenClips.AddEvent("Walk", 0.5f, () => steps++);

        // 60 frames of 0.02 s make 1.2 s, in which the event at 0.5 is expected to fire once, even
        // though the character is never posed.
        host.Step(60);

        Assert.Equal(standing, Arm(unseen));
        Assert.NotEqual(standing, Arm(read));
        Assert.True(unseenClips.IsPlaying("Walk"));
        Assert.Equal(1, steps);
    }

    [Fact]
    public void A_drawn_world_poses_what_its_main_camera_sees()
    {
        var host = CharacterWorlds.Host();
        var world = host.World;
        world.Rendering.IsDrawn = true;
        var eye = new GameObject(world, "Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 2, -10); // looking along +Z
        // With the camera at z = -10 looking along +Z, this one is 10 m ahead, the next is 20 m
        // behind, and the third, 80 m aside at a depth of 10 m, lies about 83 degrees off the
        // axis.
        var (inFront, _) = Character(world, Vector3.Zero, "Walk");
        var (behind, _) = Character(world, new Vector3(0, 0, -30), "Walk");
        var (aside, _) = Character(world, new Vector3(80, 0, 0), "Walk");
        var standing = Arm(behind);

        host.Step(20);

        Assert.NotEqual(standing, Arm(inFront));
        Assert.Equal(standing, Arm(behind));
        Assert.Equal(standing, Arm(aside));

        // Turned round, the camera sees the one behind it, which takes its pose at once.
        eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.Step();
        Assert.NotEqual(standing, Arm(behind));
    }

    /// <summary>
    /// A pose must depend on the clip's current time and not on the poses before it, otherwise a
    /// character that skipped frames would differ once it is posed again.
    /// </summary>
    [Theory]
    [InlineData("Idle")]
    [InlineData("Walk")]
    [InlineData("Run")]
    [InlineData("Attack")]
    [InlineData("AttackInRun")]
    [InlineData("Throw")]
    [InlineData("Repair")]
    [InlineData("Rise")]
    [InlineData("RiseZombie")]
    [InlineData("Agonizing")]
    [InlineData("Death")]
    [InlineData("Dead")]
    [InlineData("Shoot")]
    [InlineData("BurnRun")]
    public void A_character_posed_after_going_unseen_matches_one_posed_every_frame(string clip)
    {
        var host = CharacterWorlds.Host();
        var (always, _) = Character(host.World, Vector3.Zero, clip);
        always.AlwaysPosed = true;
        var (sometimes, _) = Character(host.World, new Vector3(3, 0, 0), clip);
        // Each round hides the character for all but its last frame. The rounds add up, so the
        // comparisons fall after frames 1, 8, 31 and 71; in the first round no frame is hidden.
        foreach (int frames in new[] { 1, 7, 23, 40 })
        {
            sometimes.AlwaysPosed = false;
            host.Step(frames - 1);
            sometimes.AlwaysPosed = true;
            host.Step();

            // Compared without tolerance: both are AlwaysPosed on this frame, so neither may use
            // an approximate pose.
            Assert.Equal(always.LastPose, sometimes.LastPose);
            foreach (var (a, b) in Joints(always).Zip(Joints(sometimes)))
            {
                Assert.Equal(a.LocalPosition, b.LocalPosition);
                Assert.Equal(a.LocalRotation, b.LocalRotation);
            }
        }
    }

    /// <summary>Every clip in every stance.</summary>
    public static TheoryData<string, RigStance> ClipsAndStances()
    {
        var data = new TheoryData<string, RigStance>();
        foreach (string clip in new[] { "Idle", "Walk", "Run", "Attack", "AttackInRun", "Throw", "Repair", "Rise", "RiseZombie", "Agonizing", "Death", "Dead", "Shoot", "BurnRun" })
            foreach (var stance in Enum.GetValues<RigStance>())
                data.Add(clip, stance);
        return data;
    }

    /// <summary>
    /// The exact character is AlwaysPosed, while the other is posed only because the camera sees
    /// it, and so may take a pose shared among players of its clip. The test bounds the error this
    /// brings.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClipsAndStances))]
    public void A_seen_character_sharing_its_clips_pose_looks_as_one_posed_exactly(string clip, RigStance stance)
    {
        var host = CharacterWorlds.Host();
        var world = host.World;
        world.Rendering.IsDrawn = true;
        var eye = new GameObject(world, "Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 2, -10);
        var (exact, _) = Character(world, Vector3.Zero, clip);
        exact.AlwaysPosed = true;
        var (seen, _) = Character(world, new Vector3(3, 0, 0), clip);
        // Both get the same stance before the first step, so that any difference left comes from
        // the sharing.
        exact.Stance = seen.Stance = stance;
        float worst = 0f, hips = 0f;
        int stepped = 0;
        // These are running totals, not step counts: 1, 6, 11 and so on step 1, 5 and 5 frames, up
        // to frame 80 at 1.6 s.
        foreach (int frames in new[] { 1, 6, 11, 19, 27, 40, 61, 80 })
        {
            host.Step(frames - stepped);
            stepped = frames;
            foreach (var (a, b) in Joints(exact).Zip(Joints(seen)))
            {
                // Keeps the largest error over all joints and sampled frames, so one bad joint at
                // one moment is enough to fail.
                worst = MathF.Max(worst, Angle(a.LocalRotation, b.LocalRotation));
                hips = MathF.Max(hips, Vector3.Distance(a.LocalPosition, b.LocalPosition));
            }
        }
        // Half a step of a clip (1/480 s) off: under 2 degrees where a limb swings fastest, millimetres of hips.
        Assert.InRange(worst, 0f, 2.5f);
        Assert.InRange(hips, 0f, 0.01f);
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;

    /// <summary>
    /// The fixed order lets Zip pair like with like. OfType drops null joints, which would shift
    /// the pairs if two rigs lacked different joints; the rigs compared here share one look.
    /// </summary>
    private static IEnumerable<Transform> Joints(CharacterRig rig) =>
        new[] { rig.Hips, rig.Body, rig.Head, rig.LeftArm, rig.RightArm, rig.LeftLeg, rig.RightLeg }.OfType<Transform>();
}
