using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// An armed defender's hit points and the one damage rule all of them share: life drops by each
/// hit; at 0 the defender dies once (its rewards, its label goes, then either the body is removed
/// at once for an infecting hit or the defender plays its own death). Later hits on a dead
/// defender pay nothing again; an infecting one still removes the corpse.
/// </summary>
public abstract class Defender : Victim
{
    public int Life = 100;

    /// <summary>The floating label; its first child holds the text.</summary>
    public GameObject? UiTransform;
    public GameManager? gameManager;

    public override bool Armed => true;

    public override int LifeLeft => Life;

    public sealed override void GetDamage(int dmg, bool infection)
    {
        if (Dead)
        {
            if (infection)
                Destroy(GameObject);
            return;
        }
        Life -= dmg;
        if (Life > 0)
            return;
        Life = 0;
        OnLifeGone();
        gameManager ??= FindSession();
        GiveKillRewards(gameManager);
        Destroy(UiTransform);
        Dead = true;
        GameSounds.Play(World, GameSound.Death, Transform.Position);
        if (infection)
            Destroy(GameObject);
        else
            PlayDeath();
        OnKilled();
    }

    public override void Despawn(GameManager? session)
    {
        Destroy(UiTransform);
        base.Despawn(session);
    }

    /// <summary>The scene's session manager: on the main camera's parent, else the only one.</summary>
    protected GameManager? FindSession() => MainCameraParent.Session(World);

    /// <summary>The first step of a death, before the label goes (the machine gunner drops its gun here).</summary>
    protected virtual void OnLifeGone()
    {
    }

    /// <summary>The death animation and the dying sequence of a defender killed without infection.</summary>
    protected abstract void PlayDeath();

    /// <summary>Badges and counts of this kind of defender.</summary>
    protected abstract void GiveKillRewards(GameManager? session);

    /// <summary>Reports after the death (tasks, tutorials).</summary>
    protected virtual void OnKilled()
    {
    }

    /// <summary>
    /// A shot that kills: the squad member <paramref name="target"/> (a zombie or a shaman still
    /// standing) dies at once under <paramref name="hitEffect"/>, and the leader counts the loss.
    /// </summary>
    protected void KillHordeMember(GameObject target, Template? hitEffect)
    {
        var zombie = target.GetComponent<ZombieAI>();
        var shaman = target.GetComponent<ZombieShaman>();
        if (zombie != null && !zombie.Dead)
        {
            PlaceHitEffect(target, hitEffect);
            zombie.Death(false);
        }
        else if (shaman != null && !shaman.Dead)
        {
            PlaceHitEffect(target, hitEffect);
            shaman.Death(false);
        }
        else
        {
            return;
        }
        PlayerController.Instance?.KillMinion();
    }

    protected void PlaceHitEffect(GameObject target, Template? hitEffect)
    {
        if (hitEffect != null)
            Instantiate(hitEffect, target.Transform.Position + Vector3.UnitY, Transform.Rotation);
    }
}
