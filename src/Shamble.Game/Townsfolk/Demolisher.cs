using System.Collections;
using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Navigation;
using Shamble.Platform.Physics;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// The third special defender: it walks towards the nearest zombie and, once in range with a
/// clear line to it, stops and throws a stick of dynamite every <see cref="AttackSpeed"/>
/// seconds. The dynamite explodes where the target stood; the demolisher kills nothing itself.
/// </summary>
public sealed class Demolisher : Defender
{
    public const string AgentAlreadyGoneMessage = "Пытался вырубить ai но он уже удален";

    /// <summary>Size the dynamite is held at in the hand.</summary>
    public const float TntScale = 0.16f;

    public float RotationSpeed = 5f;
    public NavMeshAgent? ai;
    public GameObject? SelectedEnemy;
    // The last target as it was chosen: a minion fallen and back as another since then is not it.
    public LifeRef LastSelectedEnemy;
    public bool freezePosition;
    public bool InShootRange;
    public GameObject? player;
    public Rigidbody? rb;
    public float AttackRange = 12f;
    public float AttackSpeed = 2f;
    public float _attackSpeed;
    public AnimationPlayer? animation;
    public GameObject? TntPivot;
    public Template? Tnt;
    public Template? DeadEffect;

    /// <summary>Zombies do not notice it on their own; it is the leader's to bite.</summary>
    public override bool NoticedByChaseVolume => false;

    public override void Start()
    {
        player = World.FindWithTag("Player");
        InvokeRepeating(UpdateOnceInSecond, 1f, 1f);
        gameManager = FindSession();
        rb = GetComponent<Rigidbody>();
        ai = GetComponent<NavMeshAgent>();
        SelectEnemy();
        InvokeRepeating(SelectEnemy, 1f, 1f);
        animation?.Play("Run");
        int danger = gameManager != null ? gameManager.DangerLevel : 0;
        DefenderLabel.SetText(UiTransform, danger.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Life = 220 * danger + 400;
    }

    public override void Update()
    {
        if (Dead)
            return;
        if (rb.Alive())
            rb!.Velocity = Vector3.Zero;

        if (!SelectedEnemy.Alive())
        {
            SelectEnemy();
        }
        else
        {
            float distance = Vector3.Distance(SelectedEnemy!.Transform.Position, Transform.Position);
            if (distance < AttackRange && !InShootRange)
                StartAttack();
            else if (distance >= AttackRange && InShootRange)
                StopAttack();
        }

        if ((freezePosition || InShootRange) && SelectedEnemy.Alive())
        {
            TurnTowards(SelectedEnemy!.Transform.Position, RotationSpeed);
        }

        if (SelectedEnemy.Alive())
        {
            if (_attackSpeed <= AttackSpeed)
                _attackSpeed += Time.DeltaTime;
            if (InShootRange && _attackSpeed > AttackSpeed)
            {
                _attackSpeed = 0f;
                StartCoroutine(Attack());
            }
        }
        else if (InShootRange)
        {
            StopAttack();
        }
    }

    /// <summary>Takes the throwing stance when the first thing on the line to the target is a zombie of its kind.</summary>
    public void StartAttack()
    {
        if (!DeathPlaying())
            animation?.CrossFade("Idle");
        if (!SelectedEnemy.Alive())
            return;
        var to = SelectedEnemy!.Transform.Position - Transform.Position;
        if (!World.Physics.Raycast(Transform.Position, to, out var hit, float.PositiveInfinity) || hit.GameObject.Name != SelectedEnemy.Name)
            return;
        freezePosition = true;
        InShootRange = true;
        if (!Dead && ai.Alive())
            ai!.IsStopped = true;
    }

    public void StopAttack()
    {
        InShootRange = false;
        CancelInvoke(nameof(UnfreezePos));
        Invoke(UnfreezePos, 1f);
        if (DeathPlaying())
            return;
        if (ai.Alive())
            ai!.IsStopped = false;
        animation?.CrossFade("Run");
    }

    public void UnfreezePos() => freezePosition = false;

    /// <summary>Targets the nearest ordinary minion, else the nearest bonus zombie; shamans never.</summary>
    private void SelectEnemy()
    {
        var leader = PlayerController.Instance;
        if (leader == null)
            return;
        GameObject? target;
        if (leader.Minions.Count > 0)
            target = HordeTargets.GetClosestEnemy(leader.Minions, Transform.Position);
        else if (leader.AllBonusCharacters.Count > 0)
            target = HordeTargets.GetClosestEnemy(leader.AllBonusCharacters, Transform.Position);
        else
            return;
        SelectedEnemy = target;
        LastSelectedEnemy = target;
    }

    private void UpdateOnceInSecond()
    {
        if (freezePosition || InShootRange || !ai.Alive())
            return;
        var target = SelectedEnemy.Alive() ? SelectedEnemy : player;
        if (!target.Alive())
            return;
        var at = target!.Transform.Position;
        ai!.SetDestination(new Vector3(at.X, Transform.Position.Y, at.Z));
    }

    /// <summary>One throw: the dynamite appears in the hand and leaves it for where the target stands now.</summary>
    private IEnumerator Attack()
    {
        if (Dead)
            yield break;
        freezePosition = true;
        if (ai.Alive())
            ai!.IsStopped = true;
        else
            World.Log.Info(GameObject.Name + AgentAlreadyGoneMessage);
        animation?.CrossFade("Throw");
        if (Tnt != null && TntPivot.Alive() && SelectedEnemy.Alive())
        {
            var hand = TntPivot!.Transform;
            var stick = Instantiate(Tnt, hand.Position, hand.Rotation);
            stick.Transform.LocalScale = new Vector3(TntScale);
            stick.Transform.SetParent(hand, worldPositionStays: true);
            stick.GetComponent<Torchlight>()?.ThrowTorch(SelectedEnemy!.Transform.Position);
        }
        yield return new WaitForSeconds(0.5f);
        freezePosition = false;
        if (ai.Alive() && !InShootRange && !SelectedEnemy.Alive())
        {
            ai!.IsStopped = false;
            animation?.CrossFade("Run");
        }
        else if (!DeathPlaying())
        {
            animation?.CrossFade("Idle");
        }
    }

    protected override void PlayDeath()
    {
        animation?.CrossFade("Death");
        Destroy(rb);
        StartCoroutine(DeadRoutine());
    }

    /// <summary>A kill pays 4 badges and advances the demolisher hunt.</summary>
    protected override void GiveKillRewards(GameManager? session)
    {
        session?.UpdateBadgesCount(4);
        if (session != null)
            session.Counters.DemolishersKilled++;
        World.FindObjectOfType<Tutorials.DemomanHunt_Tutorial>()?.OnKill();
    }

    private IEnumerator DeadRoutine()
    {
        Dead = true;
        Destroy(ai);
        CancelInvoke(nameof(UpdateOnceInSecond));
        yield return new WaitForSeconds(3f);
        if (DeadEffect != null)
            Instantiate(DeadEffect, Transform.Position + new Vector3(0f, 1.2f, 0f), Transform.Rotation);
        // The session manager drops the destroyed entry from its registries.
        Destroy(GameObject);
    }

    private bool DeathPlaying() => animation != null && animation.IsPlaying("Death");
}
