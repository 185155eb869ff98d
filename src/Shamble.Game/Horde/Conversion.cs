using System.Numerics;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;

namespace Shamble.Game.Horde;

/// <summary>
/// How a bite ends, for every victim and every biter: the experience and danger it pays, the
/// hit spark and blood, the victim's damage, and — for an infecting kill — the one conversion
/// that takes the victim out of the registries, removes its body and stands a minion up in its
/// place through the leader's <see cref="PlayerController.InstantiateMinion"/>.
/// </summary>
public static class Conversion
{
    /// <summary>Danger and experience a bitten townsperson pays.</summary>
    public const int TownspersonDanger = 10;
    public const int TownspersonExperience = 10;

    /// <summary>Experience a defender killed by a squad zombie pays.</summary>
    public const int DefenderExperience = 30;

    /// <summary>Danger a defender killed by the leader raises.</summary>
    public const int DefenderDanger = 30;

    /// <summary>Height of the blood pool under a townsperson and under a defender bitten by a squad zombie.</summary>
    public const float TownspersonBloodHeight = 0.15f;
    public const float DefenderBloodHeight = 0.07f;

    /// <summary>The victim contract of <paramref name="body"/>, or null when it is nothing the horde can bite.</summary>
    public static Victim? VictimOf(GameObject? body) => body.Alive() ? body!.GetComponent<Victim>() : null;

    /// <summary>
    /// A squad zombie's bite resolving. A living townsperson pays danger and experience and is
    /// converted or killed; a defender takes the zombie's damage and, once dead, pays
    /// experience and is converted by an infecting zombie. A shotgun defender's corpse is not
    /// bitten again; the machine gunner's and the demolisher's are.
    /// </summary>
    public static void MinionBite(ZombieAI zombie, Victim victim)
    {
        var session = zombie.gameManager.Alive() ? zombie.gameManager : null;
        var world = zombie.World;
        var own = zombie.Transform.Position;
        var body = victim.Transform;
        var position = body.Position;
        var rotation = body.Rotation;

        if (!victim.Armed)
        {
            if (!victim.Dead)
            {
                session?.UpdateDangerLevel(TownspersonDanger);
                session?.UpdatePlayerLevel(TownspersonExperience);
                BiteEffects.Blood(world, zombie.BloodSplashEffect, own, body, TownspersonBloodHeight);
                BiteEffects.Hit(world, zombie.HitEffect, own, body);
                victim.GetDamage(zombie.Damage, zombie.CanInfection);
                if (zombie.CanInfection)
                    Convert(victim, zombie.Leader, session, position, rotation);
            }
            victim.Forget(session);
            return;
        }

        if (victim.SparesCorpseFromBites && victim.LifeLeft < 1)
            return;
        victim.GetDamage(zombie.Damage, zombie.CanInfection);
        BiteEffects.Blood(world, zombie.BloodSplashEffect, own, body, DefenderBloodHeight);
        BiteEffects.Hit(world, zombie.HitEffect, own, body);
        if (victim.LifeLeft > 0)
            return;
        session?.UpdatePlayerLevel(DefenderExperience);
        if (zombie.CanInfection)
            Convert(victim, zombie.Leader, session, position, rotation);
    }

    /// <summary>
    /// An infecting squad zombie reaching a corpse converts it at once; one that does not infect
    /// leaves it lying. Returns whether the corpse was converted.
    /// </summary>
    public static bool InfectCorpse(ZombieAI zombie, Victim victim)
    {
        if (!zombie.CanInfection)
            return false;
        var body = victim.Transform;
        var position = body.Position;
        var rotation = body.Rotation;
        victim.GetDamage(zombie.Damage, true);
        Convert(victim, zombie.Leader, zombie.gameManager.Alive() ? zombie.gameManager : null, position, rotation);
        return true;
    }

    /// <summary>
    /// The leader's bite: a townsperson, living or dead, rises at once (only a living one heals
    /// the leader); a defender takes the leader's infecting damage and rises once dead. Each kill
    /// heals the leader.
    /// </summary>
    public static void LeaderBite(PlayerController leader, Victim victim)
    {
        var session = leader.gameManager.Alive() ? leader.gameManager : null;
        session?.Units.Remove(victim.GameObject);
        var world = leader.World;
        var own = leader.Transform.Position;
        var body = victim.Transform;
        var position = body.Position;
        var rotation = body.Rotation;

        if (!victim.Armed)
        {
            if (!victim.Dead)
            {
                leader.IncreaseHealth(PlayerController.KillHealing);
                BiteEffects.Hit(world, leader.HitEffect, own, body);
                BiteEffects.Blood(world, leader.BloodSplashEffect, own, body, DefenderBloodHeight);
            }
            victim.GetDamage(leader.Damage, true);
            Convert(victim, leader, session, position, rotation);
            session?.UpdateDangerLevel(TownspersonDanger);
            session?.UpdatePlayerLevel(TownspersonExperience);
            return;
        }

        if (victim.LifeLeft > 0)
        {
            victim.GetDamage(leader.Damage, true);
            BiteEffects.Hit(world, leader.HitEffect, own, body);
            BiteEffects.Blood(world, leader.BloodSplashEffect, own, body, DefenderBloodHeight);
        }
        if (!victim.Dead)
            return;
        leader.IncreaseHealth(PlayerController.KillHealing);
        Convert(victim, leader, session, position, rotation);
        session?.UpdateDangerLevel(DefenderDanger);
    }

    /// <summary>
    /// The one way a victim becomes a minion: it leaves the registries, the leader stands a
    /// minion up where it fell, and whatever is left of its body goes. A bite's infecting hit has
    /// already removed the body through the victim's own <see cref="Victim.GetDamage"/>; the
    /// mass-infection skill and the leader's kill of a defender raise the minion beside the body
    /// first. Without a leader the victim still goes.
    /// </summary>
    public static void Convert(Victim victim, PlayerController? leader, GameManager? session, Vector3 position, Quaternion rotation)
    {
        victim.Forget(session);
        leader?.InstantiateMinion(position, rotation);
        victim.World.Release(victim.GameObject);
    }
}
