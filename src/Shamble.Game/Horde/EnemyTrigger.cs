using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Horde;

/// <summary>A townsperson's or defender's contact volume, on a child of the victim: the leader touching it bites the victim.</summary>
public sealed class EnemyTrigger : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        var body = other.GameObject;
        if (!body.CompareTag("Player"))
            return;
        var leader = body.GetComponent<PlayerController>();
        var victim = Transform.Parent;
        if (leader == null || victim == null)
            return;
        leader.SelectedEnemy = victim.GameObject;
        leader.Attack();
    }
}
