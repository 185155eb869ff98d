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

    /// <summary>Swings at <see cref="SelectedEnemy"/>; the bite lands a frame later. Every contact starts a new bite.</summary>
    public void Attack()
    {
        AttackDelay = 0f;
        animator?.SetTrigger("Attack");
        InAttack = true;
        StartCoroutine(AttackRoutine());
    }

    /// <summary>The leader's bite, a frame after the swing (see <see cref="Conversion.LeaderBite"/>).</summary>
    public IEnumerator AttackRoutine()
    {
        var target = SelectedEnemy;
        yield return null;
        InAttack = false;
        var victim = Conversion.VictimOf(target);
        if (victim != null)
            Conversion.LeaderBite(this, victim);
        else if (target.Alive() && gameManager.Alive())
            gameManager!.Units.Remove(target!);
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
