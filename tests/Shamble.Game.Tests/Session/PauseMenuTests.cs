using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Input;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class PauseMenuTests
{
    [Fact]
    public void Escape_pauses_and_resumes_and_tells_listeners()
    {
        var host = new HeadlessHost(new WorldOptions { RethrowExceptions = true });
        var window = new GameObject(host.World, "PauseWindow");
        window.SetActive(false);
        var pause = new GameObject(host.World, "Pause").AddComponent<PauseMenu>();
        pause.PauseButtonsObj = window;
        var heard = new List<bool>();
        pause.OnPause += heard.Add;

        Press(host, Key.Escape);
        Assert.True(pause.pause);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.True(window.ActiveSelf);

        Press(host, Key.Escape);
        Assert.False(pause.pause);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.False(window.ActiveSelf);
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void Escape_does_not_pause_over_the_result_window()
    {
        var host = new HeadlessHost(new WorldOptions { RethrowExceptions = true });
        var pause = new GameObject(host.World, "Pause").AddComponent<PauseMenu>();
        host.Step();
        host.World.Clock.TimeScale = 0f;

        Press(host, Key.Escape);

        Assert.False(pause.pause);
        Assert.Equal(0f, host.World.Clock.TimeScale);
    }

    private static void Press(HeadlessHost host, Key key)
    {
        host.World.Input.SetKey(key, true);
        host.Step();
        host.World.Input.SetKey(key, false);
        host.Step();
    }
}
