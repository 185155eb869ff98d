/*
 * Checks that the settings page, the store and the running game agree, both in the city's pause
 * and in the main menu. The tests start the real scenes through TestGame, work the page by
 * clicking buttons and setting control values, and then read the store, the audio, the rendering,
 * the screen and the shown texts. The nested City holds the set-up for the pause; its Open must
 * come before a test uses the page's controls as a player would. Stored values go in through a
 * callback given to the start, so that they are there when the settings are applied.
 */
using Shamble.Game.Localisation;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class SettingsPageTests
{
    /// <summary>The city with the game's set-up, the pause opened and the settings page shown from its button.</summary>
    private sealed class City
    {
        public City(Action<World>? stored = null, string? language = null)
        {
            Host = TestGame.Start(CityScene.BuildIndex, new PlayOptions { Language = language }, stored, steps: 5);
            // Both lookups include inactive objects, since the pause and its settings page are not
            // showing until Open is called.
            Pause = World.FindObjectOfType<PauseMenu>(includeInactive: true)!;
            Page = World.FindObjectOfType<SettingsPage>(includeInactive: true)!;
        }

        public HeadlessHost Host { get; }

        public World World => Host.World;

        public PauseMenu Pause { get; }

        public SettingsPage Page { get; }

        public void Open()
        {
            // The settings button belongs to the pause page, so the pause is opened first; the
            // step then gives the new page a frame before a test touches it.
            Pause.PauseON();
            ButtonNamed(World, "SettingsPageButton").Click();
            Host.Step();
        }
    }

    /// <summary>
    /// Single throws when no button or more than one bears the name, so a renamed or doubled button
    /// fails here and not in a later assertion. Hidden buttons are found as well.
    /// </summary>
    private static Button ButtonNamed(World world, string name) =>
        world.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.GameObject.Name == name);

    [Fact]
    public void The_pause_page_opens_the_settings_and_back_returns_to_it()
    {
        var city = new City();
        city.Open();
        Assert.True(city.Page.GameObject.ActiveInHierarchy);
        Assert.False(city.Pause.PauseButtonsObj!.ActiveSelf);

        ButtonNamed(city.World, "SettingsPageBack").Click();

        Assert.False(city.Page.GameObject.ActiveInHierarchy);
        Assert.True(city.Pause.PauseButtonsObj!.ActiveSelf);
        // Going back leads to the pause page and not into the game, so the pause itself must still
        // hold.
        Assert.True(city.Pause.pause);
    }

    [Fact]
    public void Each_control_is_stored_and_applied_at_once()
    {
        var city = new City();
        city.Open();
        var page = city.Page;
        var store = city.World.Settings;

        // No frame is stepped between these changes and the assertions, so each setter has to
        // store and apply its value itself. The three volumes differ, so mixed-up keys would show.
        page.MasterVolume!.Value = 0.5f;
        page.EffectsVolume!.Value = 0.25f;
        page.AmbienceVolume!.Value = 0f;
        page.Shadows!.IsOn = false;
        page.Fullscreen!.IsOn = true;

        Assert.Equal(0.5f, store.GetFloat(SaveKeys.MasterVolume));
        Assert.Equal(0.25f, store.GetFloat(SaveKeys.EffectsVolume));
        Assert.Equal(0f, store.GetFloat(SaveKeys.AmbienceVolume));
        Assert.Equal(0, store.GetInt(SaveKeys.ShadowsEnabled));
        Assert.Equal(1, store.GetInt(SaveKeys.Fullscreen));
        var audio = city.World.Audio;
        Assert.Equal((0.5f, 0.25f, 0f), (audio.MasterVolume, audio.EffectsVolume, audio.AmbienceVolume));
        Assert.Equal(ShadowQuality.None, city.World.Rendering.Shadows);
        Assert.True(city.World.Screen.Fullscreen);
    }

    [Fact]
    public void The_window_key_for_fullscreen_is_stored_too()
    {
        var city = new City();

        // The page is never opened here: the store must follow a change made on the screen itself,
        // not just the page's toggle.
        city.World.Screen.Fullscreen = true;

        Assert.Equal(1, city.World.Settings.GetInt(SaveKeys.Fullscreen));
    }

    [Fact]
    public void Stored_settings_are_applied_at_the_start_and_shown_on_the_page()
    {
        var city = new City(world =>
        {
            world.Settings.SetFloat(SaveKeys.MasterVolume, 0.3f);
            world.Settings.SetFloat(SaveKeys.AmbienceVolume, 7f); // out of range: clamps
            world.Settings.SetInt(SaveKeys.ShadowsEnabled, 0);
            world.Settings.SetInt(SaveKeys.Fullscreen, 1);
            world.Settings.SetInt(SaveKeys.Language, (int)TextLanguage.Russian);
        });

        Assert.Equal(0.3f, city.World.Audio.MasterVolume);
        // Nothing was stored for the effects, so this is the default, while the ambience below
        // reaches 1 by clamping the stored 7.
        Assert.Equal(1f, city.World.Audio.EffectsVolume);
        Assert.Equal(1f, city.World.Audio.AmbienceVolume);
        Assert.Equal(ShadowQuality.None, city.World.Rendering.Shadows);
        Assert.True(city.World.Screen.Fullscreen);
        Assert.Equal("Russian", city.World.App.SystemLanguage);

        city.Open();
        Assert.Equal(0.3f, city.Page.MasterVolume!.Value);
        // The slider shows the clamped 1, not the 7 that was put in the store.
        Assert.Equal(1f, city.Page.AmbienceVolume!.Value);
        Assert.False(city.Page.Shadows!.IsOn);
        Assert.True(city.Page.Fullscreen!.IsOn);
    }

    [Fact]
    public void With_nothing_stored_everything_is_full_and_the_shadows_stay_on()
    {
        var city = new City();

        Assert.Equal((1f, 1f, 1f), (city.World.Audio.MasterVolume, city.World.Audio.EffectsVolume, city.World.Audio.AmbienceVolume));
        Assert.Equal(ShadowQuality.All, city.World.Rendering.Shadows);
        Assert.False(city.World.Screen.Fullscreen);
    }

    [Fact]
    public void A_language_chosen_on_the_page_changes_every_text_at_once_and_the_command_line_wins_at_the_start()
    {
        var city = new City(language: "English");
        city.Open();
        // The title is looked up beside the page, under their common parent, not among the page's
        // children.
        var title = city.Page.Transform.Parent!.Find("SettingsPageTitle")!.GameObject.GetComponent<Text>()!;
        var resume = ButtonNamed(city.World, "ResumeButton").Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Settings", title.Value);

        // The enum's number is both the index of the language button and the value stored. The
        // click also has to override the English given at the start.
        city.Page.Languages[(int)TextLanguage.Russian].Click();

        Assert.Equal("Настройки", title.Value);
        ButtonNamed(city.World, "SettingsPageBack").Click();
        // The resume label sits on the pause page, hidden while the settings are open, so it is
        // read after going back and one more frame.
        city.Host.Step();
        Assert.Equal("Продолжить", resume.Value);
        Assert.Equal((int)TextLanguage.Russian, city.World.Settings.GetInt(SaveKeys.Language));

        // Store and command line disagree on purpose: Russian is stored, English is asked for, and
        // the start must follow the latter.
        var again = new City(world => world.Settings.SetInt(SaveKeys.Language, (int)TextLanguage.Russian), language: "English");
        Assert.Equal("English", again.World.App.SystemLanguage);
    }

    [Fact]
    public void The_main_menu_opens_the_same_settings_in_place_of_its_buttons()
    {
        var host = TestGame.Start(MenuScene.BuildIndex, steps: 3);
        // The list is picked by name, and Single makes sure there is just one; it must disappear
        // while the settings are shown and return afterwards.
        var commands = host.World.FindObjectsOfType<VerticalList>(includeInactive: true).Single(l => l.GameObject.Name == "MainMenuButtons");

        ButtonNamed(host.World, "SettingsButton").Click();
        host.Step();
        var page = host.World.FindObjectOfType<SettingsPage>()!;
        Assert.False(commands.GameObject.ActiveSelf);
        page.EffectsVolume!.Value = 0.4f;
        Assert.Equal(0.4f, host.World.Audio.EffectsVolume);

        // The menu's back button has a name of its own, unlike the pause's SettingsPageBack.
        ButtonNamed(host.World, "SettingsBack").Click();
        Assert.True(commands.GameObject.ActiveSelf);
        Assert.False(page.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_language_chosen_in_the_main_menu_is_stored_and_rewrites_the_menu_at_once()
    {
        // Starting in English gives the texts a known language, so the change to Russian can be
        // seen.
        var host = TestGame.Start(MenuScene.BuildIndex, new PlayOptions { Language = "English" }, steps: 3);
        var menu = host.World.FindObjectOfType<MainMenu>()!;
        var newGame = ButtonNamed(host.World, "NewGameButton").Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        Assert.StartsWith("Zombie strength", menu.ZombieInfo!.Value);

        ButtonNamed(host.World, "SettingsButton").Click();
        host.Step();
        host.World.FindObjectOfType<SettingsPage>()!.Languages[(int)TextLanguage.Russian].Click();
        host.Step();

        Assert.Equal((int)TextLanguage.Russian, host.World.Settings.GetInt(SaveKeys.Language));
        // Only the opening words are compared, so the rest of the line may change without breaking
        // the test.
        Assert.StartsWith("Сила зомби", menu.ZombieInfo!.Value);
        Assert.Equal("Новая игра", newGame.Value);
    }

    [Fact]
    public void The_store_reset_clears_the_settings_with_the_rest()
    {
        var city = new City();
        city.Open();
        // Both values are moved off their defaults first; otherwise the checks after the deletion
        // would pass without it.
        city.Page.MasterVolume!.Value = 0.2f;
        city.Page.Languages[(int)TextLanguage.English].Click();

        city.World.Settings.DeleteAll();

        // These reads go through PlayerSettings, so they show what it answers for missing keys,
        // not what the audio is playing at.
        Assert.Equal(PlayerSettings.DefaultVolume, PlayerSettings.Volume(city.World, SaveKeys.MasterVolume));
        Assert.Equal(TextLanguage.System, PlayerSettings.Language(city.World));
    }
}
