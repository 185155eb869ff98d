using System.Collections;
using System.Globalization;
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Navigation;
using Shamble.Platform.Physics;
using Shamble.Platform.Particles;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// A shotgun defender. It walks on the navigation surface towards the nearest zombie of the
/// horde, takes its stance once a zombie is in range and in sight, turns towards it and fires
/// every <see cref="AttackSpeed"/> seconds; every shot fired kills its target (the bullets are
/// only tracers). The ordinary defender fires single shots (<see cref="Shoot"/>); the special
/// one, with a <see cref="ShotgunExplosion"/>, fires a blast (<see cref="ShotgunShoot"/>). While
/// the horde has no zombie but the leader it stands still. Both are fired by an event at the
/// firing frame of the shooting clip.
/// </summary>
public sealed class Cowboy : Defender
{
    public const string KilledZombieMessage = "УБИЛ ЗОМБИ";
    public const string SparedBonusZombieMessage = "НЕ УДАЛОСЬ УБИТЬ СУПЕР ЗОМБИ ПОТОМУ ЧТО ОБЫЧНЫЕ ЕЩЕ ЖИВЫ ";
    public const string SparedShamanMessage = "НЕ УДАЛОСЬ УБИТЬ ШАМАНА кинга ПОТОМУ ЧТО ОБЫЧНЫЕ ЕЩЕ ЖИВЫ ";

    /// <summary>Height of the eyes and the gun, where the line of sight runs.</summary>
    private static readonly Vector3 SightHeight = new(0f, 0.6f, 0f);

    public float RotationSpeed = 6f;

    /// <summary>Parameters: bool "Run", triggers "Shoot" and "Death".</summary>
    public Animator? anim;

    /// <summary>The muzzle; its particle effect plays at every shot.</summary>
    public GameObject? ShootEffect;
    public Template? HitEffect;
    public GameObject? SelectedEnemy;
    // The last target as it was chosen: a minion fallen and back as another since then is not it.
    public LifeRef LastSelectedEnemy;
    public bool InShootRange;
    public GameObject? player;
    public float ShootingRange = 9f;
    public Template? DeadEffect;
    public float AttackSpeed = 2f;
    public float _attackSpeed;
    public bool freezePosition;
    public Material[] Materials = [];
    public MeshRenderer? MeshRenderer;

    public Rigidbody? rb;
    public Template? Bullet;
    public NavMeshAgent? ai;

    /// <summary>Set only on the special shotgun defender: the blast placed on its target.</summary>
    public Template? ShotgunExplosion;

    /// <summary>Layers the line of sight tests.</summary>
    public int layerMask = Layers.All;
    public Mesh[] Skins = [];

    public override void Awake() => ai = GetComponent<NavMeshAgent>();

    public override void Start()
    {
        if (MeshRenderer != null)
        {
            if (Skins.Length > 0)
                MeshRenderer.Mesh = Skins[Random.Inclusive(0, Skins.Length - 1)];
            if (Materials.Length > 0)
                MeshRenderer.Material = Materials[Random.Inclusive(0, Materials.Length - 1)];
        }

        player = World.FindWithTag("Player");
        SelectEnemy();

        _attackSpeed = AttackSpeed;

        gameManager = FindSession();
        int danger = gameManager != null ? gameManager.DangerLevel : 0;
        DefenderLabel.SetText(UiTransform, danger.ToString(CultureInfo.InvariantCulture));
        Life = 120 * danger + 200;

        rb = GetComponent<Rigidbody>();
        InvokeRepeating(SelectEnemy, 1f, 1f);
        anim?.SetBool("Run", true);
        InvokeRepeating(UpdateOnceInSecond, 1f, 1f);
    }

    public override void Update()
    {
        if (Dead)
            return;
        if (rb.Alive())
            rb!.Velocity = Vector3.Zero;

        var leader = PlayerController.Instance;
        if (!HordeTargets.HasZombies(leader))
        {
            anim?.SetBool("Run", false);
            if (ai.Alive())
                ai!.IsStopped = true;
            return;
        }

        if (!SelectedEnemy.Alive())
        {
            SelectEnemy();
        }
        else
        {
            float distance = Vector3.Distance(SelectedEnemy!.Transform.Position, Transform.Position);
            if (distance < ShootingRange && !InShootRange)
                StartShooting();
            else if (distance >= ShootingRange && InShootRange)
                StopShooting();
        }

        if ((freezePosition || InShootRange) && SelectedEnemy.Alive())
        {
            TurnTowards(SelectedEnemy!.Transform.Position, RotationSpeed);
        }

        if (_attackSpeed <= AttackSpeed)
            _attackSpeed += Time.DeltaTime;
        if (InShootRange && _attackSpeed > AttackSpeed)
        {
            _attackSpeed = 0f;
            StartCoroutine(AnimPlayOnce());
        }
    }

    // ---- Damage ----

    public override bool SparesCorpseFromBites => true;

    protected override void PlayDeath()
    {
        anim?.SetTrigger("Death");
        Destroy(rb);
        StartCoroutine(DeadRoutine());
    }

    /// <summary>A kill counts for the leaderboard and pays 3 badges for the special shotgunner, 1 for an ordinary defender.</summary>
    protected override void GiveKillRewards(GameManager? session)
    {
        LeaderBord.IncreaseKilledCowboys();
        session?.UpdateBadgesCount(ShotgunExplosion != null ? 3 : 1);
    }

    // ---- Stance ----

    /// <summary>
    /// Takes the stance when the target is in sight. A target in range but out of sight leaves a
    /// pending return to walking alone, so a defender never stays frozen behind a wall.
    /// </summary>
    public void StartShooting()
    {
        if (!TargetInVisible())
            return;
        CancelInvoke(nameof(UnfreezePos));
        freezePosition = true;
        InShootRange = true;
        if (Dead)
            return;
        if (ai.Alive())
            ai!.IsStopped = true;
        anim?.SetBool("Run", false);
    }

    public void StopShooting()
    {
        InShootRange = false;
        CancelInvoke(nameof(UnfreezePos));
        Invoke(UnfreezePos, 1f);
    }

    public void UnfreezePos()
    {
        if (ai.Alive())
        {
            ai!.IsStopped = false;
            anim?.SetBool("Run", true);
        }
        freezePosition = false;
    }

    /// <summary>True when the first thing on the line from the gun to the target is a zombie or the leader.</summary>
    public bool TargetInVisible()
    {
        if (!SelectedEnemy.Alive())
            return false;
        var from = Transform.Position + SightHeight;
        var to = SelectedEnemy!.Transform.Position + SightHeight;
        if (!World.Physics.Raycast(from, to - from, out var hit, float.PositiveInfinity, layerMask))
            return false;
        return hit.GameObject.CompareTag("Minions") || hit.GameObject.CompareTag("Player");
    }

    // ---- Shots ----

    /// <summary>A single shot: kills the target, except a bonus zombie or shaman while ordinary minions live.</summary>
    public void Shoot()
    {
        if (SelectedEnemy.Alive() && !TargetInVisible())
        {
            StopShooting();
            return;
        }
        if (!SelectedEnemy.Alive())
        {
            if (!LastSelectedEnemy.Alive())
                return;
            SelectedEnemy = LastSelectedEnemy.Object;
        }
        var target = SelectedEnemy!;
        FireTracer(target.Transform.Position - Transform.Position);
        PlayMuzzle();

        var leader = PlayerController.Instance;
        var zombie = target.GetComponent<ZombieAI>();
        var shaman = target.GetComponent<ZombieShaman>();
        if (zombie != null && !zombie.Dead)
        {
            if (!CanKill())
            {
                World.Log.Info(SparedBonusZombieMessage);
                return;
            }
            PlaceHitEffect(target, HitEffect);
            zombie.Death(false);
            leader?.KillMinion();
            World.Log.Info(KilledZombieMessage);
        }
        else if (shaman != null)
        {
            World.Log.Info("e");
            if (!shaman.Dead)
            {
                if (leader != null && leader.Minions.Count > 0)
                {
                    World.Log.Info(SparedShamanMessage);
                    return;
                }
                PlaceHitEffect(target, HitEffect);
                shaman.Death(false);
                leader?.KillMinion();
            }
        }
        SelectedEnemy = null;
        SelectEnemy();
    }

    /// <summary>The special defender's blast: kills its target outright and every ordinary zombie around it.</summary>
    public void ShotgunShoot()
    {
        if (!SelectedEnemy.Alive())
            return;
        if (!TargetInVisible())
        {
            StopShooting();
            return;
        }
        var target = SelectedEnemy!;
        if (ShotgunExplosion != null)
            Instantiate(ShotgunExplosion, target.Transform.Position, Quaternion.Identity);
        var forward = Transform.Forward;
        for (int i = 0; i < 3; i++)
        {
            float u = Random.Range(-1f, 1f);
            float v = Random.Range(-0.1f, 0.4f);
            float w = Random.Range(-1f, 1f);
            FireTracer(forward * 10f + new Vector3(u, v, w));
        }
        PlayMuzzle();

        KillHordeMember(target, HitEffect);
        SelectedEnemy = null;
        SelectEnemy();
    }

    // ---- Targets ----

    private void SelectEnemy()
    {
        var leader = PlayerController.Instance;
        if (HordeTargets.HasZombies(leader))
            SelectedEnemy = HordeTargets.ClosestCandidate(leader!, Transform.Position);
            LastSelectedEnemy = SelectedEnemy;
        UpdateOnceInSecond();
    }

    /// <summary>Walks towards the target, or the leader when there is none, unless in the stance.</summary>
    private void UpdateOnceInSecond()
    {
        if (freezePosition || InShootRange || !ai.Alive())
            return;
        var target = SelectedEnemy.Alive() ? SelectedEnemy : player;
        if (!target.Alive())
            return;
        var p = target!.Transform.Position;
        ai!.SetDestination(new Vector3(p.X, Transform.Position.Y, p.Z));
    }

    /// <summary>A bonus zombie can be shot only once no ordinary minion is left.</summary>
    private bool CanKill()
    {
        var zombie = SelectedEnemy.Alive() ? SelectedEnemy!.GetComponent<ZombieAI>() : null;
        if (zombie == null || !zombie.BonusZombie)
            return true;
        var leader = PlayerController.Instance;
        return leader == null || leader.Minions.Count == 0;
    }

    private IEnumerator AnimPlayOnce()
    {
        if (Dead)
            yield break;
        anim?.SetTrigger("Shoot");
        freezePosition = true;
        if (ai.Alive())
            ai!.IsStopped = true;
        if (SelectedEnemy.Alive())
        {
            var toTarget = GameMath.Flat(SelectedEnemy!.Transform.Position - Transform.Position);
            if (toTarget != Vector3.Zero)
                Transform.Rotation = GameMath.LookRotation(toTarget);
        }
        yield return new WaitForSeconds(1.4f);
        freezePosition = false;
        if (ai.Alive() && !InShootRange && !SelectedEnemy.Alive())
        {
            ai!.IsStopped = false;
            anim?.SetBool("Run", true);
        }
    }

    private IEnumerator DeadRoutine()
    {
        Dead = true;
        Destroy(ai);
        CancelInvoke(nameof(UpdateOnceInSecond));
        yield return new WaitForSeconds(3f);
        if (DeadEffect != null)
            Instantiate(DeadEffect, Transform.Position + new Vector3(0f, 1.2f, 0f), Transform.Rotation);
        Forget(gameManager);
        Destroy(GameObject);
    }

    private void FireTracer(Vector3 direction)
    {
        if (Bullet == null)
            return;
        var muzzle = ShootEffect.Alive() ? ShootEffect!.Transform.Position : Transform.Position + SightHeight;
        var tracer = Instantiate(Bullet, muzzle, Quaternion.Identity);
        var bullet = tracer.GetComponent<Bullet>();
        if (bullet != null)
            bullet.pos = direction;
    }

    /// <summary>The flash and the bang of a shot.</summary>
    private void PlayMuzzle()
    {
        GameSounds.Play(World, GameSound.Shot, Transform.Position);
        if (ShootEffect.Alive())
            ShootEffect!.GetComponent<ParticleEmitter>()?.Play();
    }

}
