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
    /// <summary>Nothing reports it yet, so such a task waits for ever.</summary>
    BuyZombies = 5,
}
