using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Animation;

/// <summary>
/// Advances state machines, clip players and their events once a frame, after the timed
/// sequences and before LateUpdate, then poses the character rigs from the clips: those the main
/// camera of a drawn world can see, and those marked <see cref="CharacterRig.AlwaysPosed"/>.
/// </summary>
public sealed class AnimationWorld(World world)
{
    private readonly SlotList<Animator> _animators = new();
    private readonly SlotList<AnimationPlayer> _players = new();
    private readonly SlotList<CharacterRig> _rigs = new();

    public World World { get; } = world;

    /// <summary>The poses of the game's clips; the game sets its own before its characters move.</summary>
    public IPoseLibrary Poses { get; set; } = StandingPoses.Instance;

    internal int Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator, int slot) => _animators.RemoveAt(slot, animator);

    internal int Register(AnimationPlayer player) => _players.Add(player);

    internal void Unregister(AnimationPlayer player, int slot) => _players.RemoveAt(slot, player);

    internal int Register(CharacterRig rig) => _rigs.Add(rig);

    internal void Unregister(CharacterRig rig, int slot) => _rigs.RemoveAt(slot, rig);

    internal void Advance(float dt)
    {
        _animators.Compact(static (a, slot) => a.Slot = slot);
        _players.Compact(static (p, slot) => p.Slot = slot);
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
            var player = _players[i];
            if (player != null && player.IsActiveAndEnabled)
                player.Advance(dt);
        }
        var camera = World.Rendering.IsDrawn ? World.Rendering.MainCamera : null;
        var view = camera != null ? new Frustum(camera.View * camera.Projection) : default;
        count = _rigs.Count;
        for (int i = 0; i < count; i++)
        {
            var rig = _rigs[i];
            if (rig != null && rig.IsActiveAndEnabled
                && (rig.AlwaysPosed || camera != null && view.Intersects(rig.Transform.Position, rig.Reach)))
                rig.Pose();
        }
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
