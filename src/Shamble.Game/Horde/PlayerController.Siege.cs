using System.Collections;
using Shamble.Game.City;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;

namespace Shamble.Game.Horde;

// The leader's own fights: its bite on whatever its contact volume touches, and the siege of the
// building the player chose.
public partial class PlayerController
{
    /// <summary>Health the leader gains from each kill of its own.</summary>
    public const float KillHealing = 25f;

    /// <summary>Height of the blood pool under a bitten victim.</summary>
    private const float BloodHeight = 0.07f;

    /// <summary>Swings at <see cref="SelectedEnemy"/>; the bite lands a frame later. Every contact starts a new bite.</summary>
    public void Attack()
    {
        AttackDelay = 0f;
        animator?.SetTrigger("Attack");
        InAttack = true;
        StartCoroutine(AttackRoutine());
    }

    /// <summary>
    /// The leader's bite, a frame after the swing: a townsperson (even a corpse) rises as a
    /// minion; a defender takes the leader's damage and rises once its life is gone. Each kill
    /// heals the leader, except a corpse's.
    /// </summary>
    public IEnumerator AttackRoutine()
    {
        var victim = SelectedEnemy;
        yield return null;
        InAttack = false;
        if (!victim.Alive())
            yield break;
        var gm = gameManager.Alive() ? gameManager : null;
        gm?.Units.Remove(victim!);

        var victimTransform = victim!.Transform;
        var position = victimTransform.Position;
        var rotation = victimTransform.Rotation;
        var leader = Transform.Position;

        var civil = victim.GetComponent<Civil>();
        if (civil != null)
        {
            if (!civil.Dead)
            {
                IncreaseHealth(KillHealing);
                BiteEffects.Hit(World, HitEffect, leader, victimTransform);
                BiteEffects.Blood(World, BloodSplashEffect, leader, victimTransform, BloodHeight);
            }
            Destroy(victim);
            InstantiateMinion(position, rotation);
            gm?.UpdateDangerLevel(10);
            gm?.UpdatePlayerLevel(10);
            yield break;
        }

        var cowboy = victim.GetComponent<Cowboy>();
        if (cowboy != null)
        {
            if (cowboy.Life > 0)
            {
                cowboy.GetDamage(Damage, true);
                BiteEffects.Hit(World, HitEffect, leader, victimTransform);
                BiteEffects.Blood(World, BloodSplashEffect, leader, victimTransform, BloodHeight);
            }
            if (!cowboy.Dead)
                yield break;
            IncreaseHealth(KillHealing);
            gm?.Units.Remove(victim);
            gm?.Cowboys.Remove(victim);
            InstantiateMinion(position, rotation);
            gm?.UpdateDangerLevel(30);
            Destroy(victim);
        }
        // The demolisher and the machine gunner join the defenders bitten here when they come to town.
    }

    /// <summary>Sends the whole current squad against <see cref="SelectedBuilding"/>; shamans stay with the leader.</summary>
    public void SelectBuilding()
    {
        for (int i = 0; i < Minions.Count; i++)
            Minions[i].AgrToBuild(SelectedBuilding);
        for (int i = 0; i < AllBonusCharacters.Count; i++)
            AllBonusCharacters[i].AgrToBuild(SelectedBuilding);
        FocusBuilding = false;
    }

    /// <summary>Ends the siege: the squad comes back, the leader stops hitting, the bar and the selection go.</summary>
    public void DeselectBuilding()
    {
        for (int i = 0; i < Minions.Count; i++)
            Minions[i].DisableAgrBuild();
        for (int i = 0; i < AllBonusCharacters.Count; i++)
            AllBonusCharacters[i].DisableAgrBuild();
        FocusBuilding = false;
        SelectedBuilding = null;
        animator?.SetBool("Run", true);
        var siege = MainCameraParent.Find<AttackBuildings>(World);
        if (siege.Alive())
            siege!.UnSelect();
    }

    /// <summary>The leader touches a building: during a siege it starts hitting the chosen one, whichever it touches.</summary>
    public void StartAttackBuilding()
    {
        if (SelectedBuilding.Alive())
            FocusBuilding = true;
    }

    public void StopAttackBuilding()
    {
        if (SelectedBuilding.Alive())
            FocusBuilding = false;
    }
}
