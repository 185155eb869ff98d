namespace Shamble.Platform.Animation;

/// <summary>
/// A character's pose as joint angles in degrees and offsets in metres, relative to standing.
/// Pitch is forward-positive for every part (an arm or leg swung forward, the body leaning or the
/// head nodding forward); arm roll is outward-positive; yaw turns towards +X.
/// </summary>
public struct RigPose
{
    /// <summary>Whole-body tilt about the feet: negative lies down on the back, positive on the face.</summary>
    public float HipsPitch;
    public float HipsRoll;

    /// <summary>Whole-body lift (negative sinks into the ground).</summary>
    public float HipsHeight;

    public float BodyPitch;
    public float BodyYaw;
    public float BodyRoll;
    public float HeadPitch;
    public float HeadYaw;
    public float HeadRoll;
    public float LeftArmPitch;
    public float LeftArmRoll;
    public float RightArmPitch;
    public float RightArmRoll;
    public float LeftLegPitch;
    public float RightLegPitch;

    public static RigPose Lerp(in RigPose a, in RigPose b, float t) => new()
    {
        HipsPitch = a.HipsPitch + (b.HipsPitch - a.HipsPitch) * t,
        HipsRoll = a.HipsRoll + (b.HipsRoll - a.HipsRoll) * t,
        HipsHeight = a.HipsHeight + (b.HipsHeight - a.HipsHeight) * t,
        BodyPitch = a.BodyPitch + (b.BodyPitch - a.BodyPitch) * t,
        BodyYaw = a.BodyYaw + (b.BodyYaw - a.BodyYaw) * t,
        BodyRoll = a.BodyRoll + (b.BodyRoll - a.BodyRoll) * t,
        HeadPitch = a.HeadPitch + (b.HeadPitch - a.HeadPitch) * t,
        HeadYaw = a.HeadYaw + (b.HeadYaw - a.HeadYaw) * t,
        HeadRoll = a.HeadRoll + (b.HeadRoll - a.HeadRoll) * t,
        LeftArmPitch = a.LeftArmPitch + (b.LeftArmPitch - a.LeftArmPitch) * t,
        LeftArmRoll = a.LeftArmRoll + (b.LeftArmRoll - a.LeftArmRoll) * t,
        RightArmPitch = a.RightArmPitch + (b.RightArmPitch - a.RightArmPitch) * t,
        RightArmRoll = a.RightArmRoll + (b.RightArmRoll - a.RightArmRoll) * t,
        LeftLegPitch = a.LeftLegPitch + (b.LeftLegPitch - a.LeftLegPitch) * t,
        RightLegPitch = a.RightLegPitch + (b.RightLegPitch - a.RightLegPitch) * t,
    };
}
