/*
 * Drives the reset row of the result window by clicks in a started city and checks both what the
 * player sees and what the settings store holds. Each test builds a City, which starts the game
 * with optional stored values and a language, and opens the result window before touching the row.
 * From there the row switches between two states, the reset button or the question with its yes
 * and no, and of the two answers it is the yes that clears the store.
 */
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Scenes;

/// <summary>The result window's reset of the saved progress, in the game's city.</summary>
[Collection("Game")]
public sealed class ProgressResetRowTests
{
    private sealed class City
    {
        public City(Action<World>? stored = null, string? language = null)
        {
            Host = TestGame.Start(CityScene.BuildIndex, new PlayOptions { Language = language }, stored, steps: 5);
            Leader = PlayerController.Instance!;
            // The result window has not been opened yet, so the search includes inactive objects.
            Row = World.FindObjectOfType<ProgressResetRow>(includeInactive: true)!;
        }

        public HeadlessHost Host { get; }

        public World World => Host.World;

        public PlayerController Leader { get; }

        public ProgressResetRow Row { get; }

        /// <summary>
        /// Steps one frame after showing the window, so that work done on its opening has run
        /// before a test looks at the row.
        /// </summary>
        public void OpenResult()
        {
            Leader.ShowDeathWindow();
            Host.Step();
        }
    }

    /// <summary>
    /// Single fails the test when no label or more than one has this name, so a wrong text can't be
    /// read by accident.
    /// </summary>
    private static Text Named(World world, string name) =>
        world.FindObjectsOfType<Text>(includeInactive: true).Single(t => t.GameObject.Name == name);

    [Fact]
    public void Only_a_yes_forgets_the_progress_and_the_window_and_the_city_stay()
    {
        var city = new City(world =>
        {
            world.Settings.SetInt(SaveKeys.Badges, 40);
            world.Settings.SetInt(SaveKeys.PlayerLevel, 3);
            world.Settings.SetInt(SaveKeys.PlayerExp, 7000);
            world.Settings.SetInt(SaveKeys.SavePlayerData, 1);
        });
        var manager = city.World.FindObjectOfType<GameManager>()!;
        city.OpenResult();
        var row = city.Row;
        Assert.True(row.ResetButton!.GameObject.ActiveInHierarchy);
        Assert.False(row.Question!.ActiveInHierarchy);

        row.ResetButton.Click();
        Assert.True(row.Question.ActiveInHierarchy);
        Assert.False(row.ResetButton.GameObject.ActiveInHierarchy);
        // A no leaves the stored 40 badges alone and brings the button back, which lets the next
        // click ask again.
        row.No!.Click();
        Assert.Equal(40, city.World.Settings.GetInt(SaveKeys.Badges));
        Assert.True(row.ResetButton.GameObject.ActiveInHierarchy);

        row.ResetButton.Click();
        row.Yes!.Click();
        city.Host.Step();

        var store = city.World.Settings;
        Assert.Equal(0, store.GetInt(SaveKeys.Badges));
        Assert.Equal(0, store.GetInt(SaveKeys.PlayerLevel));
        Assert.Equal(0, store.GetInt(SaveKeys.PlayerExp));
        Assert.False(MainMenu.CanResume(store));
        // The manager was fetched before the reset, so these labels show that the running city
        // itself was updated; finding the same instance below rules out a reload.
        Assert.Equal("0", manager.CurrentLevel!.Value);
        Assert.Equal("0", manager.BadgesCountUI!.Value);
        Assert.False(row.Question.ActiveInHierarchy);
        Assert.Same(manager, city.World.FindObjectOfType<GameManager>());
        Assert.True(city.Leader.DeathWindow!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Each_opening_of_the_window_starts_with_the_button()
    {
        var city = new City();
        city.OpenResult();
        city.Row.ResetButton!.Click();
        // Closes the window with the question still showing, so a row that kept its state would
        // reopen on the question instead of the button.
        city.Leader.DeathWindow!.GameObject.SetActive(false);

        city.OpenResult();

        Assert.True(city.Row.ResetButton.GameObject.ActiveInHierarchy);
        Assert.False(city.Row.Question!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("English", "Reset progress", "Forget your level, badges and the saved run?")]
    [InlineData("Russian", "Сбросить прогресс", "Забыть уровень, жетоны и сохранённый забег?")]
    public void The_row_speaks_the_players_language(string language, string button, string question)
    {
        var city = new City(language: language);
        city.OpenResult();
        // The question needs this click to appear; the button's own label is read afterwards,
        // while the button is hidden.
        city.Row.ResetButton!.Click();
        city.Host.Step();

        Assert.Equal(button, city.Row.ResetButton.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(question, Named(city.World, "ResetQuestionText").Value);
    }
}
