using System.Diagnostics;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Animation;

/// <summary>
/// Advances state machines, clip players and their events once a frame, after the timed
/// sequences and before LateUpdate, then poses the character rigs from the clips: those the main
/// camera of a drawn world can see, and those marked <see cref="CharacterRig.AlwaysPosed"/>. The
/// seen ones playing the same clip at the same place in it share one pose a frame (<see cref="SharedPoses"/>);
/// the always posed are posed exactly.
/// </summary>
public sealed class AnimationWorld(World world)
{
    private readonly SlotList<Animator> _animators = new();
    // The players' clip mixing, marked Live exactly while the player is active and enabled, so the
    // walk reads neither the player nor its object.
    private readonly SlotList<ClipPlayback> _players = new();
    // Rigs marked Live exactly as the players are, and AlwaysPosed: with no camera to see the
    // others, only those are read.
    private readonly SlotList<CharacterRig> _rigs = new();
    private const byte Live = 1;
    private const byte AlwaysPosed = 2;
    private readonly SharedPoses _shared = new();

    public World World { get; } = world;

    /// <summary>The poses of the game's clips; the game sets its own before its characters move.</summary>
    public IPoseLibrary Poses { get; set; } = StandingPoses.Instance;

    /// <summary>How many character rigs the last frame posed.</summary>
    public int RigsPosed { get; private set; }

    /// <summary>How many clip poses the last frame worked out for the seen rigs, which share them.</summary>
    public int SharedPoseCount => _shared.Count;

    internal int Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator, int slot) => _animators.RemoveAt(slot, animator);

    internal int Register(AnimationPlayer player) => _players.Add(player.Playback, player.IsActiveAndEnabled ? Live : (byte)0);

    internal void Unregister(AnimationPlayer player, int slot) => _players.RemoveAt(slot, player.Playback);

    /// <summary>The player was switched on or off, or its object was.</summary>
    internal void Switched(AnimationPlayer player) => _players.SetMarks(player.Slot, player.Playback, player.IsActiveAndEnabled ? Live : (byte)0);

    internal int Register(CharacterRig rig) => _rigs.Add(rig, MarksOf(rig));

    /// <summary>The rig was switched on or off, or its object was, or its <see cref="CharacterRig.AlwaysPosed"/> changed.</summary>
    internal void Remark(CharacterRig rig) => _rigs.SetMarks(rig.Slot, rig, MarksOf(rig));

    private static byte MarksOf(CharacterRig rig) => (byte)((rig.IsActiveAndEnabled ? Live : 0) | (rig.AlwaysPosed ? AlwaysPosed : 0));

    internal void Unregister(CharacterRig rig, int slot) => _rigs.RemoveAt(slot, rig);

    internal void Advance(float dt)
    {
        _animators.Compact(static (a, slot) => a.Slot = slot);
        _players.Compact(static (p, slot) => ((AnimationPlayer)p.Owner).Slot = slot);
        _rigs.Compact(static (r, slot) => r.Slot = slot);

        // Items added while advancing (an event that spawns) start next frame.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var animator = _animators[i];
            if (animator != null && animator.IsActiveAndEnabled)
                animator.Advance(dt);
        }
        count = _players.Count;
        for (int i = 0; i < count; i++)
        {
            // An event may switch off or remove players further on: their marks go with it.
            // The mixing a few places ahead, and the clip of one nearer, are asked for early: a
            // horde's are scattered over memory.
            if (i + 16 < count && _players[i + 16] is { } ahead)
                CachePrefetch.Object(ahead);
            if (i + 8 < count && _players[i + 8]?.Current is { } aheadClip)
                CachePrefetch.Object(aheadClip);
            if (_players.Marks(i) != Live)
                continue;
            var playback = _players[i]!;
            Debug.Assert(playback.Owner.IsActiveAndEnabled, "a player marked live is switched off");
            playback.Advance(dt, 1f, this);
        }
        var camera = World.Rendering.IsDrawn ? World.Rendering.MainCamera : null;
        var view = camera != null ? new Frustum(camera.View * camera.Projection) : default;
        _shared.NewFrame(Poses);
        int posed = 0;
        count = _rigs.Count;
        for (int i = 0; i < count; i++)
        {
            byte marks = _rigs.Marks(i);
            if ((marks & Live) == 0 || (camera == null && (marks & AlwaysPosed) == 0))
                continue;
            // As for the players: the rig a few places ahead, and the part of one nearer, early.
            if (i + 16 < count && _rigs[i + 16] is { } ahead)
                CachePrefetch.Object(ahead);
            if (i + 8 < count && _rigs[i + 8] is { } aheadRig)
                CachePrefetch.Object(aheadRig.Transform);
            var rig = _rigs[i]!;
            Debug.Assert(rig.IsActiveAndEnabled, "a rig marked live is switched off");
            // A rig whose joints a game rule reads is posed exactly; what is only seen shares.
            if (rig.AlwaysPosed)
                rig.Pose(shared: null);
            else if (camera != null && view.Intersects(rig.Transform.Position, rig.Reach))
                rig.Pose(_shared);
            else
                continue;
            posed++;
        }
        RigsPosed = posed;
    }

    /// <summary>
    /// Calls an animation event; a failing one is reported like a failing behaviour step, on the
    /// behaviour it calls or else on a behaviour of the animated object.
    /// </summary>
    internal void Fire(Action callback, Component? source)
    {
        if (callback.Target is Behaviour target)
        {
            if (!target.IsDestroyed)
                World.Guard(target, callback);
            return;
        }
        var owner = source?.GameObject.GetComponent<Behaviour>();
        if (owner != null)
        {
            World.Guard(owner, callback);
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e) when (e is not BehaviourException)
        {
            World.Log.Error($"Animation event {callback.Method.Name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }
}
