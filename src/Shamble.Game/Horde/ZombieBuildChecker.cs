using Shamble.Game.City;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Horde;

/// <summary>
/// A squad zombie's building contact volume, shown only during a siege: touching its target
/// building starts its hits, which go on until the siege ends.
/// </summary>
public sealed class ZombieBuildChecker : Behaviour
{
    public ZombieAI? zombieAI;

    public override void OnTriggerEnter(Collider other)
    {
        if (!zombieAI.Alive())
            return;
        var body = other.GameObject;
        if (body.GetComponent<Building>() != null && body == zombieAI!.TargetBuilding)
            zombieAI.FocusBuilding = true;
    }
}
