/*
 * Turns a clip name and a moment within it into a pose, by arithmetic alone. Evaluate converts
 * time to a phase p from 0 to 1 and hands it to one method per clip, which builds a RigPose from
 * sine waves for repeating motion and from Mix and the easing helpers for staged motion. Idle also
 * supplies the starting pose for Attack and the standing pose that the rising clips blend towards,
 * while Run underlies AttackInRun. Nothing is kept between calls, so the same arguments give the
 * same pose and frames can be asked for in any order.
 */
using Shamble.Platform.Animation;

namespace Shamble.Game.Templates;

/// <summary>The procedural clips: a pose for each known clip at a time within it.</summary>
public static class ClipPoses
{
    /// <summary>
    /// One full turn in radians. Sin(Tau * n * p) with a whole n runs n cycles per pass and ends
    /// where it began, so a repeating clip joins up without a jump; a fractional n would break
    /// that.
    /// </summary>
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Time is clamped, not wrapped: past the length the last pose is held, so a caller that loops
    /// a clip has to wrap the time first.
    /// </summary>
    public static RigPose Evaluate(string clip, float time, float length, RigStance stance)
    {
        // A zero or negative length gives p = 1, the clip's final pose, and avoids the division.
        float p = length > 0f ? Math.Clamp(time / length, 0f, 1f) : 1f;
        // The guarded RiseZombie case has to stand before the plain one, so that the HoldingUp
        // stance gets Summon. An unknown clip name falls through to Idle.
        return clip switch
        {
            Clips.Walk => Walk(p, stance),
            Clips.Run => Run(p, stance),
            Clips.Attack => Attack(p, stance),
            Clips.AttackInRun => AttackInRun(p, stance),
            Clips.Throw => Throw(p),
            Clips.Repair => Repair(p),
            Clips.Rise => Rise(p, stance),
            Clips.RiseZombie when stance == RigStance.HoldingUp => Summon(p),
            Clips.RiseZombie => RiseZombie(p, stance),
            Clips.Agonizing => Agonizing(p),
            Clips.Death => Death(p),
            Clips.Dead => Dead(p),
            Clips.Shoot => Shoot(p),
            Clips.BurnRun => BurnRun(p),
            _ => Idle(p, stance),
        };
    }

    /// <summary>
    /// At p = 0 the sine is zero, which makes this the neutral standing pose for a stance;
    /// CharacterPoses.Standing, Rise and RiseZombie rely on that.
    /// </summary>
    public static RigPose Idle(float p, RigStance stance)
    {
        float s = MathF.Sin(Tau * p);
        var pose = new RigPose
        {
            BodyPitch = 2f + 1.5f * s,
            HeadPitch = 2f * s,
            LeftArmPitch = 4f + 2f * s,
            RightArmPitch = 4f + 2f * s,
            LeftArmRoll = 6f,
            RightArmRoll = 6f,
        };
        if (stance == RigStance.Shambling)
        {
            pose.BodyPitch = 10f + 2f * s;
            pose.BodyRoll = 4f * s;
            pose.HeadRoll = 12f;
            pose.HeadPitch = 10f;
        }
        // Comes last because it overwrites the arm angles set above for the stances that hold
        // their arms in place.
        Hold(ref pose, stance, s);
        return pose;
    }

    /// <summary>
    /// Each arm swings against the leg on its own side: at p = 0.25 the left leg is at 25 and the
    /// left arm at -20, with the right side mirrored. Half a pass later the signs swap.
    /// </summary>
    public static RigPose Walk(float p, RigStance stance)
    {
        float s = MathF.Sin(Tau * p);
        var pose = new RigPose
        {
            BodyPitch = 4f,
            BodyYaw = 4f * s,
            LeftLegPitch = 25f * s,
            RightLegPitch = -25f * s,
            LeftArmPitch = -20f * s,
            RightArmPitch = 20f * s,
            LeftArmRoll = 5f,
            RightArmRoll = 5f,
        };
        if (stance == RigStance.Shambling)
        {
            pose.BodyPitch = 12f;
            pose.BodyRoll = 5f * s;
            // The head partly counters the body's sway: with the body rolled to 5 the head is at
            // 4, with the body at -5 it is at 16.
            pose.HeadRoll = 10f - 6f * s;
            pose.HeadPitch = 8f;
        }
        Hold(ref pose, stance, s);
        return pose;
    }

    /// <summary>
    /// The same opposed swing as Walk, but wider and leaning further forward. The absolute sine
    /// lifts the hips twice per pass, once for each stride, and never below their base height.
    /// </summary>
    public static RigPose Run(float p, RigStance stance)
    {
        float s = MathF.Sin(Tau * p);
        var pose = new RigPose
        {
            BodyPitch = 14f,
            BodyYaw = 8f * s,
            HeadPitch = -8f,
            LeftLegPitch = 45f * s,
            RightLegPitch = -45f * s,
            LeftArmPitch = -45f * s + 10f,
            RightArmPitch = 45f * s + 10f,
            LeftArmRoll = 10f,
            RightArmRoll = 10f,
            HipsHeight = 0.04f * MathF.Abs(MathF.Sin(Tau * p)),
        };
        if (stance == RigStance.Shambling)
        {
            pose.BodyPitch = 20f;
            pose.HeadPitch = 0f;
            pose.HeadRoll = 8f * s;
        }
        Hold(ref pose, stance, s);
        return pose;
    }

    /// <summary>A swing from above the head down at the target; both arms for a shambler, the right one otherwise.</summary>
    public static RigPose Attack(float p, RigStance stance)
    {
        // Starting from Idle keeps what the strike does not replace, such as the left arm's hold
        // on a gun or a shambler's tilted head.
        var pose = Idle(p, stance);
        float arm = StrikeArm(p);
        // Leans back to -6 during the wind-up, snaps forward to 22 during the blow, then recovers
        // to 4. The breaks at 0.4 and 0.55 match StrikeArm, so change them together or body and
        // arm drift apart. At p = 0.475 the lean is 8 and the arm is at 100.
        pose.BodyPitch = p < 0.4f ? Mix(4f, -6f, p / 0.4f) : p < 0.55f ? Mix(-6f, 22f, (p - 0.4f) / 0.15f) : Mix(22f, 4f, (p - 0.55f) / 0.45f);
        pose.LeftLegPitch = 12f;
        pose.RightLegPitch = -8f;
        pose.RightArmPitch = arm;
        pose.RightArmRoll = 8f;
        if (stance == RigStance.Shambling)
        {
            pose.LeftArmPitch = arm;
            pose.LeftArmRoll = 8f;
        }
        return pose;
    }

    /// <summary>
    /// Lays the strike over Run, so the legs keep their stride while the arm follows StrikeArm.
    /// </summary>
    public static RigPose AttackInRun(float p, RigStance stance)
    {
        var pose = Run(p, stance);
        float arm = StrikeArm(p);
        pose.RightArmPitch = arm;
        if (stance == RigStance.Shambling)
            pose.LeftArmPitch = arm;
        // Added to the lean Run chose rather than replacing it: 14 becomes 24, and a shambler's 20
        // becomes 30.
        pose.BodyPitch += p > 0.4f && p < 0.7f ? 10f : 0f;
        return pose;
    }

    /// <summary>The right arm winds back, then swings over the shoulder and lets go.</summary>
    public static RigPose Throw(float p)
    {
        // Each stage starts from the values the previous one ended on, so arm and yaw stay
        // continuous. The release swing covers 230 degrees in 0.3 of the clip; at p = 0.6 the arm
        // is at 45 and the yaw at -2.5.
        float arm, yaw;
        if (p < 0.45f)
        {
            float k = p / 0.45f;
            arm = Mix(10f, -70f, k);
            yaw = Mix(0f, -25f, k);
        }
        else if (p < 0.75f)
        {
            float k = (p - 0.45f) / 0.3f;
            arm = Mix(-70f, 160f, k);
            yaw = Mix(-25f, 20f, k);
        }
        else
        {
            float k = (p - 0.75f) / 0.25f;
            arm = Mix(160f, 90f, k);
            yaw = Mix(20f, 10f, k);
        }
        return new RigPose
        {
            BodyYaw = yaw,
            BodyPitch = p < 0.45f ? -6f : 14f,
            RightArmPitch = arm,
            RightArmRoll = 10f,
            LeftArmPitch = 45f,
            LeftArmRoll = 10f,
            LeftLegPitch = 18f,
            RightLegPitch = -14f,
        };
    }

    /// <summary>Bent over a wreck, hammering with the right hand, twice a pass.</summary>
    public static RigPose Repair(float p)
    {
        // Two cycles per pass carry the right arm between 30 and 100: raised at p = 0.125, down at
        // 0.375, then again.
        float hammer = MathF.Sin(Tau * 2f * p);
        return new RigPose
        {
            BodyPitch = 35f,
            HeadPitch = 15f,
            RightArmPitch = 65f + 35f * hammer,
            RightArmRoll = 6f,
            LeftArmPitch = 50f,
            LeftArmRoll = -6f,
            LeftLegPitch = 20f,
            RightLegPitch = -12f,
        };
    }

    /// <summary>Gets up from lying on the back: sits up, then stands, pivoting on the feet with the back straight.</summary>
    public static RigPose Rise(float p, RigStance stance)
    {
        // The end pose depends on the stance, so a shambler rises straight into its hunch and
        // outstretched arms.
        var standing = Idle(0f, stance);
        // The sitting stage ends at p = 0.4 with exactly the values the standing stage starts
        // from; a change to 85, 20, -35 or 15 here needs the same change below.
        if (p < 0.4f)
        {
            float sit = EaseInOut(p / 0.4f);
            return new RigPose
            {
                HipsPitch = -90f,
                HipsHeight = 0.12f,
                BodyPitch = 85f * sit,
                HeadPitch = 20f * sit,
                LeftArmPitch = -35f * sit,
                RightArmPitch = -35f * sit,
                LeftArmRoll = 15f,
                RightArmRoll = 15f,
            };
        }
        // Rescales the remaining 0.6 to 0 to 1. At p = 0.7 it gives 0.5, so the hips are at -45
        // and half of their lift is gone.
        float up = EaseInOut((p - 0.4f) / 0.6f);
        return new RigPose
        {
            HipsPitch = -90f * (1f - up),
            HipsHeight = 0.12f * (1f - up),
            BodyPitch = Mix(85f, standing.BodyPitch, up),
            HeadPitch = Mix(20f, standing.HeadPitch, up),
            HeadRoll = standing.HeadRoll * up,
            LeftArmPitch = Mix(-35f, standing.LeftArmPitch, up),
            RightArmPitch = Mix(-35f, standing.RightArmPitch, up),
            LeftArmRoll = Mix(15f, standing.LeftArmRoll, up),
            RightArmRoll = Mix(15f, standing.RightArmRoll, up),
        };
    }

    /// <summary>Claws its way up out of the ground, arms first.</summary>
    public static RigPose RiseZombie(float p, RigStance stance)
    {
        // Most of the climb comes early: at p = 0.5 e is 0.75, leaving the hips 0.475 below their
        // base height.
        float e = EaseOut(p);
        var standing = Idle(0f, stance);
        float claw = 10f * MathF.Sin(Tau * 4f * p);
        // Until 0.6 the arms claw in opposition around 165, one adding what the other subtracts.
        // After that both follow this value down to the standing pitch, 80 for a shambler.
        float reach = p < 0.6f ? 165f + claw : Mix(165f, standing.LeftArmPitch, (p - 0.6f) / 0.4f);
        return new RigPose
        {
            HipsHeight = -1.9f * (1f - e),
            BodyPitch = 25f * (1f - p),
            HeadPitch = -20f * (1f - p),
            LeftArmPitch = reach,
            RightArmPitch = p < 0.6f ? 165f - claw : reach,
            LeftArmRoll = 12f,
            RightArmRoll = 12f,
            LeftLegPitch = 10f * MathF.Sin(Tau * 2f * p),
            RightLegPitch = -10f * MathF.Sin(Tau * 2f * p),
        };
    }

    /// <summary>The raise as the one who calls it: leans back, both arms and the staff thrown up, shaking.</summary>
    public static RigPose Summon(float p)
    {
        // Fully raised a third of the way in, then held. Without the Min, EaseOut would turn back
        // past 1 and reach 0 again at p = 2/3, dropping the arms.
        float up = EaseOut(Math.Min(1f, p * 3f));
        float shake = 6f * MathF.Sin(Tau * 6f * p);
        return new RigPose
        {
            BodyPitch = -12f * up,
            HeadPitch = -25f * up,
            LeftArmPitch = 150f * up + shake,
            RightArmPitch = 160f * up - shake,
            LeftArmRoll = 25f,
            RightArmRoll = 20f,
            LeftLegPitch = -6f * up,
            RightLegPitch = 6f * up,
        };
    }

    /// <summary>Doubled over and shaking while the infection takes hold.</summary>
    public static RigPose Agonizing(float p)
    {
        // Each wave has a different whole number of cycles, so the spasms look irregular yet the
        // pose at p = 1 still meets the one at p = 0.
        return new RigPose
        {
            BodyPitch = 32f + 10f * MathF.Sin(Tau * 3f * p),
            BodyRoll = 9f * MathF.Sin(Tau * 5f * p),
            BodyYaw = 6f * MathF.Sin(Tau * 2f * p),
            HeadPitch = 20f + 15f * MathF.Sin(Tau * 7f * p),
            HeadRoll = 22f * MathF.Sin(Tau * 4f * p),
            LeftArmPitch = 55f + 20f * MathF.Sin(Tau * 6f * p),
            RightArmPitch = 55f - 20f * MathF.Sin(Tau * 6f * p),
            LeftArmRoll = -18f,
            RightArmRoll = -18f,
            LeftLegPitch = 22f,
            RightLegPitch = 8f,
        };
    }

    /// <summary>Falls backwards, arms thrown up, and lies still at the end (a shot defender).</summary>
    public static RigPose Death(float p)
    {
        // The fall gathers speed and is complete at 0.65; the clamp then holds the body down.
        float fall = EaseIn(Math.Clamp(p / 0.65f, 0f, 1f));
        // A small bounce after landing: zero at 0.65, peaking at 0.825 and zero again at the end.
        float settle = p > 0.65f ? MathF.Sin(MathF.PI * (p - 0.65f) / 0.35f) : 0f;
        // Rises and fades within the fall, peaking at p = 0.325, so it leaves no trace in the
        // lying pose.
        float flail = MathF.Sin(MathF.PI * Math.Clamp(p / 0.65f, 0f, 1f));
        return new RigPose
        {
            HipsPitch = -90f * fall,
            HipsHeight = 0.12f * fall + 0.05f * settle,
            BodyPitch = 15f * flail,
            HeadPitch = -25f * fall,
            HeadYaw = 30f * fall,
            // Thrown up while falling, then spread out on the ground over the head.
            LeftArmPitch = Mix(10f, 170f, fall) - 40f * flail,
            RightArmPitch = Mix(10f, 160f, fall) - 30f * flail,
            LeftArmRoll = Mix(6f, 45f, fall),
            RightArmRoll = Mix(6f, 60f, fall),
            LeftLegPitch = 30f * flail + 6f * fall,
            RightLegPitch = 10f * flail - 4f * fall,
        };
    }

    /// <summary>Pitches forward onto the face, arms out in front, and lies still at the end.</summary>
    public static RigPose Dead(float p)
    {
        // The body is down at 0.6 and, with both curves clamped, does not move after that.
        float fall = EaseIn(Math.Clamp(p / 0.6f, 0f, 1f));
        // The knees and waist give way most at p = 0.3, when the fall is only a quarter done, and
        // straighten before landing.
        float buckle = MathF.Sin(MathF.PI * Math.Clamp(p / 0.6f, 0f, 1f));
        return new RigPose
        {
            HipsPitch = 88f * fall,
            HipsHeight = 0.12f * fall,
            BodyPitch = 20f * buckle,
            HeadPitch = -30f * fall,
            HeadRoll = 25f * fall,
            // Flung forward to break the fall, then lying along the ground past the head.
            LeftArmPitch = Mix(20f, 180f, fall),
            RightArmPitch = Mix(20f, 180f, fall),
            LeftArmRoll = 30f * fall,
            RightArmRoll = 45f * fall,
            LeftLegPitch = -30f * buckle,
            RightLegPitch = -8f * fall,
        };
    }

    /// <summary>The gun raised to the shoulder with a kick at the start of each shot.</summary>
    public static RigPose Shoot(float p)
    {
        // Jumps to full recoil in the first 0.12, then fades to nothing at 0.52, where the Max
        // stops it going negative. At p = 0.32 it is 0.5, putting the right arm at 89 and the body
        // upright at 0.
        float kick = p < 0.12f ? p / 0.12f : Math.Max(0f, 1f - (p - 0.12f) / 0.4f);
        return new RigPose
        {
            BodyPitch = 4f - 8f * kick,
            BodyYaw = 12f,
            HeadPitch = 4f,
            RightArmPitch = 80f + 18f * kick,
            RightArmRoll = 4f,
            LeftArmPitch = 88f + 18f * kick,
            LeftArmRoll = -25f,
            LeftLegPitch = 14f,
            RightLegPitch = -10f,
        };
    }

    /// <summary>Running in panic with the arms flailing over the head.</summary>
    public static RigPose BurnRun(float p)
    {
        // Legs run one cycle per pass, arms two and head three; the arms flail oppositely between
        // 120 and 180.
        float s = MathF.Sin(Tau * p);
        return new RigPose
        {
            BodyPitch = 10f,
            BodyRoll = 10f * s,
            HeadRoll = 15f * MathF.Sin(Tau * 3f * p),
            HeadPitch = -15f,
            LeftLegPitch = 50f * s,
            RightLegPitch = -50f * s,
            LeftArmPitch = 150f + 30f * MathF.Sin(Tau * 2f * p),
            RightArmPitch = 150f - 30f * MathF.Sin(Tau * 2f * p),
            LeftArmRoll = 25f,
            RightArmRoll = 25f,
            HipsHeight = 0.05f * MathF.Abs(s),
        };
    }

    /// <summary>Arm angle of a strike: raised overhead, brought down hard, back to the side.</summary>
    private static float StrikeArm(float p) =>
        p < 0.4f ? Mix(20f, 165f, EaseOut(p / 0.4f))
        : p < 0.55f ? Mix(165f, 35f, (p - 0.4f) / 0.15f)
        : Mix(35f, 15f, (p - 0.55f) / 0.45f);

    /// <summary>Locomotion arms for the stances that do not swing them.</summary>
    private static void Hold(ref RigPose pose, RigStance stance, float s)
    {
        // Only arm fields are touched. A stance without a case keeps the caller's swing, and
        // HoldingUp leaves the left arm swinging.
        switch (stance)
        {
            case RigStance.Shambling:
                pose.LeftArmPitch = 80f + 6f * s;
                pose.RightArmPitch = 80f - 6f * s;
                pose.LeftArmRoll = 4f;
                pose.RightArmRoll = 4f;
                break;
            case RigStance.Gun:
                pose.RightArmPitch = 55f + 3f * s;
                pose.RightArmRoll = 4f;
                pose.LeftArmPitch = 62f + 3f * s;
                pose.LeftArmRoll = -28f;
                break;
            case RigStance.HoldingUp:
                pose.RightArmPitch = 70f + 4f * s;
                pose.RightArmRoll = 6f;
                break;
        }
    }

    /// <summary>
    /// The clamp keeps results between a and b even if rounding pushes t slightly outside 0 to 1.
    /// </summary>
    private static float Mix(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// The easing curves do not clamp, so callers must pass 0 to 1. At 0.5 this one gives 0.25,
    /// EaseOut 0.75 and EaseInOut 0.5.
    /// </summary>
    private static float EaseIn(float t) => t * t;

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    private static float EaseInOut(float t) => t * t * (3f - 2f * t);
}
