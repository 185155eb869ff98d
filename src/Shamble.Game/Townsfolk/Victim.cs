using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// Anything the horde can bite: a townsperson, a builder or one of the armed defenders. Zombies,
/// the leader, explosions and trains only ever talk to this contract; what a bite pays and how a
/// victim becomes a minion lives in one place, <see cref="Horde.Conversion"/>.
/// </summary>
public abstract class Victim : Behaviour
{
    /// <summary>Dying or dead. A dead victim's body may still lie in the street and can still be converted.</summary>
    public bool Dead;

    /// <summary>An armed defender (it has life and pays defender rewards), not a townsperson.</summary>
    public abstract bool Armed { get; }

    /// <summary>Hit points left; a townsperson has none of its own and reads 1 while it lives.</summary>
    public abstract int LifeLeft { get; }

    /// <summary>
    /// Whether a squad zombie's chase volume notices it. The machine gunner and the demolisher
    /// keep their distance: zombies chase them only when something else sends them.
    /// </summary>
    public virtual bool NoticedByChaseVolume => true;

    /// <summary>
    /// Whether a squad zombie's bite leaves its corpse alone (the shotgun defender). The machine
    /// gunner's and the demolisher's corpses are bitten again: the bite pays once more and an
    /// infecting zombie converts the corpse.
    /// </summary>
    public virtual bool SparesCorpseFromBites => false;

    /// <summary>Whether explosions and trains pass it by: the machine gunner behind its gun.</summary>
    public virtual bool WithstandsBlasts => false;

    /// <summary>
    /// Takes a hit of <paramref name="dmg"/>. An <paramref name="infection"/> that kills removes
    /// the body at once, because the attacker stands a minion up in its place; otherwise the
    /// victim plays its own death. A townsperson dies of any hit.
    /// </summary>
    public abstract void GetDamage(int dmg, bool infection);

    /// <summary>
    /// Leaves the game without a fight (it walked out of the populated area): out of the
    /// registries, its label and body gone. Pays nothing and counts for no task.
    /// </summary>
    public virtual void Despawn(GameManager? session)
    {
        Forget(session);
        World.Release(GameObject);
    }

    /// <summary>Takes the victim out of the session manager's registries.</summary>
    public void Forget(GameManager? session)
    {
        if (session == null)
            return;
        session.Units.Remove(GameObject);
        if (Armed)
            session.Cowboys.Remove(GameObject);
    }
}
