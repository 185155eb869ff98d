using System.Collections;
using System.Numerics;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;

namespace Shamble.Game.Horde;

/// <summary>
/// A bought shaman. It walks in a line of its own 2.6 m behind the leader, its places 1 m apart
/// from 2 m to the leader's left and blurred by a personal offset; it never chases, bites or
/// besieges. Its gesture accompanies the raise of <see cref="RiseZombie"/>. A dying shaman stays
/// in the leader's list until its object is gone.
/// </summary>
public class ZombieShaman : Behaviour
{
    public float MoveSpeed;
    public GameObject? Player;
    public Vector3 offset;
    public AnimationPlayer? Anim;
    public Rigidbody? rigidbody;
    public Template? DeadEffect;
    public Template? BloodSplashEffect;
    public SkinnedModel? Skin;
    public GameObject? RiseEffect;
    public bool Dead;
    public int NumberInSquad;
    public Template? sfxDead;
    public Vector3 rndOffset;
    public Vector3 lookPos;

    public override void Start()
    {
        rigidbody = GetComponent<Rigidbody>();
        rndOffset = new Vector3(Random.Range(-2f, 2f), 0f, Random.Range(-2f, 2f));
        if (Anim != null)
            Anim["Run"].Speed = 1.3f;
    }

    // No test of Dead: a dying shaman keeps walking its place while it sinks.
    public override void Update()
    {
        if (rigidbody != null)
            rigidbody.Velocity = Vector3.Zero;
        if (!Player.Alive())
            return;
        var leader = Player!.Transform;
        var right = leader.Right;
        var forward = leader.Forward;
        offset = -right * 2f + right * NumberInSquad - forward * 2.6f + rndOffset;

        var t = Transform;
        var place = leader.Position + offset;
        lookPos = place - t.Position;
        lookPos.Y = 0f;
        if (!GameMath.Approximately(lookPos, Vector3.Zero))
            t.Rotation = GameMath.Slerp(t.Rotation, GameMath.LookRotation(lookPos), 7f * Time.DeltaTime);

        string clip;
        if (lookPos.Length() > 0.1f)
        {
            t.Position = ZombieAI.Step(t.Position, place, MoveSpeed, Time.DeltaTime);
            clip = "Run";
        }
        else
        {
            clip = "Idle";
        }
        if (Anim != null && !Anim.IsPlaying(clip) && !Anim.IsPlaying("AttackInRun"))
            Anim.CrossFade(clip);
    }

    /// <summary>The shaman's gesture while the dead rise: the raise clip and its particles, then back to running.</summary>
    public IEnumerator RiseZombies()
    {
        Anim?.CrossFade("RiseZombie");
        if (RiseEffect.Alive())
            RiseEffect!.GetComponent<ParticleEmitter>()?.Play();
        yield return new WaitForSeconds(0.3f);
        Anim?.CrossFade("Run");
    }

    public void Death(bool OptimizeDeath)
    {
        // A body that is switched off or gone does not die again.
        if (Dead || !GameObject.ActiveInHierarchy)
            return;
        Tag = GameObject.Untagged;
        Dead = true;
        StartCoroutine(HordeDeath.Fall(this, Skin, OptimizeDeath, DeadEffect, sfxDead, BloodSplashEffect));
    }
}
