namespace Shamble.Game.Session;

/// <summary>The kinds of level task. Each report of progress counts 1.</summary>
public enum RuleType
{
    /// <summary>Progress is the leader's current number of ordinary minions, not the number of reports.</summary>
    GatherCrowdZombies = 0,
    DestroyBuildings = 1,
    DestroyTargetBuildings = 2,
    KillMachineGunner = 3,
    JustTapOnButton = 4,
    /// <summary>Reported by the zombie shop when zombies are bought.</summary>
    BuyZombies = 5,
}
