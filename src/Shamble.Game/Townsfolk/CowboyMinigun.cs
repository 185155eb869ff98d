using System.Collections;
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// The machine gunner, the second special defender. It never walks: it stands where it was
/// placed, keeps turning towards the nearest zombie, and while that zombie is in range and in
/// sight it sprays tracers five times a second and kills one zombie every
/// <see cref="AttackSpeed"/> seconds. Explosions and trains pass it by. When it dies its gun
/// falls off and blows up, which completes the machine-gunner task.
/// </summary>
public sealed class CowboyMinigun : Defender
{
    /// <summary>Seconds between two tracers of the firing stance.</summary>
    public const float TracerEvery = 0.2f;

    /// <summary>Seconds out of range or sight (added up within one stance) after which the stance ends.</summary>
    public const float StanceGrace = 2f;

    public float RotationSpeed = 2f;
    public GameObject? SelectedEnemy;
    // The last target as it was chosen: a minion fallen and back as another since then is not it.
    public LifeRef LastSelectedEnemy;
    public GameObject? player;
    public AnimationPlayer? anim;
    public Template? DeadEffect;
    public float attackSpeed;
    public float AttackSpeed = 1f;
    public float AttackRange = 14f;
    public Template? Bullet;
    public GameObject? ShootEffect;
    public Template? HitEffect;
    public bool inShootRange;
    public GameObject? MinigunTr;
    public int layerMask = Layers.All;
    public float stopShoot;

    public override bool WithstandsBlasts => true;

    /// <summary>Zombies do not notice it on their own; it is the leader's to bite.</summary>
    public override bool NoticedByChaseVolume => false;

    public override void Start()
    {
        player = World.FindWithTag("Player");
        SelectEnemy();
        gameManager = FindSession();
        int danger = gameManager != null ? gameManager.DangerLevel : 0;
        DefenderLabel.SetText(UiTransform, danger.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Life = 220 * danger + 400;
    }

    public override void Update()
    {
        if (Dead)
            return;
        if (!SelectedEnemy.Alive())
        {
            SelectEnemy();
            return;
        }
        float dt = Time.DeltaTime;
        var target = SelectedEnemy!.Transform.Position;
        TurnTowards(target, RotationSpeed);

        if (Vector3.Distance(target, Transform.Position) < AttackRange && TargetInVisible())
        {
            if (!inShootRange)
            {
                stopShoot = 0f;
                InvokeRepeating(VisualiseAttack, TracerEvery, TracerEvery);
            }
            inShootRange = true;
            if (attackSpeed < AttackSpeed)
            {
                attackSpeed += dt;
            }
            else
            {
                Attack();
                attackSpeed = 0f;
            }
        }
        else if (stopShoot < StanceGrace)
        {
            stopShoot += dt;
        }
        else
        {
            attackSpeed = 0f;
            inShootRange = false;
            CancelInvoke(nameof(VisualiseAttack));
        }
    }

    /// <summary>True when the first thing on the line from the gunner's feet to the target is a zombie or the leader.</summary>
    public bool TargetInVisible()
    {
        if (!SelectedEnemy.Alive())
            return false;
        var from = Transform.Position;
        if (!World.Physics.Raycast(from, SelectedEnemy!.Transform.Position - from, out var hit, float.PositiveInfinity, layerMask))
            return false;
        return hit.GameObject.CompareTag("Minions") || hit.GameObject.CompareTag("Player");
    }

    /// <summary>One tracer of the spray; tracers harm nothing.</summary>
    public void VisualiseAttack()
    {
        if (!SelectedEnemy.Alive() || Bullet == null)
            return;
        var muzzle = ShootEffect.Alive() ? ShootEffect!.Transform.Position : Transform.Position + Vector3.UnitY;
        var spread = new Vector3(Random.Range(-1f, 1f), Random.Range(-0.1f, 0.4f), Random.Range(-1f, 1f));
        var tracer = Instantiate(Bullet, muzzle, Quaternion.Identity).GetComponent<Bullet>();
        if (tracer != null)
            tracer.pos = Transform.Forward * 10f + spread;
    }

    /// <summary>Kills the target outright (no bonus-zombie rule), then picks the next one.</summary>
    public void Attack()
    {
        if (!SelectedEnemy.Alive())
        {
            if (!LastSelectedEnemy.Alive())
                return;
            SelectedEnemy = LastSelectedEnemy.Object;
        }
        if (ShootEffect.Alive())
            ShootEffect!.GetComponent<ParticleEmitter>()?.Play();
        GameSounds.Play(World, GameSound.Minigun, Transform.Position);
        var target = SelectedEnemy!;
        KillHordeMember(target, HitEffect);
        SelectedEnemy = null;
        SelectEnemy();
    }

    /// <summary>The nearest of the first non-empty target list; with no zombie at all the old targets stay.</summary>
    private void SelectEnemy()
    {
        var leader = PlayerController.Instance;
        if (!HordeTargets.HasZombies(leader))
            return;
        if (leader!.Minions.Count == 0 && leader.AllBonusCharacters.Count == 0)
            leader.UpdateOnceInSecond();
        SelectedEnemy = HordeTargets.ClosestCandidate(leader, Transform.Position);
        LastSelectedEnemy = SelectedEnemy;
    }

    /// <summary>The gun comes loose first and goes its own way, so it blows up even when the body is gone at once.</summary>
    protected override void OnLifeGone()
    {
        if (!MinigunTr.Alive())
            return;
        MinigunTr!.Transform.SetParent(null, worldPositionStays: true);
        MinigunTr.GetComponent<Minigun>()?.Death();
    }

    protected override void PlayDeath()
    {
        anim?.CrossFade("Death");
        Destroy(GetComponent<Rigidbody>());
        StartCoroutine(DeadRoutine());
    }

    protected override void GiveKillRewards(GameManager? session) => session?.UpdateBadgesCount(4);

    private IEnumerator DeadRoutine()
    {
        CancelInvoke(nameof(VisualiseAttack));
        Dead = true;
        yield return new WaitForSeconds(3f);
        if (DeadEffect != null)
            Instantiate(DeadEffect, Transform.Position + new Vector3(0f, 1.2f, 0f), Transform.Rotation);
        Forget(gameManager);
        Destroy(GameObject);
    }

}

/// <summary>The machine gunner's gun: once it falls it blows up a second later and the machine-gunner task counts the kill.</summary>
public sealed class Minigun : Behaviour
{
    /// <summary>Seconds from falling to blowing up.</summary>
    public const float FuseTime = 1f;

    public Template? MinigunDeath;

    public void Death() => StartCoroutine(DeathRoutine());

    private IEnumerator DeathRoutine()
    {
        // It drops to the ground nose first and lies there until it goes off.
        var t = Transform;
        var start = t.Position;
        var lying = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var startRotation = t.Rotation;
        for (float fallen = 0f; fallen < FuseTime; fallen += Time.DeltaTime)
        {
            float share = MathF.Min(1f, fallen / 0.4f);
            t.Position = start - new Vector3(0f, 0.9f * share * share, 0f);
            t.Rotation = GameMath.Slerp(startRotation, lying, share);
            yield return null;
        }
        if (MinigunDeath != null)
            Instantiate(MinigunDeath, t.Position + 0.5f * t.Forward + new Vector3(0f, 0.2f, 0f), t.Rotation);
        MainCameraParent.Session(World)?.CheckRuleRequirements(RuleType.KillMachineGunner, 1);
        World.FindObjectOfType<Tutorials.GrowSquad_Tutorial>()?.OnKillSMG();
        Destroy(GameObject);
    }
}
