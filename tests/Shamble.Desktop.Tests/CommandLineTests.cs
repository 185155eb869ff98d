/*
 * Checks how CommandLine.Parse turns an argument array into either an options object or an error
 * text, and when Display.Missing reports that a window cannot be had. Parsing tests read Options
 * where the arguments are accepted, and Ok or Error where they are refused. The seed source, the
 * environment lookup and the display probe can be passed in as delegates, so those results do not
 * depend on the machine. The class holds no fields, so the tests can run in any order.
 */
using Shamble.Desktop;
using Shamble.Game.Tools;

namespace Shamble.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_options_give_the_defaults()
    {
        // The delegate stands in for the usual seed source, which makes the seed predictable: 977
        // must come back unchanged.
        var result = CommandLine.Parse([], newSeed: () => 977UL);

        Assert.True(result.Ok);
        var options = result.Options!;
        Assert.Equal(977UL, options.Game.Seed);
        // A seed drawn from the delegate does not count as given; only --seed sets this flag.
        Assert.False(options.SeedGiven);
        Assert.False(options.Verbose);
        Assert.Null(options.Game.SceneName);
        Assert.Null(options.Game.Frames);
        Assert.False(options.Game.Headless);
        Assert.Equal((1280, 720), (options.Width, options.Height));
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        string[] spaced =
        [
            "--seed", "42", "--data-dir", "/tmp/d", "--lang", "ru", "--scene", "city", "--frames", "300",
            "--stats", "s.json", "--autoplay", "--size", "720x1280", "--characters", "500", "--draw-stats",
            "--leaderboard", "http://127.0.0.1:5080", "--verbose",
        ];
        // The same options and values as above, with each value joined to its name by an equals
        // sign. Switches without a value look the same in both arrays, so add a new option to
        // both.
        string[] joined =
        [
            "--seed=42", "--data-dir=/tmp/d", "--lang=ru", "--scene=city", "--frames=300",
            "--stats=s.json", "--autoplay", "--size=720x1280", "--characters=500", "--draw-stats",
            "--leaderboard=http://127.0.0.1:5080", "--verbose",
        ];

        foreach (var args in new[] { spaced, joined })
        {
            var options = CommandLine.Parse(args).Options!;
            Assert.Equal(42UL, options.Game.Seed);
            Assert.True(options.SeedGiven);
            Assert.True(options.Verbose);
            Assert.Equal("/tmp/d", options.DataDir);
            // The option takes the short code, but the game receives the language's full name.
            Assert.Equal("Russian", options.Game.Language);
            Assert.Equal("city", options.Game.SceneName);
            Assert.Equal(300, options.Game.Frames);
            Assert.Equal("s.json", options.Play.StatsPath);
            Assert.True(options.Play.Autoplay);
            Assert.Equal((720, 1280), (options.Width, options.Height));
            Assert.Equal(500, options.Characters);
            Assert.True(options.DrawStats);
            // The address was typed without a final slash; the parsed one prints with it, so the
            // comparison is with the normalised form.
            Assert.Equal("http://127.0.0.1:5080/", options.LeaderboardServer!.ToString());
        }
    }

    [Fact]
    public void Headless_and_screenshot_are_read()
    {
        Assert.True(CommandLine.Parse(["--headless", "--frames", "5"]).Options!.Game.Headless);
        Assert.Equal("shot.png", CommandLine.Parse(["--screenshot", "shot.png"]).Options!.ScreenshotPath);
        // Upper case is accepted for the language code.
        Assert.Equal("English", CommandLine.Parse(["--lang", "EN"]).Options!.Game.Language);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for(string arg) => Assert.True(CommandLine.Parse([arg]).Options!.ShowHelp);

    /// <summary>
    /// Each row holds a whole command line and a fragment its error must contain. The long seed has
    /// twenty digits and exceeds the largest 64-bit value, 18446744073709551615, so it is refused
    /// like text that is no number.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("scene", "'scene'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed --headless", "--seed needs a value")]
    [InlineData("--seed -3", "--seed wants a whole number")]
    [InlineData("--seed 1.5", "--seed wants a whole number")]
    [InlineData("--seed 99999999999999999999", "--seed wants a whole number")]
    [InlineData("--frames 0", "--frames wants a whole number above 0")]
    [InlineData("--frames ten", "--frames wants a whole number above 0")]
    [InlineData("--lang de", "--lang wants ru or en")]
    [InlineData("--size 1280", "--size wants WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "--size wants WIDTHxHEIGHT")]
    [InlineData("--characters 99999", "--characters wants a whole number")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--headless --screenshot x.png", "--screenshot needs a window")]
    [InlineData("--replay run.txt --seed 4", "--replay takes the run's seed")]
    [InlineData("--replay run.txt --record again.txt", "--replay takes the run's seed")]
    [InlineData("--frames 9 --replay run.txt", "--replay takes the run's seed")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--leaderboard ftp://example.org", "--leaderboard 'ftp://example.org': it must be an http")]
    [InlineData("--frames 9 --tutorial-stage nowhere", "--tutorial-stage wants one of")]
    [InlineData("--tutorial-stage hunt-start", "--tutorial-stage sets its state just before the run ends")]
    public void Malformed_options_are_refused_with_a_message_naming_them(string line, string expected)
    {
        // Splitting at single spaces means no value in the rows can contain one. "--seed
        // --headless" becomes two arguments, and the second must not be swallowed as the seed,
        // while "--data-dir=" stays one argument with nothing after the sign.
        var result = CommandLine.Parse(line.Split(' '));

        Assert.False(result.Ok);
        Assert.Contains(expected, result.Error);
    }

    [Fact]
    public void Every_launch_without_a_seed_gets_a_new_one()
    {
        var seeds = Enumerable.Range(0, 8).Select(_ => CommandLine.Parse([]).Options!.Game.Seed).ToHashSet();

        // Only two different seeds among the eight are required, so a chance repeat does not fail
        // the test; eight equal ones do.
        Assert.True(seeds.Count > 1);
    }

    [Theory]
    [InlineData(":0", null, true, false)]
    [InlineData(":0", null, false, true)]
    [InlineData(null, "wayland-0", false, false)]
    [InlineData(null, null, true, true)]
    [InlineData("", "", true, true)]
    public void A_window_needs_an_X11_server_that_answers_or_a_Wayland_session(string? display, string? wayland, bool answers, bool missing)
    {
        // On other systems the test ends here and passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        // A non-null result means no display can be used. With DISPLAY at ":0" the probe's answer
        // decides, a Wayland session suffices even when the probe says no, and with neither
        // variable set a willing probe does not help.
        Assert.Equal(missing, Display.Missing(name => environment.GetValueOrDefault(name), _ => answers) != null);
    }

    [Theory]
    [InlineData(new[] { "--autoplay" }, true, false, false)]
    [InlineData(new[] { "--autoplay", "naive" }, true, true, false)]
    [InlineData(new[] { "--autoplay=naive", "--headless" }, true, true, false)]
    [InlineData(new[] { "--autoplay", "lessons", "--headless" }, true, false, true)]
    [InlineData(new[] { "--autoplay=lessons" }, true, false, true)]
    [InlineData(new[] { "--autoplay", "--headless" }, true, false, false)]
    [InlineData(new string[0], false, false, false)]
    public void The_autoplay_can_be_a_newcomer_or_follow_the_lessons(string[] args, bool autoplay, bool naive, bool lessons)
    {
        var options = CommandLine.Parse(args).Options!;

        // Naming a kind also turns autoplay on. In "--autoplay --headless" the next option is not
        // taken as the kind, so both special flags stay false.
        Assert.Equal((autoplay, naive, lessons), (options.Play.Autoplay, options.Play.NaiveAutoplay, options.Play.LessonAutoplay));
    }

    [Theory]
    [InlineData("lose", ResultPreviewKind.Lose)]
    [InlineData("WIN", ResultPreviewKind.Win)]
    public void The_result_preview_names_its_window(string value, ResultPreviewKind kind)
    {
        Assert.Equal(kind, CommandLine.Parse(["--show-result", value]).Options!.Play.ShowResult);
        Assert.Equal(ResultPreviewKind.None, CommandLine.Parse([]).Options!.Play.ShowResult);
        // An unknown window name is refused, and the error lists the accepted ones.
        Assert.Contains("lose or win", CommandLine.Parse(["--show-result", "draw"]).Error);
    }

    [Fact]
    public void The_autoplay_takes_no_other_value()
    {
        // The value is joined to the option, so it cannot be read as a separate argument, and the
        // error must mention an accepted kind.
        Assert.Contains("naive", CommandLine.Parse(["--autoplay=clever"]).Error);
    }
}
