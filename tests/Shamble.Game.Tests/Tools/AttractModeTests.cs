/*
 * Tests the demo that starts by itself when the menu is left alone. The constructor brings up a
 * full game in the menu, with known progress in _progress and a DeviceInput through which tests
 * act as the player. Tests let time pass with RunFor, then check the running flag, the active
 * scene and which settings store the world holds. The demo must swap in another store and hand the
 * player's own back when it ends.
 */
using Shamble.Game.Localisation;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Tools;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Input;
using Shamble.Platform.Storage;
using Shamble.Platform.UI;

namespace Shamble.Game.Tests.Tools;

/// <summary>
/// GameSession is static, so classes that use it share one collection, which xUnit runs one after
/// another.
/// </summary>
[Collection("Game")]
public sealed class AttractModeTests
{
    private readonly HeadlessHost _host;
    private readonly DeviceInput _devices;
    private readonly MemorySettingsStore _progress = new();
    private readonly GameSetup _game;

    public AttractModeTests()
    {
        // Clears what an earlier test left in the static session before the new world is built.
        GameSession.Reset();
        _host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        _host.World.Screen.SetSize(1280, 720);
        _progress.SetInt(SaveKeys.Badges, 40);
        // The store is put in place before the game is registered and the menu loaded, so both
        // find the 40 badges.
        _host.World.Settings = _progress;
        _game = GameSetup.Register(_host.World, new PlayOptions());
        _host.World.Scenes.LoadSceneNow(MenuScene.BuildIndex);
        _devices = new DeviceInput(_host.World);
        _host.Step(2);
    }

    private World World => _host.World;

    [Fact]
    public void Half_a_minute_untouched_in_the_menu_starts_a_game_that_keeps_nothing()
    {
        _host.RunFor(AttractMode.IdleSeconds - 1f);
        Assert.False(_game.Attract!.Running);

        // Together with the wait above this passes the limit by half a second.
        _host.RunFor(1.5f);
        Assert.True(_game.Attract.Running);
        _host.RunFor(4f);

        Assert.Equal(CityScene.BuildIndex, World.Scenes.Active.BuildIndex);
        // Single also fails if the banner appears twice.
        var banner = World.FindObjectsOfType<Text>().Single(t => t.GameObject.Name == "Text" && t.Transform.Parent?.GameObject.Name == "Strip");
        Assert.Equal("Demo: press any key to play", banner.Value);
        Assert.DoesNotContain(World.FindObjectsOfType<Text>(), t => t.Value.Contains(LocalizationManager.MissingText));
        Assert.NotSame(_progress, World.Settings);
        Assert.Equal(40, _progress.GetInt(SaveKeys.Badges));   // the demo's new game wiped only its copy
    }

    [Theory]
    [InlineData("key")]
    [InlineData("mouse")]
    [InlineData("pad")]
    public void Any_input_ends_the_demo_and_brings_the_menu_back_with_the_players_own_progress(string device)
    {
        // Kept from before the demo, so the check at the end can tell the same session object from
        // a new one.
        var session = GameSession.Current;
        _host.RunFor(AttractMode.IdleSeconds + 5f);
        Assert.True(_game.Attract!.Running);

        _devices.Apply(device switch
        {
            "key" => InputEvent.KeyChange(Key.Enter, true),
            "mouse" => InputEvent.PointerAt(new(300f, 300f), held: false),
            _ => InputEvent.PadButtonChange(PadButton.Start, true),
        });
        if (device == "pad")
            _devices.Apply(InputEvent.PadPlugged(true));
        // All events wait for these steps, which also give the menu time to load.
        _host.Step(3);

        Assert.False(_game.Attract.Running);
        Assert.Equal(MenuScene.BuildIndex, World.Scenes.Active.BuildIndex);
        Assert.Same(_progress, World.Settings);
        Assert.Same(session, GameSession.Current);
        Assert.Null(World.FindObjectOfType<Autoplay>());
    }

    [Fact]
    public void Input_in_the_menu_keeps_putting_the_demo_off()
    {
        // Four waits, each 5 s short of the limit, add up to far more than the limit, so only a
        // timer that starts again at each input keeps the menu up.
        for (int i = 0; i < 3; i++)
        {
            _host.RunFor(AttractMode.IdleSeconds - 5f);
            _devices.Apply(InputEvent.KeyChange(Key.Down, true));
            _host.Step();
            // Released so that the next round's press is a real change of the key.
            _devices.Apply(InputEvent.KeyChange(Key.Down, false));
        }
        _host.RunFor(AttractMode.IdleSeconds - 5f);

        Assert.False(_game.Attract!.Running);
        Assert.Equal(MenuScene.BuildIndex, World.Scenes.Active.BuildIndex);
    }
}
