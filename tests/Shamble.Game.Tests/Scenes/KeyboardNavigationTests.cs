/*
 * Drives the menu, the pause page, the shop and the reset question through simulated devices and
 * follows which widget holds the focus. xUnit creates a new instance for each test, so the
 * constructor gives each one a fresh session, host and pair of hands; the test then loads its
 * scene itself. A press through Key or Pad runs two frames, so Focused can be compared straight
 * afterwards.
 */
using Shamble.Game.Tests.Tutorials;
using Shamble.Game.CameraHud;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Input;
using Shamble.Platform.UI;

namespace Shamble.Game.Tests.Scenes;

/// <summary>The menu, the pause page, the shop and a dialog with the keyboard or the pad alone.</summary>
[Collection("Game")]
public sealed class KeyboardNavigationTests
{
    private readonly HeadlessHost _host;
    private readonly PlayerHands _hands;

    public KeyboardNavigationTests()
    {
        GameSession.Reset();
        _host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        _host.World.Screen.SetSize(1280, 720);
        GameSetup.Register(_host.World, new PlayOptions());
        _hands = new PlayerHands(_host);
    }

    private World World => _host.World;

    private UiFocus Focus => World.Ui.Focus;

    private string? Focused => Focus.Current?.GameObject.Name;

    /// <summary>
    /// Inside this class the name Key means this method, which is why the tests write the enum
    /// values as Platform.Input.Key.
    /// </summary>
    private void Key(Key key) => _hands.Key(key);

    private void Pad(PadButton button) => _hands.Pad(button);

    /// <summary>
    /// Searches below the main menu, so it works only while the menu scene is loaded.
    /// </summary>
    private GameObject Named(string name) => Helper.FindInChildren(World.FindObjectOfType<MainMenu>()!.GameObject, name)!;

    [Fact]
    public void Tab_reaches_every_command_buy_and_switch_of_the_menu_and_the_reset_question_is_answered_by_keys()
    {
        World.Settings.SetInt(SaveKeys.Badges, 40);
        World.Scenes.LoadSceneNow(MenuScene.BuildIndex);
        _host.Step(2);
        var reached = new HashSet<string?>();
        // Twelve presses must touch the seven names listed below; Superset lets the focus stop at
        // other widgets as well.
        for (int i = 0; i < 12; i++)
        {
            Key(Platform.Input.Key.Tab);
            reached.Add(Focused);
        }
        Assert.Superset(new HashSet<string?> { "NewGameButton", "LevelsButton", "ResetButton", "ExitButton", "Buy", "Switch0", "Switch1" }, reached);

        Focus.Focus(Named("ResetButton").GetComponent<Button>());
        Key(Platform.Input.Key.Enter);
        var question = Named("ResetWindow");
        Assert.True(question.ActiveSelf);
        // The question opens with the focus on No, so a second Enter by mistake would not wipe the
        // progress.
        Assert.Equal("ResetNo", Focused);
        Key(Platform.Input.Key.Escape);

        Assert.False(question.ActiveSelf);
        Assert.Equal("NewGameButton", Focused);
        Assert.Equal(40, World.Settings.GetInt(SaveKeys.Badges));
    }

    [Fact]
    public void The_pad_walks_the_pause_page_into_the_shop_and_back_out()
    {
        TaskDialogReader.Attach(World);
        World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        _host.Step(30);

        Pad(PadButton.Start);
        Assert.Equal("ResumeButton", Focused);
        Pad(PadButton.DpadDown);
        Assert.Equal("ShopButton", Focused);
        Pad(PadButton.FaceDown);
        Assert.Equal("ShopPageBack", Focused);
        // The same button steps back one level at a time: from the shop to the pause page, then
        // from the pause page to the game, where time runs at normal speed again.
        Pad(PadButton.FaceRight);
        Assert.Equal("ResumeButton", Focused);
        Pad(PadButton.FaceRight);

        Assert.Equal(1f, World.Clock.TimeScale);
    }

    [Fact]
    public void The_result_windows_reset_question_is_reached_and_answered_with_the_keys()
    {
        World.Settings.SetInt(SaveKeys.Badges, 40);
        World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        _host.Step(30);
        Shamble.Game.Horde.PlayerController.Instance!.ShowDeathWindow();
        _host.Step();
        var reached = new HashSet<string?>();
        for (int i = 0; i < 6; i++)
        {
            Key(Platform.Input.Key.Tab);
            reached.Add(Focused);
        }
        Assert.Contains("ResetProgressButton", reached);

        Focus.Focus(World.FindObjectOfType<ProgressResetRow>()!.ResetButton);
        Key(Platform.Input.Key.Enter);
        Assert.Equal("ResetNo", Focused);
        Key(Platform.Input.Key.Enter);

        // After No the focus returns to the button that asked, and the 40 badges saved before
        // loading are untouched.
        Assert.Equal("ResetProgressButton", Focused);
        Assert.Equal(40, World.Settings.GetInt(SaveKeys.Badges));
    }
}
