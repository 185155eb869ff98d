/*
 * Drives the real city scene with key and pad presses and checks what they do to the siege mark,
 * the infection button, the pause and the shop. The constructor builds the world and loads the
 * scene, and xUnit runs it anew for every test, so no test inherits another's marks or pause.
 * Input goes through PlayerHands; results are read from components found under the camera's
 * parent.
 */
using Shamble.Game.Tests.Tutorials;
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Input;
using Shamble.Platform.Rendering;
using Shamble.Platform.UI;

namespace Shamble.Game.Tests.Horde;

[Collection("Game")]
public sealed class HordeControlsTests
{
    private readonly HeadlessHost _host;
    private readonly PlayerHands _hands;

    public HordeControlsTests()
    {
        // Static session state outlives a world, so it is cleared before the new one is built. The
        // game is registered before the scene is loaded by its build index.
        GameSession.Reset();
        _host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameSetup.Register(_host.World, new PlayOptions());
        TaskDialogReader.Attach(_host.World);
        _host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        _hands = new PlayerHands(_host);
        // In front of a building, with more of them in view along the street.
        PlayerController.Instance!.Transform.Position = new Vector3(-19f, 0f, 2f);
        // Frames run after the move, so that the view can follow the leader before the first
        // press.
        _host.Step(60);
    }

    private World World => _host.World;

    private AttackBuildings Siege => MainCameraParent.Find<AttackBuildings>(World)!;

    /// <summary>
    /// Inside this class the method hides the enum of the same name in expressions, which is why
    /// the tests write Platform.Input.Key.
    /// </summary>
    private void Key(Key key) => _hands.Key(key);

    private void Pad(PadButton button) => _hands.Pad(button);

    [Fact]
    public void Space_marks_the_building_nearest_the_middle_of_the_screen_and_sends_the_horde_at_it_the_second_time()
    {
        Key(Platform.Input.Key.Space);
        var marked = Siege.FocusBuilding;
        Assert.NotNull(marked);
        Assert.True(Siege.focus);
        // The first press only marks; nothing is attacked until the same building is confirmed by
        // the second.
        Assert.Null(Siege.SelectedBuilding);

        Key(Platform.Input.Key.Space);

        Assert.Same(marked, Siege.SelectedBuilding);
        Assert.Equal(AttackBuildings.SiegeOutline, marked!.GetComponent<Outline>()!.Color);
    }

    [Fact]
    public void The_shoulder_buttons_move_the_mark_along_the_buildings_in_view_and_back()
    {
        Pad(PadButton.FaceDown);
        var first = Siege.FocusBuilding;

        Pad(PadButton.RightShoulder);
        var next = Siege.FocusBuilding;
        Pad(PadButton.LeftShoulder);

        Assert.NotNull(first);
        // Needs at least two buildings in view, which the constructor's choice of position
        // provides.
        Assert.NotSame(first, next);
        Assert.Same(first, Siege.FocusBuilding);
    }

    [Fact]
    public void The_infection_key_presses_the_hud_button_only_while_the_button_and_the_game_allow_it()
    {
        var button = MainCameraParent.Find<GameManager>(World)!.InfectionButton!.GetComponent<Button>()!;
        int presses = 0;
        button.AddListener(() => presses++);

        button.Interactable = false;
        Key(Platform.Input.Key.Digit1);
        Assert.Equal(0, presses);

        button.Interactable = true;
        Pad(PadButton.FaceLeft);
        Assert.Equal(1, presses);

        // The button is still interactable here, so only the pause can be what stops the key, and
        // the count stays at 1.
        Pad(PadButton.Start);
        Key(Platform.Input.Key.Digit1);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Start_pauses_the_pad_focuses_resume_and_start_or_b_resumes()
    {
        var pause = MainCameraParent.Find<GameManager>(World)!.pause!;

        Pad(PadButton.Start);
        Assert.True(pause.pause);
        Assert.Equal("ResumeButton", World.Ui.Focus.Current?.GameObject.Name);
        Assert.True(World.Ui.Focus.Visible);
        Pad(PadButton.Start);
        Assert.False(pause.pause);

        // Paused afresh, because the second Start above has already resumed the game.
        Pad(PadButton.Start);
        Pad(PadButton.FaceRight);
        Assert.False(pause.pause);
    }

    [Fact]
    public void Select_opens_the_shop_from_the_streets_and_closes_it_back_to_them()
    {
        var pause = MainCameraParent.Find<GameManager>(World)!.pause!;

        Pad(PadButton.Select);
        Assert.True(pause.pause);
        Assert.True(pause.IsShopEnable);

        // The shop was opened from the running game, so closing it must also end the pause and
        // restore the time scale, not leave the pause page showing.
        Pad(PadButton.Select);
        Assert.False(pause.pause);
        Assert.False(pause.IsShopEnable);
        Assert.Equal(1f, World.Clock.TimeScale);
    }
}
