using System.Globalization;
using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

// The zombie shop page of the pause: orders for bonus zombies of the two kinds and shamans,
// paid in badges up to a first limit and in dollars beyond it, and delivered when the pause ends.
public sealed partial class PauseMenu
{
    /// <summary>The wallet.</summary>
    public Shop? _shop;

    /// <summary>Raised after an order has been placed, so the shop's rows can show the next prices.</summary>
    public event Action? OnShopChanged;

    /// <summary>Extra shamans for badges, earned in the skill tutorials; kept in the settings store.</summary>
    public int AdditiveThirdBonus
    {
        get => World.Settings.GetInt(SaveKeys.AdditiveThirdBonus);
        set => World.Settings.SetInt(SaveKeys.AdditiveThirdBonus, value);
    }

    // ---- Buying ----

    /// <summary>Bonus zombies of the first kind the leader has or the player has ordered in this pause.</summary>
    public int FirstBonusTaken => (Player.Alive() ? Player!.BonusCharacters.Count : 0) + NewBonusMinions1;

    public int SecondBonusTaken => (Player.Alive() ? Player!.BonusCharacters2.Count : 0) + NewBonusMinions2;

    /// <summary>Shamans owned and ordered, leaving out those the tutorials granted during this level.</summary>
    public int ThirdBonusTaken => NewBonusMinions3 + (Player.Alive() ? Player!.BonusCharacters3.Count : 0) - BonusAdd3;

    /// <summary>What the next bonus zombie of the first kind costs: the first 10 badges, the next 10 dollars.</summary>
    public ShopTier FirstBonusTier => ShopTiers.For(FirstBonusTaken, ShopTiers.BonusZombieLimit, 2 * ShopTiers.BonusZombieLimit);

    public ShopTier SecondBonusTier => ShopTiers.For(SecondBonusTaken, ShopTiers.BonusZombieLimit, 2 * ShopTiers.BonusZombieLimit);

    /// <summary>What the next shaman costs; every tutorial reward raises both limits by one.</summary>
    public ShopTier ThirdBonusTier
    {
        get
        {
            int extra = AdditiveThirdBonus;
            return ShopTiers.For(ThirdBonusTaken, extra + ShopTiers.ShamanLimit, extra + 2 * ShopTiers.ShamanLimit);
        }
    }

    public void BuyFirstBonus(int Price)
    {
        World.FindObjectOfType<BuyZombies_Tutorial>()?.BuyZombie(false);
        if (Pay(FirstBonusTier, Price, out int badges))
            Buy1(badges);
    }

    public void BuySecondtBonus(int Price)
    {
        World.FindObjectOfType<BuyZombies_Tutorial>()?.BuyZombie(true);
        if (Pay(SecondBonusTier, Price, out int badges))
            Buy2(badges);
    }

    public void BuyThirdBonus(int Price)
    {
        World.Log.Info("BonusAdd3 " + Count(BonusAdd3));
        if (Pay(ThirdBonusTier, Price, out int badges))
        {
            Buy3(badges);
            World.FindObjectOfType<GoldUp_Tutorial>()?.OnBuyShaman();
        }
    }

    /// <summary>Takes the price in the tier's currency; <paramref name="badges"/> is the badge balance to store afterwards.</summary>
    private bool Pay(ShopTier tier, int price, out int badges)
    {
        badges = World.Settings.GetInt(SaveKeys.Badges);
        switch (tier)
        {
            case ShopTier.Badges when badges >= price:
                badges -= price;
                return true;
            case ShopTier.Dollars:
                return _shop.Alive() && _shop!.WithdrawDollars(price);
            default:
                return false;
        }
    }

    private void Buy1(int CurrentBadges)
    {
        NewBonusMinions1++;
        Ordered(CurrentBadges, FirstBonusMultiplier, FirstBonusTaken, ShopTiers.BonusZombieLimit);
        if (gameManager.Alive())
            gameManager!.Counters.BonusZombiesBought++;
    }

    private void Buy2(int CurrentBadges)
    {
        NewBonusMinions2++;
        Ordered(CurrentBadges, SecondBonusMultiplier, SecondBonusTaken, ShopTiers.BonusZombieLimit);
        if (gameManager.Alive())
            gameManager!.Counters.BonusZombiesBought++;
    }

    private void Buy3(int CurrentBadges)
    {
        NewBonusMinions3++;
        int count = (Player.Alive() ? Player!.BonusCharacters3.Count : 0) + NewBonusMinions3;
        Ordered(CurrentBadges, ThirdBonusMultiplier, count, BonusAdd3 + ShopTiers.ShamanLimit);
        if (gameManager.Alive())
            gameManager!.Counters.ShamansBought++;
    }

    /// <summary>One order placed: the badge balance stored and shown, the kind's count over its limit, the read-outs refreshed.</summary>
    private void Ordered(int badges, Text? countLabel, int count, int limit)
    {
        World.Settings.SetInt(SaveKeys.Badges, badges);
        SetLabel(Badges, Count(badges));
        SetLabel(countLabel, Count(count) + "/" + Count(limit));
        gameManager?.UpdateBadgesCount(0);
        shopTutorial?.ShopTutorialDeactive(false);
        // Buying zombies is what a buy-zombies task asks for.
        gameManager?.CheckRuleRequirements(RuleType.BuyZombies, 1);
        OnShopChanged?.Invoke();
    }

    private static void SetLabel(Text? label, string value)
    {
        if (label.Alive())
            label!.Value = value;
    }

    }
