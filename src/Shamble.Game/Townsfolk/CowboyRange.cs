using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Townsfolk;

/// <summary>The volume around a defender that hands it a zombie to shoot and ends the stance when that zombie leaves.</summary>
public sealed class CowboyRange : Behaviour
{
    public Cowboy? cowboy;

    public override void OnTriggerEnter(Collider other)
    {
        if (cowboy == null || !other.CompareTag("Minions") || cowboy.SelectedEnemy.Alive())
            return;
        cowboy.SelectedEnemy = other.GameObject;
        cowboy.LastSelectedEnemy = other.GameObject;
        cowboy.StartShooting();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (cowboy == null || other.GameObject != cowboy.SelectedEnemy)
            return;
        cowboy.SelectedEnemy = null;
        cowboy.StopShooting();
    }
}
