using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// The train's body: whatever it runs into dies — the leader, squad zombies and shamans,
/// townsfolk, shotgun defenders and demolishers. The machine gunner is left standing.
/// </summary>
public sealed class TrainCollider : Behaviour
{
    /// <summary>Damage of a train: more than any defender's life.</summary>
    public const int TrainDamage = 9000;

    public override void OnTriggerEnter(Collider other)
    {
        var body = other.GameObject;
        if (body.CompareTag("Player"))
        {
            var leader = body.GetComponent<PlayerController>();
            if (leader != null && !leader.Dead)
            {
                leader.Death();
                Counted();
            }
            return;
        }
        var zombie = body.GetComponent<ZombieAI>();
        if (zombie != null)
        {
            if (!zombie.Dead)
            {
                zombie.Death(true);
                Counted();
            }
            return;
        }
        var shaman = body.GetComponent<ZombieShaman>();
        if (shaman != null)
        {
            if (!shaman.Dead)
            {
                shaman.Death(false);
                Counted();
            }
            return;
        }
        var victim = body.GetComponent<Victim>();
        if (victim == null || victim.Dead || victim.WithstandsBlasts)
            return;
        victim.GetDamage(TrainDamage, false);
        Counted();
    }

    private void Counted()
    {
        var session = MainCameraParent.Session(World);
        if (session != null)
            session.Counters.TrainKills++;
    }
}
