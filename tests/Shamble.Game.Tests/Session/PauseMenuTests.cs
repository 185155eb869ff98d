/*
 * Checks the pause window's states: closed, the plain pause page, the shop, or a page added
 * through Pages. PauseMenu switches the pages, freezes the clock and tells listeners through
 * OnPause, while PauseKey turns Esc into a step back or a pause. The nested Pause class wires both
 * to a headless world, and its Escape and Showing methods let a test press the key and read the
 * visible page as a short string.
 */
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Input;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class PauseMenuTests
{
    /// <summary>A pause window (switched off) with its plain page, a shop page and one added page, and the Esc key.</summary>
    private sealed class Pause
    {
        public Pause()
        {
            GameSession.Reset();
            Host = new HeadlessHost(new WorldOptions { RethrowExceptions = true });
            Window = new GameObject(World, "PauseWindow");
            Menu = Window.AddComponent<PauseMenu>();
            Menu.PauseButtonsObj = new GameObject(World, "PausePage", Window.Transform);
            Menu.ShopObj = new GameObject(World, "ShopPage", Window.Transform);
            Settings = new GameObject(World, "SettingsPage", Window.Transform);
            Menu.Pages.Add(Settings);
            Menu.PauseButton = new GameObject(World, "PauseButton");
            // Heard's initializer runs before the constructor's body, so the list already exists
            // here. It keeps each pause change in order.
            Menu.OnPause += Heard.Add;
            // The key reader sits on an object of its own, outside the window, so it still runs
            // while the window is off and Esc can open it.
            new GameObject(World, "PauseKey").AddComponent<PauseKey>().pauseMenu = Menu;
            Window.SetActive(false);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public GameObject Window { get; }
        public PauseMenu Menu { get; }
        public GameObject Settings { get; }
        public List<bool> Heard { get; } = [];

        /// <summary>
        /// The key is down for one frame and up for the next, so two calls in a row count as two
        /// separate presses.
        /// </summary>
        public void Escape()
        {
            World.Input.SetKey(Key.Escape, true);
            Host.Step();
            World.Input.SetKey(Key.Escape, false);
            Host.Step();
        }

        /// <summary>Which of the window's pages show: "pause", "shop", "settings", or "" with the window off.</summary>
        public string Showing()
        {
            if (!Window.ActiveSelf)
                return "";
            // Every visible page is listed, so two pages open at once would read "pause+shop" and
            // fail a comparison with either name alone.
            var shown = new List<string>();
            if (Menu.PauseButtonsObj!.ActiveSelf) shown.Add("pause");
            if (Menu.ShopObj!.ActiveSelf) shown.Add("shop");
            if (Settings.ActiveSelf) shown.Add("settings");
            return string.Join("+", shown);
        }
    }

    [Fact]
    public void Escape_pauses_and_resumes_freezing_time_and_telling_listeners()
    {
        var p = new Pause();

        p.Escape();
        Assert.True(p.Menu.pause);
        Assert.Equal(0f, p.World.Clock.TimeScale);
        Assert.Equal("pause", p.Showing());
        Assert.False(p.Menu.PauseButton!.ActiveSelf);

        p.Escape();
        Assert.False(p.Menu.pause);
        Assert.Equal(1f, p.World.Clock.TimeScale);
        Assert.Equal("", p.Showing());
        Assert.True(p.Menu.PauseButton.ActiveSelf);
        Assert.Equal([true, false], p.Heard);
    }

    [Fact]
    public void Escape_does_nothing_over_the_result_window()
    {
        var p = new Pause();
        // Stands for the result window: time is already frozen while pause is false. Esc must not
        // take that for a pause of its own, nor set the clock running again.
        p.World.Clock.TimeScale = 0f;

        p.Escape();

        Assert.False(p.Menu.pause);
        Assert.Equal(0f, p.World.Clock.TimeScale);
        Assert.Empty(p.Heard);
    }

    /// <summary>
    /// Opened from the game, closing the shop ends the pause and time runs at 1 again; opened from
    /// the pause page, it leads back there and time stays at 0.
    /// </summary>
    [Theory]
    [InlineData(true, "", false)]
    [InlineData(false, "pause", true)]
    public void The_shop_closes_back_to_where_it_was_opened_from(bool fromGame, string afterClose, bool pausedAfter)
    {
        var p = new Pause();
        if (!fromGame)
            p.Menu.PauseON();

        p.Menu.EnableShop(fromGame);
        Assert.True(p.Menu.pause);
        Assert.True(p.Menu.IsShopEnable);
        Assert.Equal("shop", p.Showing());

        p.Escape();
        Assert.Equal(afterClose, p.Showing());
        Assert.Equal(pausedAfter, p.Menu.pause);
        Assert.Equal(pausedAfter ? 0f : 1f, p.World.Clock.TimeScale);
    }

    [Fact]
    public void An_added_page_opens_in_place_of_the_pause_page_and_escape_goes_back_one_step_at_a_time()
    {
        var p = new Pause();
        p.Menu.PauseON();

        p.Menu.OpenPage(p.Settings);
        Assert.Equal("settings", p.Showing());

        p.Escape();
        Assert.Equal("pause", p.Showing());
        p.Escape();
        Assert.Equal("", p.Showing());

        // Pausing again confirms that the closed settings page was not remembered.
        p.Menu.PauseON();
        Assert.Equal("pause", p.Showing());
    }

    [Fact]
    public void A_page_opened_during_the_game_pauses_it_and_the_next_pause_opens_on_the_plain_page()
    {
        var p = new Pause();

        p.Menu.OpenPage(p.Settings);
        Assert.True(p.Menu.pause);
        Assert.Equal("settings", p.Showing());
        // Resumes with the settings page still open, unlike the test above, which leaves it first;
        // the next pause must still begin on the plain page.
        p.Menu.PauseOff();

        p.Menu.PauseON();
        Assert.Equal("pause", p.Showing());
    }
}
