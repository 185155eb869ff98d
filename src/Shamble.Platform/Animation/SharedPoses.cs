using System.Numerics;
using System.Runtime.InteropServices;
using Shamble.Platform.Maths;

namespace Shamble.Platform.Animation;

/// <summary>
/// A pose as a rig's joints take it: the pose, each joint's turn from standing, and the two terms
/// of the hips' drop that keeps the feet on the ground (the drop is the leg's length times both).
/// </summary>
internal readonly struct JointTurns
{
    public readonly RigPose Pose;
    public readonly Quaternion Hips;
    public readonly Quaternion Body;
    public readonly Quaternion Head;
    public readonly Quaternion LeftArm;
    public readonly Quaternion RightArm;
    public readonly Quaternion LeftLeg;
    public readonly Quaternion RightLeg;

    /// <summary>How much the wider-swung leg shortens its reach to the ground, as a share of its length.</summary>
    public readonly float LegBend;

    /// <summary>How upright the whole body stands (1 standing, 0 lying down).</summary>
    public readonly float Upright;

    public JointTurns(in RigPose pose)
    {
        Pose = pose;
        float legSwing = MathF.Max(MathF.Abs(pose.LeftLegPitch), MathF.Abs(pose.RightLegPitch));
        LegBend = 1f - MathF.Cos(Math.Min(legSwing, 80f) * GameMath.Deg2Rad);
        Upright = MathF.Cos(pose.HipsPitch * GameMath.Deg2Rad);
        Hips = Turn(pose.HipsPitch, 0f, pose.HipsRoll);
        Body = Turn(pose.BodyPitch, pose.BodyYaw, pose.BodyRoll);
        Head = Turn(pose.HeadPitch, pose.HeadYaw, pose.HeadRoll);
        // Limbs hang down, so swinging one forward turns it the other way about X.
        LeftArm = Turn(-pose.LeftArmPitch, 0f, -pose.LeftArmRoll);
        RightArm = Turn(-pose.RightArmPitch, 0f, pose.RightArmRoll);
        LeftLeg = Turn(-pose.LeftLegPitch, 0f, 0f);
        RightLeg = Turn(-pose.RightLegPitch, 0f, 0f);
    }

    private static Quaternion Turn(float pitch, float yaw, float roll) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * GameMath.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * GameMath.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * GameMath.Deg2Rad);
}

/// <summary>
/// One frame's poses shared by the characters playing the same clip at the same place in it, so a
/// horde running the same clip works each pose out once instead of once a character. A pass of a
/// clip is cut into steps of <see cref="StepSeconds"/>, and a character is posed as at the step
/// nearest its time: at most half a step (an eighth of a 60 Hz frame) off, which no eye can tell.
/// Only the drawn pose is shared; clip times and events stay each character's own.
/// </summary>
internal sealed class SharedPoses
{
    /// <summary>Length of a step of a clip, in seconds of the clip.</summary>
    public const float StepSeconds = 1f / 240f;

    private const int MostSteps = 1 << 20;

    private readonly Dictionary<Key, int> _index = [];
    private JointTurns[] _turns = new JointTurns[64];
    private int _count;
    private IPoseLibrary _poses = StandingPoses.Instance;

    /// <summary>How many different poses were worked out this frame.</summary>
    public int Count => _count;

    /// <summary>Forgets the last frame's poses; this frame's come from <paramref name="poses"/>.</summary>
    public void NewFrame(IPoseLibrary poses)
    {
        if (_count > 0)
            _index.Clear();
        _count = 0;
        _poses = poses;
    }

    /// <summary>
    /// The joints' turns for <paramref name="clip"/> at the step nearest its time. Characters share a
    /// pose when their clips have the same name, length and stance and are at the same step.
    /// </summary>
    public ref readonly JointTurns Get(AnimationClipState clip, RigStance stance)
    {
        float length = clip.Length;
        int steps = StepsIn(length);
        int step = NearestStep(clip.Time, length, steps);
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_index, new Key(clip.Name, length, stance, step), out bool known);
        if (!known)
        {
            if (_count == _turns.Length)
                Array.Resize(ref _turns, _count * 2);
            slot = _count++;
            _turns[slot] = new JointTurns(_poses.Pose(clip.Name, TimeOf(step, steps, length), length, stance));
        }
        return ref _turns[slot];
    }

    /// <summary>Steps in a pass <paramref name="length"/> seconds long (one for a clip of no length).</summary>
    internal static int StepsIn(float length) => (int)Math.Clamp(MathF.Ceiling(length / StepSeconds), 1f, MostSteps);

    internal static int NearestStep(float time, float length, int steps)
    {
        float phase = length > 0f ? Math.Clamp(time / length, 0f, 1f) : 1f;
        return (int)MathF.Round(phase * steps);
    }

    /// <summary>The time of a step; the first and the last are exactly the start and the end of the pass.</summary>
    internal static float TimeOf(int step, int steps, float length) =>
        step <= 0 ? 0f : step >= steps ? length : step * (length / steps);

    /// <summary>A clip is known by its name object: equal names in different strings only miss a chance to share.</summary>
    private readonly struct Key(string clip, float length, RigStance stance, int step) : IEquatable<Key>
    {
        private readonly string _clip = clip;
        private readonly float _length = length;
        private readonly RigStance _stance = stance;
        private readonly int _step = step;

        public bool Equals(Key other) =>
            ReferenceEquals(_clip, other._clip) && _length.Equals(other._length) && _stance == other._stance && _step == other._step;

        public override bool Equals(object? obj) => obj is Key other && Equals(other);

        public override int GetHashCode() =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_clip), _length, (int)_stance, _step);
    }
}
