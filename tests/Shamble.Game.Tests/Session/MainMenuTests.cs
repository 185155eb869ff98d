/*
 * Checks what the main menu reads from and writes to the settings store: the first-start defaults,
 * the saved run's read-outs, bonus purchases, and the new game, resume and reset buttons. The
 * nested Menu class fills the store, wires a widget to each read-out and steps the host once;
 * tests then call a button's method and compare the store with the labels. Tests that start or
 * resume a campaign also add a RuleManager, since a rule can only become current when one exists.
 */
using Shamble.Game.Localisation;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Rendering;
using Shamble.Platform.Storage;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class MainMenuTests
{
    /// <summary>A menu with every read-out and switch, over a store filled by <paramref name="stored"/>.</summary>
    private sealed class Menu
    {
        public Menu(Action<ISettingsStore>? stored = null)
        {
            GameSession.Reset();
            Host = new HeadlessHost(new WorldOptions { RethrowExceptions = true });
            // The store is filled before the menu component exists, so the menu finds these values
            // when it starts; writing them later would miss the start-up logic.
            stored?.Invoke(World.Settings);
            var texts = new GameObject(World, "Texts").AddComponent<LocalizationManager>();
            texts.libEN = """{"items":[{"key":"Zombie_strength","value":"Strength: "}]}""";
            // Both languages share one table, so the expected label does not depend on which of
            // the two is chosen.
            texts.libRU = texts.libEN;
            var canvas = new GameObject(World, "Menu");
            Component = canvas.AddComponent<MainMenu>();
            Component.ExpBar = Widget<Image>("ExpBar");
            Component.CurrentLevel = Widget<Text>("Level");
            Component.BadgesCountUI = Widget<Text>("Badges");
            Component.ZombieInfo = Widget<Text>("ZombieInfo");
            Component.FirstBonusMultiplier = Widget<Text>("First");
            Component.SecondBonusMultiplier = Widget<Text>("Second");
            Component.ThirdBonusMultiplier = Widget<Text>("Third");
            Component.ShadowsSwitch = Widget<Toggle>("Shadows");
            Component.HardCoreSwitch = Widget<Toggle>("HardCore");
            // The switch begins on, so finding it off after a first start proves that the menu set
            // it. Setting it without notification keeps this preparation from acting like a
            // player's click.
            Component.HardCoreSwitch.SetIsOnWithoutNotify(true);
            Component.ResumeButton = new GameObject(World, "Resume");
            // One step lets the menu start and fill its read-outs, so every test begins with a
            // menu that has already read the store.
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public ISettingsStore Store => World.Settings;
        public MainMenu Component { get; }

        private T Widget<T>(string name) where T : Component, new() => new GameObject(World, name).AddComponent<T>();
    }

    /// <summary>
    /// The store is empty, so FirstPlay is missing and the menu writes its defaults: shadows on,
    /// hard core off. Store, switch and renderer are compared separately because each is set on its
    /// own.
    /// </summary>
    [Fact]
    public void The_first_start_switches_shadows_on_stores_the_hard_core_choice_and_hides_resume()
    {
        var menu = new Menu();

        Assert.Equal(1, menu.Store.GetInt(SaveKeys.FirstPlay));
        Assert.Equal(1, menu.Store.GetInt(SaveKeys.ShadowsEnabled));
        Assert.True(menu.Component.ShadowsSwitch!.IsOn);
        Assert.Equal(ShadowQuality.All, menu.World.Rendering.Shadows);
        Assert.Equal(MainMenu.HardCoreOff, menu.Store.GetFloat(SaveKeys.HardCoreEnabled));
        Assert.False(menu.Component.HardCoreSwitch!.IsOn);
        Assert.False(menu.Component.ResumeButton!.ActiveSelf);
        Assert.Equal("0/10", menu.Component.FirstBonusMultiplier!.Value);
        Assert.Equal("0/5", menu.Component.ThirdBonusMultiplier!.Value);
    }

    [Fact]
    public void A_later_start_keeps_the_players_choices_and_shows_the_saved_run()
    {
        var menu = new Menu(store =>
        {
            // Marks the first start as done; without it the menu would apply its defaults over the
            // two choices stored below.
            store.SetInt(SaveKeys.FirstPlay, 1);
            store.SetInt(SaveKeys.ShadowsEnabled, 0);
            store.SetFloat(SaveKeys.HardCoreEnabled, MainMenu.HardCoreOn);
            // This flag is what makes the resume button show.
            store.SetInt(SaveKeys.SavePlayerData, 1);
            store.SetInt(SaveKeys.PlayerLevel, 3);
            store.SetInt(SaveKeys.PlayerExp, 6500);
            store.SetInt(SaveKeys.Badges, 77);
            store.SetInt(SaveKeys.BonusMinions2, 4);
        });

        Assert.False(menu.Component.ShadowsSwitch!.IsOn);
        Assert.Equal(ShadowQuality.None, menu.World.Rendering.Shadows);
        Assert.Equal(MainMenu.HardCoreOn, menu.Store.GetFloat(SaveKeys.HardCoreEnabled));
        Assert.True(menu.Component.ResumeButton!.ActiveSelf);
        Assert.Equal("3", menu.Component.CurrentLevel!.Value);
        // The bar shows progress within the level at 2000 points a level: 6500 less 3 × 2000
        // leaves 500, and 500 / 2000 is 0.25.
        Assert.Equal(0.25f, menu.Component.ExpBar!.FillAmount, 3);
        Assert.Equal("77", menu.Component.BadgesCountUI!.Value);
        Assert.Equal("Strength: 106", menu.Component.ZombieInfo!.Value);
        Assert.Equal("4/10", menu.Component.SecondBonusMultiplier!.Value);
    }

    [Theory]
    [InlineData(9, 100, 30, 10, 70)]   // the tenth of the first kind can be bought
    [InlineData(10, 100, 30, 10, 100)] // the limit is reached: nothing happens
    [InlineData(0, 29, 30, 0, 29)]     // too few badges: nothing happens
    [InlineData(0, 30, 30, 1, 0)]      // the last badges buy one
    public void A_first_kind_bonus_is_bought_within_its_limit_and_the_badges(int owned, int badges, int price, int ownedAfter, int badgesAfter)
    {
        var menu = new Menu(store =>
        {
            store.SetInt(SaveKeys.BonusMinions, owned);
            store.SetInt(SaveKeys.Badges, badges);
        });

        // The label is compared as well as the store, since it has to show the true balance after
        // a refused purchase as much as after a successful one.
        menu.Component.BuyFirstBonus(price);

        Assert.Equal(ownedAfter, menu.Store.GetInt(SaveKeys.BonusMinions));
        Assert.Equal(badgesAfter, menu.Store.GetInt(SaveKeys.Badges));
        Assert.Equal(badgesAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.Component.BadgesCountUI!.Value);
    }

    /// <summary>
    /// With 1000 badges against a price of 100, money can't be the reason for a refusal; only the
    /// limit of five keeps the second row unchanged.
    /// </summary>
    [Theory]
    [InlineData(4, 5, "5/5")]
    [InlineData(5, 5, "5/5")]
    public void Shamans_stop_at_five(int owned, int ownedAfter, string label)
    {
        var menu = new Menu(store =>
        {
            store.SetInt(SaveKeys.BonusMinions3, owned);
            store.SetInt(SaveKeys.Badges, 1000);
        });

        menu.Component.BuyThirdBonus(100);

        Assert.Equal(ownedAfter, menu.Store.GetInt(SaveKeys.BonusMinions3));
        Assert.Equal(label, menu.Component.ThirdBonusMultiplier!.Value);
    }

    [Fact]
    public void A_new_game_forgets_the_bought_bonuses_and_starts_the_campaign_at_its_first_task()
    {
        var menu = new Menu(store =>
        {
            store.SetInt(SaveKeys.BonusMinions, 3);
            store.SetInt(SaveKeys.Badges, 50);
            // Four closed levels are stored on purpose: a new game has to ignore them and begin at
            // rule 0.
            store.SetInt(SaveKeys.LevelsClosedCount, 4);
            store.SetInt(SaveKeys.SavePlayerData, 1);
        });
        var holder = new GameObject(menu.World, "Tasks").AddComponent<RuleManager>();
        holder.rules = [new LevelRule("a", RuleType.DestroyBuildings, 1), new LevelRule("b", RuleType.DestroyBuildings, 1)];

        menu.Component.StartGame();

        // Bonuses, badges and the saved-run flag all read 0 afterwards, so nothing bought in the
        // old run carries over and no saved run is left to resume.
        Assert.Equal(0, menu.Store.GetInt(SaveKeys.BonusMinions));
        Assert.Equal(0, menu.Store.GetInt(SaveKeys.Badges));
        Assert.Equal(0, menu.Store.GetInt(SaveKeys.SavePlayerData));
        Assert.Same(holder.rules[0], GameManager.currentRule);
        Assert.Equal(1, GameSession.Current.Counters.MenuStarts);
    }

    [Fact]
    public void Resume_makes_the_reached_level_current_and_keeps_what_was_bought()
    {
        var menu = new Menu(store =>
        {
            store.SetInt(SaveKeys.BonusMinions, 3);
            // The closed count serves directly as the index of the next rule: one closed level
            // makes rules[1], the second task, current.
            store.SetInt(SaveKeys.LevelsClosedCount, 1);
            store.SetInt(SaveKeys.SavePlayerData, 1);
        });
        var holder = new GameObject(menu.World, "Tasks").AddComponent<RuleManager>();
        holder.rules = [new LevelRule("a", RuleType.DestroyBuildings, 1), new LevelRule("b", RuleType.DestroyBuildings, 1)];

        menu.Component.ResumeGame();

        Assert.Same(holder.rules[1], GameManager.currentRule);
        Assert.Equal(3, menu.Store.GetInt(SaveKeys.BonusMinions));
        Assert.Equal(1, menu.Store.GetInt(SaveKeys.SavePlayerData));
    }

    [Fact]
    public void Reset_forgets_everything_and_hides_resume()
    {
        var menu = new Menu(store =>
        {
            store.SetInt(SaveKeys.Badges, 50);
            store.SetInt(SaveKeys.SavePlayerData, 1);
        });
        // Resume must be visible first, or finding it hidden after the reset would prove nothing.
        Assert.True(menu.Component.ResumeButton!.ActiveSelf);

        menu.Component.ResetProgress();

        // The key itself has to be gone; GetInt could not tell a removed key from a stored 0. The
        // label must follow in the same call, as no frame is stepped in between.
        Assert.False(menu.Store.HasKey(SaveKeys.Badges));
        Assert.Equal("0", menu.Component.BadgesCountUI!.Value);
        Assert.False(menu.Component.ResumeButton.ActiveSelf);
    }
}
