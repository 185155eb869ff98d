/*
 * Checks the in-game log console: opening it by key, which lines it shows, how many it keeps and
 * how it scrolls. NewConsole builds one in a headless world, and Press feeds it keys through the
 * world's input. Log lines go in through the world's log, and the tests read them back from the
 * visible text or from the whole kept output.
 */
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Input;
using GameConsole = Shamble.Game.CameraHud.Console;

namespace Shamble.Game.Tests.CameraHud;

public sealed class ConsoleTests
{
    private static (HeadlessHost Host, GameConsole Console) NewConsole()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        // Logged before Build, so the tests can tell that the console also picks up earlier lines.
        host.World.Log.Info("logged before the console was made");
        var console = GameConsole.Build(host.World);
        host.Step();
        return (host, console);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that pressing the same key twice
    /// in a row counts as two presses.
    /// </summary>
    private static void Press(HeadlessHost host, Key key)
    {
        host.World.Input.SetKey(key, true);
        host.Step();
        host.World.Input.SetKey(key, false);
        host.Step();
    }

    [Fact]
    public void The_backquote_opens_and_closes_it_over_the_running_game_with_the_newest_line_at_the_bottom()
    {
        var (host, console) = NewConsole();
        host.World.Log.Warning("the horde is hungry");
        Assert.False(console.Panel!.ActiveSelf);

        Press(host, Key.Backquote);
        Assert.True(console.Panel.ActiveSelf);
        // Opening the console must not pause the game.
        Assert.Equal(1f, host.World.Clock.TimeScale);
        var shown = console.TextObj!.Value.Split('\n');
        Assert.Equal("logged before the console was made", shown[0]);
        Assert.Equal("Warning: the horde is hungry", shown[^1]);

        host.World.Log.Info("a later line");
        host.Step();
        Assert.EndsWith("\na later line", console.TextObj.Value);

        Press(host, Key.Backquote);
        Assert.False(console.Panel.ActiveSelf);
    }

    [Fact]
    public void It_keeps_the_last_500_lines_of_a_long_run_and_scrolls_back_through_them()
    {
        var (host, console) = NewConsole();
        for (int i = 1; i <= 1200; i++)
            host.World.Log.Info($"line {i}");
        host.World.Log.Info("two\nlines");

        // The message "two\nlines" counts as two lines, so 1 + 1200 + 2 = 1203 were logged and the
        // oldest 703 must go.
        Assert.Equal(GameConsole.MaxLines, console.LineCount);
        var kept = console.Alloutput.Split('\n');
        Assert.Equal("", kept[0]);
        Assert.Equal("line 703", kept[1]);
        Assert.Equal("lines", kept[^1]);

        Press(host, Key.Backquote);
        var bottom = console.TextObj!.Value.Split('\n');
        Assert.Equal("lines", bottom[^1]);
        Press(host, Key.PageUp);
        var back = console.TextObj.Value.Split('\n');
        Assert.Equal(bottom.Length, back.Length);
        // A page up moves by exactly one page: its last line is the one just before the old top
        // line, with no overlap or gap.
        Assert.Equal(kept[Array.IndexOf(kept, bottom[0]) - 1], back[^1]); // the page just above

        // Scrolling past the oldest line stops at it; End goes back to the newest.
        console.ScrollTo(int.MaxValue);
        // The text is read after a frame, once the scroll has been taken up.
        host.Step();
        Assert.StartsWith("line 703\n", console.TextObj.Value);
        Press(host, Key.End);
        Assert.EndsWith("\nlines", console.TextObj.Value);
    }
}
