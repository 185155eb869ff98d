/*
 * Checks the pause page's shop for bonus zombies and shamans, the dollar wallet behind it and a
 * dollar read-out. The shop tests build a ShopFixture, start a pause or open the shop, order
 * through the pause component and compare balances, counts and labels. An order is charged at once
 * but only counted during the pause; the squad gains its members when the pause ends, so a test
 * must end it before looking for them. Badges are read from the settings, while dollars are held
 * by the wallet and also stored under Shop.DollarsKey.
 */
using Shamble.Game.Economy;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Storage;

namespace Shamble.Game.Tests.Economy;

[Collection("Game")]
public sealed class ShopTests
{
    // owned + ordered before, badges, dollars, price → ordered, badges and dollars after, and the count label
    [Theory]
    [InlineData(0, 0, 20, 0, 20, true, 0, 0, "1/10")]
    [InlineData(9, 0, 25, 0, 10, true, 15, 0, "10/10")]      // the tenth still costs badges
    [InlineData(10, 0, 25, 0, 10, false, 25, 0, null)]       // the eleventh costs dollars, and there are none
    [InlineData(10, 0, 25, 500, 100, true, 25, 400, "11/10")] // paid in dollars, badges stored unchanged
    [InlineData(3, 0, 15, 500, 20, false, 15, 500, null)]    // too few badges: dollars do not stand in
    [InlineData(19, 0, 0, 500, 100, true, 0, 400, "20/10")]
    [InlineData(20, 0, 500, 500, 100, false, 500, 500, null)] // the second limit
    [InlineData(5, 4, 500, 0, 10, true, 490, 0, "10/10")]    // orders of this pause count with the squad
    [InlineData(5, 5, 500, 0, 10, false, 500, 0, null)]
    [InlineData(9, 10, 0, 500, 100, true, 0, 400, "20/10")]
    [InlineData(10, 10, 0, 500, 100, false, 0, 500, null)]
    public void Bonus_zombies_cost_badges_up_to_ten_and_dollars_up_to_twenty(
        int owned, int ordered, int badges, int dollars, int price, bool bought, int badgesAfter, int dollarsAfter, string? label)
    {
        // Both kinds of bonus zombie must obey the same limits, so each row runs twice, with a new
        // fixture each time.
        foreach (var kind in new[] { ShopKind.FirstBonus, ShopKind.SecondBonus })
        {
            // The surplus pays for the earlier orders at a price of 1, whichever currency their
            // tier charges. With 9 owned and 10 ordered, the first takes a badge and the other
            // nine take dollars.
            var city = new ShopFixture(badges: badges + 1000, dollars: dollars + 100_000);
            city.AddBonus(kind, owned);
            city.Pause.PauseON();
            for (int i = 0; i < ordered; i++)
                city.Buy(kind, 1);
            // Balances come down to the row's amounts only after the earlier orders, so their cost
            // cannot disturb the result. Dollars go through a withdrawal so that the wallet and
            // its stored balance move together.
            city.World.Settings.SetInt("Badges", badges);
            city.Wallet.WithdrawDollars(city.Wallet.Dollars - dollars);
            var countLabel = kind == ShopKind.FirstBonus ? city.Pause.FirstBonusMultiplier! : city.Pause.SecondBonusMultiplier!;
            // A refused purchase must leave the label alone, so rows with a null label are
            // compared with this text.
            string labelBefore = countLabel.Value;

            city.Buy(kind, price);

            int orders = kind == ShopKind.FirstBonus ? city.Pause.NewBonusMinions1 : city.Pause.NewBonusMinions2;
            Assert.Equal(ordered + (bought ? 1 : 0), orders);
            Assert.Equal(badgesAfter, city.Badges);
            Assert.Equal(dollarsAfter, city.Wallet.Dollars);
            Assert.Equal(dollarsAfter, city.World.Settings.GetInt(Shop.DollarsKey));
            Assert.Equal(label ?? labelBefore, countLabel.Value);
            // Dollar purchases are checked too: the row paying 100 dollars with 25 badges expects
            // "25" here.
            if (bought)
                Assert.Equal(badgesAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), city.Pause.Badges!.Value);
        }
    }

    // allowance from the tutorials, shamans granted in this level, shamans owned → the tier of the next
    [Theory]
    [InlineData(0, 0, 4, ShopTier.Badges)]
    [InlineData(0, 0, 5, ShopTier.Dollars)]
    [InlineData(0, 0, 9, ShopTier.Dollars)]
    [InlineData(0, 0, 10, ShopTier.None)]
    [InlineData(1, 1, 6, ShopTier.Badges)] // granted ones do not count, and the allowance raises the limit
    [InlineData(1, 1, 7, ShopTier.Dollars)]
    [InlineData(1, 1, 12, ShopTier.None)]
    [InlineData(2, 0, 6, ShopTier.Badges)]
    public void Shaman_limits_follow_the_tutorials_grants(int allowance, int granted, int owned, ShopTier expected)
    {
        // Badges pay while fewer than 5 + allowance + granted shamans are owned, dollars while
        // fewer than 10 + allowance + granted. With 1 and 1 the bounds are 7 and 12: 6 owned gives
        // Badges, 7 gives Dollars, 12 gives None.
        var city = new ShopFixture(badges: 100, dollars: 100);
        city.Pause.AdditiveThirdBonus = allowance;
        city.Pause.BonusAdd3 = granted;
        city.AddBonus(ShopKind.Shaman, owned);
        city.Pause.PauseON();

        Assert.Equal(expected, city.Pause.ThirdBonusTier);
        // Either balance of 100 covers the price, so the tier alone decides whether a shaman is
        // ordered and which balance falls to 70.
        city.Pause.BuyThirdBonus(30);

        Assert.Equal(expected == ShopTier.None ? 0 : 1, city.Pause.NewBonusMinions3);
        Assert.Equal(expected == ShopTier.Badges ? 70 : 100, city.Badges);
        Assert.Equal(expected == ShopTier.Dollars ? 70 : 100, city.Wallet.Dollars);
        // The label's second number counts granted shamans but not the allowance: with allowance
        // 2, none granted and 6 owned it reads "7/5".
        if (expected != ShopTier.None)
            Assert.Equal($"{owned + 1}/{granted + 5}", city.Pause.ThirdBonusMultiplier!.Value);
    }

    [Fact]
    public void Orders_are_cleared_when_a_pause_starts_and_join_the_squad_when_it_ends()
    {
        var city = new ShopFixture(badges: 200);
        city.Pause.PauseON();
        city.Pause.BuyFirstBonus(10);
        city.Pause.BuyFirstBonus(10);
        city.Pause.BuySecondtBonus(10);
        city.Pause.BuyThirdBonus(10);
        city.Pause.BuyThirdBonus(10);
        Assert.Empty(city.Leader.AllBonusCharacters);

        city.Pause.PauseOff();

        Assert.Equal(2, city.Leader.BonusCharacters.Count);
        Assert.Single(city.Leader.BonusCharacters2);
        Assert.Equal(3, city.Leader.AllBonusCharacters.Count);
        // Shamans have a list and numbering of their own; the three in AllBonusCharacters are the
        // bonus zombies alone.
        Assert.Equal([0, 1], city.Leader.BonusCharacters3.Select(s => s.NumberInSquad));
        // Five orders at 10 badges each: 200 - 50 = 150.
        Assert.Equal(150, city.Badges);
        Assert.Equal(3, city.Horde.Manager.Counters.BonusZombiesBought);
        Assert.Equal(2, city.Horde.Manager.Counters.ShamansBought);

        // A second pause without orders shows that the earlier ones are not delivered again.
        city.Pause.PauseON();
        Assert.Equal((0, 0, 0), (city.Pause.NewBonusMinions1, city.Pause.NewBonusMinions2, city.Pause.NewBonusMinions3));
        city.Pause.PauseOff();
        Assert.Equal(3, city.Leader.AllBonusCharacters.Count);
    }

    [Fact]
    public void A_bought_bonus_zombie_stands_within_two_metres_at_ground_height_facing_the_leaders_way()
    {
        var city = new ShopFixture(badges: 200);
        // The leader is off the origin, raised and turned, so a zombie left at default values or
        // at the leader's own height would fail the checks.
        city.Leader.Transform.Position = new System.Numerics.Vector3(10f, 0.4f, -3f);
        city.Leader.Transform.Rotation = Shamble.Platform.Maths.GameMath.Yaw(90f);
        city.Pause.PauseON();
        for (int i = 0; i < 10; i++)
            city.Pause.BuyFirstBonus(10);
        city.Pause.PauseOff();

        // No frame runs after the pause ends, so these are the spawn positions, before any
        // walking. Adding 3 to Z gives the offset from the leader, who stands at -3.
        foreach (var zombie in city.Leader.BonusCharacters)
        {
            var at = zombie.Transform.Position;
            Assert.InRange(at.X - 10f, -2f, 1f);
            Assert.InRange(at.Z + 3f, -2f, 1f);
            Assert.Equal(0f, at.Y);
            Assert.Equal(city.Leader.Transform.Rotation, zombie.Transform.Rotation);
        }
    }

    [Fact]
    public void The_shop_opened_from_the_game_pauses_it_and_closing_it_resumes_with_the_orders()
    {
        var city = new ShopFixture(badges: 60);
        // With true the shop starts the pause itself, and closing it ends that pause, which
        // delivers the orders.
        city.Pause.EnableShop(true);
        Assert.True(city.Pause.pause);
        Assert.Equal(0f, city.World.Clock.TimeScale);
        Assert.True(city.Pause.IsShopEnable);
        Assert.Equal("60", city.Pause.Badges!.Value);
        Assert.Equal(("0/10", "0/10", "0/5"), (city.Pause.FirstBonusMultiplier!.Value, city.Pause.SecondBonusMultiplier!.Value, city.Pause.ThirdBonusMultiplier!.Value));

        city.Pause.BuyFirstBonus(10);
        city.Pause.BuyFirstBonus(10);
        city.Pause.DisableShop();

        Assert.False(city.Pause.pause);
        Assert.Equal(1f, city.World.Clock.TimeScale);
        Assert.Equal(2, city.Leader.BonusCharacters.Count);
    }

    [Fact]
    public void The_shop_opened_from_the_pause_page_goes_back_to_it()
    {
        var city = new ShopFixture(badges: 60);
        city.Pause.PauseON();
        // With false the pause is already running: the shop only takes the place of the pause
        // buttons, and closing it must not resume the game.
        city.Pause.EnableShop(false);
        Assert.False(city.Pause.PauseButtonsObj!.ActiveSelf);

        city.Pause.DisableShop();

        Assert.True(city.Pause.pause);
        Assert.True(city.Pause.PauseButtonsObj.ActiveSelf);
        Assert.False(city.Pause.IsShopEnable);
    }

    [Fact]
    public void A_withdrawal_larger_than_the_balance_changes_nothing()
    {
        var city = new ShopFixture(dollars: 20);
        var heard = new List<int>();
        city.Wallet.OnDolorsPurchased += heard.Add;

        Assert.False(city.Wallet.WithdrawDollars(30));
        Assert.Equal(20, city.Wallet.Dollars);
        Assert.Empty(heard);

        // SetCountDollar adds to the balance: 20 + 10 = 30, so the withdrawal refused above now
        // passes. The event carries the new balance, hence 30 and then 0.
        city.Wallet.SetCountDollar(10);
        Assert.True(city.Wallet.WithdrawDollars(30));
        Assert.Equal(0, city.World.Settings.GetInt(Shop.DollarsKey));
        Assert.Equal([30, 0], heard);
    }

    [Fact]
    public void The_wallet_survives_a_restart_of_the_application()
    {
        string folder = Directory.CreateTempSubdirectory("shamble-wallet").FullName;
        try
        {
            // The block disposes the first store before the folder is opened again.
            using (var store = SettingsStore.Open(folder))
            {
                var city = new ShopFixture(dollars: 50, settings: store);
                Assert.True(city.Wallet.WithdrawDollars(30));
            }
            using var reopened = SettingsStore.Open(folder);
            // A new world and wallet share nothing with the first but the folder, so the 20 (50 -
            // 30) must come from what was stored there.
            var host = new HeadlessHost(new WorldOptions { Settings = reopened, RethrowExceptions = true });
            var wallet = new GameObject(host.World, "Wallet").AddComponent<Shop>();
            Assert.Equal(20, wallet.Dollars);
        }
        finally
        {
            // The reopened store is disposed on leaving the try block, before its folder is
            // deleted here.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_dollar_read_out_shows_the_stored_balance_and_follows_the_wallet_while_shown()
    {
        var city = new ShopFixture(dollars: 70);
        var readoutObject = new GameObject(city.World, "Dollars");
        // Kept inactive while it is wired up, so that the read-out is first enabled with its
        // wallet and text in place.
        readoutObject.SetActive(false);
        var text = readoutObject.AddComponent<Text>();
        var readout = readoutObject.AddComponent<MoneyPresentor>();
        readout._shop = city.Wallet;
        readout._text = text;

        readoutObject.SetActive(true);
        Assert.Equal("70", text.Value);
        city.Wallet.SetCountDollar(5);
        Assert.Equal("75", text.Value);

        // While hidden it must miss the change: the wallet reaches 80 and the text stays at 75.
        readoutObject.SetActive(false);
        city.Wallet.SetCountDollar(5);
        Assert.Equal("75", text.Value);
    }
}
