using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Horde;

// Growth of the horde: every conversion, whoever causes it, stands a new minion up here.
public partial class PlayerController
{
    /// <summary>Conversions after which a living shaman's raise becomes ready.</summary>
    public const int ConversionsPerRaise = 20;

    /// <summary>
    /// Stands a new minion up where a victim fell, always on the ground (height 0): enrols it in
    /// the squad, widens the camera, counts towards the shaman's raise and reports one minion to
    /// a crowd-gathering task. Its formation slot comes with the next upkeep tick.
    /// </summary>
    public void InstantiateMinion(Vector3 pos, Quaternion rot)
    {
        if (ZombieTransform == null)
            return;
        var minion = Instantiate(ZombieTransform, new Vector3(pos.X, 0f, pos.Z), rot);
        World.App.Haptics.Vibrate(5, 5);
        var zombie = minion.GetComponent<ZombieAI>();
        if (zombie != null)
        {
            Minions.Add(zombie);
            zombie.Player = GameObject;
        }
        if (cam.Alive())
            cam!.SetupZoomDistance(Minions.Count);
        InstantiatedMinions++;
        if (InstantiatedMinions > ConversionsPerRaise && BonusCharacters3.Count > 0)
            ActiveRiseZombies();
        MainCameraParent.Find<GameManager>(World)?.CheckRuleRequirements(RuleType.GatherCrowdZombies, 1);
    }
}
