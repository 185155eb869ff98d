namespace Shamble.Game.Economy;

/// <summary>What the player has spent and won since the app started, for the run's statistics.</summary>
public sealed class EconomyCounters
{
    /// <summary>The counters of this run of the app.</summary>
    public static EconomyCounters Run { get; private set; } = new();

    /// <summary>Bonus zombies of both kinds ordered in the shop or bought in the menu.</summary>
    public int BonusZombiesBought;

    /// <summary>Shamans ordered in the shop or bought in the menu.</summary>
    public int ShamansBought;

    /// <summary>Presses of the shaman's raise.</summary>
    public int Raises;

    /// <summary>Rewarded adverts watched to their end.</summary>
    public int AdvertsFinished;

    /// <summary>Times the leader came back from the dead.</summary>
    public int Resurrections;

    /// <summary>Starts the counters afresh; for tests.</summary>
    internal static void ResetForTests() => Run = new EconomyCounters();
}
