namespace Shamble.Game.Session;

/// <summary>Events of one city run as the session manager hears them, whatever the current task.</summary>
public sealed class RunCounters
{
    /// <summary>Minions that joined the squad: conversions, raised dead and the starting horde.</summary>
    public int MinionsJoined;

    /// <summary>Minions the new run started with; not conversions.</summary>
    public int SeededMinions;

    public int BuildingsDestroyed;

    public int TargetBuildingsDestroyed;

    public int MachineGunnersKilled;

    public int TasksCompleted;

    // The city fighting back.
    public int RepairsStarted;
    public int RepairsCompleted;
    public int RepairsStopped;
    public int DemolishersKilled;
    public int Explosions;
    public int TrainKills;

    /// <summary>Adds the city's fight-back figures of <paramref name="other"/> (a city left behind) to these.</summary>
    public void AddCityFight(RunCounters other)
    {
        MachineGunnersKilled += other.MachineGunnersKilled;
        RepairsStarted += other.RepairsStarted;
        RepairsCompleted += other.RepairsCompleted;
        RepairsStopped += other.RepairsStopped;
        DemolishersKilled += other.DemolishersKilled;
        Explosions += other.Explosions;
        TrainKills += other.TrainKills;
    }
    /// <summary>Bonus zombies of both kinds ordered in the zombie shop.</summary>
    public int BonusZombiesBought;

    /// <summary>Shamans ordered in the zombie shop.</summary>
    public int ShamansBought;

    /// <summary>Presses of the shaman's raise.</summary>
    public int Raises;

    /// <summary>Rewarded adverts watched to their end.</summary>
    public int AdvertsFinished;

    /// <summary>Times the leader came back from the dead.</summary>
    public int Resurrections;

    public void Count(RuleType type, int count)
    {
        switch (type)
        {
            case RuleType.GatherCrowdZombies:
                MinionsJoined += count;
                break;
            case RuleType.DestroyBuildings:
                BuildingsDestroyed += count;
                break;
            case RuleType.DestroyTargetBuildings:
                TargetBuildingsDestroyed += count;
                break;
            case RuleType.KillMachineGunner:
                MachineGunnersKilled += count;
                break;
        }
    }
}
