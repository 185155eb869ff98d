using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// The volume that marks where townsfolk and defenders live; it rides with the leader. A unit
/// whose body leaves it is deleted at once, with its label, and taken out of the registries, so
/// the spawner can place new units nearer the action. Despawning is not a kill: it pays nothing.
/// </summary>
public sealed class NpcDestroyer : Behaviour
{
    public GameManager? gameManager;

    public override void Awake() => gameManager = World.FindObjectOfType<GameManager>();

    public override void OnTriggerExit(Collider other) =>
        other.GameObject.GetComponent<Victim>()?.Despawn(gameManager);
}
