using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Platform.Animation;

/// <summary>
/// Poses a character made of parts from the current clip and time of the
/// <see cref="Animator"/> or <see cref="AnimationPlayer"/> on its object, blending the two clips
/// of a cross-fade by its weight. Each part is a pivot at its joint (shoulder, hip, neck) whose
/// standing placement is taken the first time the rig poses; the clips turn the pivots from it.
/// <see cref="Hips"/> is the whole-body pivot at the feet (for falling, rising and sinking).
/// </summary>
public sealed class CharacterRig : Component
{
    public Transform? Hips;
    public Transform? Body;
    public Transform? Head;
    public Transform? LeftArm;
    public Transform? RightArm;
    public Transform? LeftLeg;
    public Transform? RightLeg;

    private readonly (Vector3 Position, Quaternion Rotation)[] _rest = new (Vector3, Quaternion)[7];
    private bool _bound;
    private Animator? _animator;
    private AnimationPlayer? _player;

    internal int Slot { get; set; } = -1;

    /// <summary>How the arms are held while moving.</summary>
    public RigStance Stance { get; set; }

    /// <summary>Length of the legs from hip to sole, in metres; the hips drop as the legs swing so the feet stay down.</summary>
    public float LegLength { get; set; } = 0.8f;

    /// <summary>Standing height over the usual 1.8 m, scaling offsets such as sinking into the ground.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>
    /// Posed every frame even when no one can see it: for a character whose joints a game rule
    /// reads (where a carried torch is). Others are posed only where the main camera of a drawn
    /// world can see them; their clips and clip events go on all the same.
    /// </summary>
    public bool AlwaysPosed
    {
        get => _alwaysPosed;
        set
        {
            _alwaysPosed = value;
            if (Joined)
                World.Animation.Remark(this);
        }
    }

    private bool _alwaysPosed;

    /// <summary>Radius around the object's position that the character, its swing and its shadow stay within, in metres.</summary>
    internal float Reach => 4f * MathF.Max(1f, Scale);

    /// <summary>The pose given to the parts the last time they were posed.</summary>
    public RigPose LastPose { get; private set; }

    /// <summary>Takes the parts' current placement as the standing pose the clips start from.</summary>
    public void Bind()
    {
        Store(0, Hips);
        Store(1, Body);
        Store(2, Head);
        Store(3, LeftArm);
        Store(4, RightArm);
        Store(5, LeftLeg);
        Store(6, RightLeg);
        _bound = true;
    }

    /// <summary>The pose of the clips playing now, blended during a cross-fade; the standing pose with no clip.</summary>
    public RigPose CurrentPose() => CurrentPose(Source());

    private RigPose CurrentPose(ClipPlayback? playback)
    {
        var poses = World.Animation.Poses;
        if (playback?.Current == null)
            return poses.Standing(Stance);
        var current = playback.Current;
        var pose = poses.Pose(current.Name, current.Time, current.Length, Stance);
        var previous = playback.Previous;
        if (previous == null)
            return pose;
        var from = poses.Pose(previous.Name, previous.Time, previous.Length, Stance);
        return RigPose.Lerp(from, pose, playback.Weight);
    }

    /// <summary>
    /// Turns the parts to the current pose: exactly, or with <paramref name="shared"/> the pose its
    /// clip has at the nearest shared step, when one clip plays alone (a cross-fade is posed exactly).
    /// </summary>
    internal void Pose(SharedPoses? shared)
    {
        if (!_bound)
            Bind();
        // The seven parts are scattered over memory: ask for all of them before working out the pose.
        Prefetch(Hips);
        Prefetch(Body);
        Prefetch(Head);
        Prefetch(LeftArm);
        Prefetch(RightArm);
        Prefetch(LeftLeg);
        Prefetch(RightLeg);
        var playback = Source();
        if (shared != null && playback is { Current: { } current, Previous: null })
            Apply(shared.Get(current, Stance));
        else
            Apply(new JointTurns(CurrentPose(playback)));
    }

    private void Apply(in JointTurns turns)
    {
        LastPose = turns.Pose;
        // Swinging legs shorten the reach to the ground; drop the hips to keep the feet on it.
        float drop = LegLength * turns.LegBend * turns.Upright;
        Apply(0, Hips, new Vector3(0f, turns.Pose.HipsHeight * Scale - drop, 0f), turns.Hips);
        Apply(1, Body, Vector3.Zero, turns.Body);
        Apply(2, Head, Vector3.Zero, turns.Head);
        Apply(3, LeftArm, Vector3.Zero, turns.LeftArm);
        Apply(4, RightArm, Vector3.Zero, turns.RightArm);
        Apply(5, LeftLeg, Vector3.Zero, turns.LeftLeg);
        Apply(6, RightLeg, Vector3.Zero, turns.RightLeg);
    }

    private ClipPlayback? Source()
    {
        if (!_animator.Alive() && !_player.Alive())
        {
            _animator = GetComponent<Animator>();
            _player = _animator == null ? GetComponent<AnimationPlayer>() : null;
        }
        if (_animator.Alive())
        {
            _ = _animator!.CurrentState; // enters the default state before the first frame
            return _animator.Playback;
        }
        return _player.Alive() ? _player!.Playback : null;
    }

    private static void Prefetch(Transform? part)
    {
        if (part != null)
            CachePrefetch.Object(part);
    }

    private void Store(int index, Transform? part)
    {
        if (part != null)
            _rest[index] = (part.LocalPosition, part.LocalRotation);
    }

    private void Apply(int index, Transform? part, Vector3 offset, Quaternion turn)
    {
        if (part == null || part.GameObject.IsDestroyed)
            return;
        var (position, rotation) = _rest[index];
        part.SetLocalPositionAndRotation(position + offset, rotation * turn);
    }

    protected internal override void OnAttached() => Slot = World.Animation.Register(this);

    protected internal override void OnEnabledChanged() => World.Animation.Remark(this);

    protected internal override void OnActiveInHierarchyChanged(bool active) => World.Animation.Remark(this);

    protected internal override void OnDetached() => World.Animation.Unregister(this, Slot);
}
