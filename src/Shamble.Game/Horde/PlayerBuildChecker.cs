using Shamble.Game.City;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Horde;

/// <summary>
/// The leader's contact volume (on its BuildingChecker object): touching a building during a
/// siege starts the leader's hits on the chosen one; touching a townsperson or a defender bites it.
/// </summary>
public sealed class PlayerBuildChecker : Behaviour
{
    public PlayerController? player;

    public override void OnTriggerEnter(Collider other)
    {
        if (!player.Alive())
            return;
        var body = other.GameObject;
        if (body.GetComponent<Building>() != null)
            player!.StartAttackBuilding();
        if (body.CompareTag("Enemy") && body.GetComponent<Victim>() != null)
        {
            player!.SelectedEnemy = body;
            player.Attack();
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (player.Alive() && other.GameObject.GetComponent<Building>() != null)
            player!.StopAttackBuilding();
    }
}
