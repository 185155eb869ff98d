using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Horde;

/// <summary>A zombie's chase volume: a townsperson or a shotgun defender coming into it is chased, unless the zombie already chases someone.</summary>
public sealed class ChaseTrigger : Behaviour
{
    public ZombieAI? zombie;

    public override void OnTriggerEnter(Collider other)
    {
        if (!zombie.Alive() || zombie!.Chase)
            return;
        var victim = other.GameObject.GetComponent<Victim>();
        if (victim != null && victim.NoticedByChaseVolume)
            zombie.Chasing(other);
    }
}
