using Shamble.Game.Horde;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// The short-lived kill volume of a shotgun blast: every zombie that enters it in its 0.1 s
/// dies, except a bonus zombie while ordinary minions live.
/// </summary>
public sealed class ShotgunTrigger : Behaviour
{
    public const string SparedBonusZombieMessage = "НЕ УДАЛОСЬ УБИТЬ ИЗ ДРОБОВИКА СУПЕР ЗОМБИ ПОТОМУ ЧТО ОБЫЧНЫЕ ЕЩЕ ЖИВЫ ";

    public PlayerController? Player;

    public override void Awake()
    {
        Player = PlayerController.Instance ?? World.FindObjectOfType<PlayerController>();
        Destroy(GameObject, 0.1f);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var zombie = other.GetComponent<ZombieAI>();
        if (zombie == null)
            return;
        if (zombie.BonusZombie && Player.Alive() && Player!.Minions.Count > 0)
        {
            World.Log.Info(SparedBonusZombieMessage);
            return;
        }
        if (!zombie.Dead)
            zombie.Death(false);
    }
}
