namespace Shamble.Game.Economy;

/// <summary>What the next squad member of a kind costs in the zombie shop.</summary>
public enum ShopTier
{
    /// <summary>Paid in badges: the kind is still under its first limit.</summary>
    Badges,

    /// <summary>Paid in dollars: past the first limit, under the second.</summary>
    Dollars,

    /// <summary>Sold out: the second limit is reached.</summary>
    None,
}

/// <summary>The shop's two limits per kind: the first so many for badges, then dollars up to the second.</summary>
public static class ShopTiers
{
    /// <summary>Bonus zombies of each kind for badges; as many again for dollars.</summary>
    public const int BonusZombieLimit = 10;

    /// <summary>Shamans for badges (before the tutorials' allowance); as many again for dollars.</summary>
    public const int ShamanLimit = 5;

    /// <summary>The tier of the next one when <paramref name="taken"/> are owned or ordered.</summary>
    public static ShopTier For(int taken, int badgeLimit, int dollarLimit) =>
        taken < badgeLimit ? ShopTier.Badges : taken < dollarLimit ? ShopTier.Dollars : ShopTier.None;
}
