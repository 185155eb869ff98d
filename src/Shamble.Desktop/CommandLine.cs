/*
 * Turns the argument list into one immutable set of options, or into the first message that says
 * why it cannot be used. The parser walks the arguments once, growing three records side by side,
 * and joins them only after the checks that compare options with each other have passed. It
 * neither prints nor exits: the caller reads the result, and the help text and the exit code for
 * bad usage are constants here for it to use. An option with a value is known in three places that
 * must agree: the usage text, the list of names that take a value, and the switch that stores it.
 */
using System.Globalization;
using Shamble.Game;
using Shamble.Game.Tools;
using Shamble.Platform.Hosting;
using Shamble.Platform.Services;

namespace Shamble.Desktop;

/// <summary>Everything the command line can set.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The host's part: seed, language, first scene, window or none, length.</summary>
    public GameOptions Game { get; init; } = new();

    /// <summary>The game's part: the autoplay player and the run statistics.</summary>
    public PlayOptions Play { get; init; } = new();

    /// <summary>
    /// Null when the option was not given; Parse does not work out the default folder or check that
    /// the path exists.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Parse refuses this together with --headless, whichever of the two comes first.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// The limits of 64 to 8192 are kept by Parse, not by this property, so code that builds the
    /// options itself can set other sizes.
    /// </summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>How many animated characters the showcase scene puts up.</summary>
    public int Characters { get; init; } = ShowcaseScene.DefaultCharacters;

    /// <summary>The terminal also shows the game's debug log, not only its warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>True when the seed came from the command line (or a replay), not fresh for this launch.</summary>
    public bool SeedGiven { get; init; }

    /// <summary>Print the renderer's draw calls once a second and at the end.</summary>
    public bool DrawStats { get; init; }

    /// <summary>
    /// Parse carries on after --help, so a bad option later on the line still gives an error
    /// instead of options with this set.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>The leaderboard server to use instead of the local leaderboard, or null for the stored choice.</summary>
    public Uri? LeaderboardServer { get; init; }

    /// <summary>Write the run's seed, start and input to this file when it ends.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this recorded run back instead of reading the devices.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Write the game's mixed sound to this WAV file.</summary>
    public string? AudioCapturePath { get; init; }

    /// <summary>The tutorial state set near the end of the run, for a screenshot (<see cref="Desktop.TutorialStage"/>), or null.</summary>
    public string? TutorialStage { get; init; }
}

/// <summary>The outcome of parsing: options, or the message that says what was wrong.</summary>
public readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two: Options on success, Error on failure. A default value
    /// has neither and counts as failed.
    /// </summary>
    public bool Ok => Options != null;
}

/// <summary>Reads the command line: <c>--name value</c> or <c>--name=value</c>, and switches.</summary>
public static class CommandLine
{
    /// <summary>
    /// The same 2 that the exit codes at the end of Usage give for a bad option; change both
    /// together.
    /// </summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// A raw string without interpolation: the sizes and limits in it are typed by hand and do not
    /// follow constants such as DefaultWidth. The indentation up to the closing quotes is stripped
    /// from each line.
    /// </summary>
    public const string Usage = """
        Usage: Shamble.Desktop [options]

          --seed N             seed of the game's random source (a whole number; default: a
                               new one every launch, written to the log)
          --data-dir PATH      folder for settings and saved progress
                               (default $SHAMBLE_DATA_DIR, else $XDG_DATA_HOME/shamble,
                               else ~/.local/share/shamble)
          --lang ru|en         language of the game's texts (default: the system's)
          --scene NAME         scene to start with (default: the menu, else the city, else the showcase)
          --frames N           quit after N frames
          --screenshot PATH    save the last frame drawn as a PNG image; a recorded or
                               replayed run gets there fast, drawing only its last second
          --headless           run the same loop with no window, as fast as possible,
                               with a fixed frame time
          --size WxH           window size in pixels (default 1280x720)
          --characters N       animated characters in the showcase scene (default 6)
          --draw-stats         print the renderer's draw calls per frame
          --autoplay [naive|lessons]
                               let a simple player play the game; naive: a newcomer who
                               only chases the nearest townsperson in sight; lessons: one
                               who also does what the skill lessons ask, through the chain
          --stats PATH         write the run's statistics as JSON when it ends
          --record PATH        write the run (seed, start, every input) to a file to replay;
                               a windowed run then steps a fixed 1/60 s a frame
          --replay PATH        play a recorded run back, in the window or --headless; the seed,
                               scene, language, autoplay and saved progress come from the file
          --leaderboard URL    use the leaderboard server at URL (http or https) instead of the
                               local leaderboard; scores reported while it cannot be reached
                               are sent later
          --verbose            show the game's debug log in the terminal too (by default
                               only warnings and errors; the console shows all of it)
          --audio-capture PATH write the game's sound to a WAV file (16-bit mono,
                               44100 Hz), also --headless and with no sound device
          --show-result KIND   a developer's aid: a second into the city (once it runs at
                               full speed) the leader dies (lose) or the level is won (win)
          --tutorial-stage NAME
                               a developer's aid: 20 frames before --frames ends, the
                               city's tutorials take the state NAME (a dialog or a
                               progress bar of a lesson, the shop hint), for screenshots
          --help               show this text

        Keys: Esc pause, ` (backquote) the log console, F11 fullscreen; closing the
        window quits. Exit codes: 0 done, 2 bad option or replay file, 3 data folder,
        4 screenshot, 5 statistics or recording, 6 no display, 7 data folder in use.
        """;

    /// <summary>Reads <paramref name="args"/>; without --seed the seed is drawn from <paramref name="newSeed"/> (by default a random one).</summary>
    public static ParseResult Parse(IReadOnlyList<string> args, Func<ulong>? newSeed = null)
    {
        // Each case replaces one of these records with a changed copy, so when an option is
        // repeated the last one wins.
        var options = new DesktopOptions();
        var game = new GameOptions();
        var play = new PlayOptions();
        // Names as typed, without their values. The checks after the loop need it to tell an
        // option that was given from one that merely holds its default.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            // Only the first equals sign splits, so "--stats=a=b.json" gives the name "--stats"
            // and the value "a=b.json". The position must be above 2 to leave a name after the
            // dashes: "--=x" stays whole and is refused as unknown.
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }
            seen.Add(name);

            // Switches come first and continue with the next argument, so they never reach the
            // code below that demands a value.
            switch (name)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    continue;
                case "--headless":
                    game = game with { Headless = true };
                    continue;
                // The value is optional, so the next argument is looked at but taken only if it is
                // exactly one of the two modes. In "--autoplay --headless" the second word is left
                // for the next turn of the loop.
                case "--autoplay":
                    // "--autoplay naive" (or "--autoplay=naive") plays as a newcomer would,
                    // "--autoplay lessons" as a player who follows the skill lessons.
                    string? mode = inlineValue ?? (i + 1 < args.Count && args[i + 1] is "naive" or "lessons" ? args[i + 1] : null);
                    // Only the inline form can be wrong here, "--autoplay=" included. A separate
                    // word that is no mode is left alone, and the next turn reports it as an
                    // unknown option.
                    if (inlineValue != null && mode is not ("naive" or "lessons"))
                        return Fail($"--autoplay takes no value but naive or lessons, not '{inlineValue}'.");
                    // Step over the mode only when it was an argument of its own; after
                    // "--autoplay=naive" this would swallow the option that follows.
                    if (mode != null && inlineValue == null)
                        i++;
                    // All three flags are set each time, so a later plain --autoplay also clears
                    // the mode of an earlier one.
                    play = play with { Autoplay = true, NaiveAutoplay = mode == "naive", LessonAutoplay = mode == "lessons" };
                    continue;
                case "--draw-stats":
                    options = options with { DrawStats = true };
                    continue;
                case "--verbose":
                    options = options with { Verbose = true };
                    continue;
            }

            // Checked before a value is sought, so a misspelt name at the end of the line is
            // called unknown rather than short of a value.
            if (!TakesValue(name))
                return Fail($"Unknown option '{arg}'.");
            string? value = inlineValue;
            if (value == null)
            {
                // A following argument that starts with two dashes counts as the next option:
                // "--stats --verbose" is a missing value. A value that really starts so must be
                // written inline, after the equals sign.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"Option {name} needs a value.");
                value = args[++i];
            }
            // Catches both "--lang=" and an empty quoted argument, so the cases below have at
            // least one character to work on.
            if (value.Length == 0)
                return Fail($"Option {name} needs a value.");

            switch (name)
            {
                case "--seed":
                    // NumberStyles.None allows digits only: a sign, a space or a separator fails,
                    // and so does a number too large for 64 bits.
                    if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                        return Fail($"--seed wants a whole number from 0 to {ulong.MaxValue}, not '{value}'.");
                    game = game with { Seed = seed };
                    break;
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--lang":
                    string? language = value.ToLowerInvariant() switch
                    {
                        "ru" => "Russian",
                        "en" => "English",
                        _ => null,
                    };
                    if (language == null)
                        return Fail($"--lang wants ru or en, not '{value}'.");
                    game = game with { Language = language };
                    break;
                case "--scene":
                    // Taken as it stands; no check is made here that such a scene exists.
                    game = game with { SceneName = value };
                    break;
                case "--frames":
                    if (!TryPositive(value, out int frames))
                        return Fail($"--frames wants a whole number above 0, not '{value}'.");
                    game = game with { Frames = frames };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = value };
                    break;
                case "--stats":
                    play = play with { StatsPath = value };
                    break;
                case "--leaderboard":
                    if (!OnlineGameServices.TryParseServer(value, out var server, out string problem))
                        return Fail($"--leaderboard '{value}': {problem}");
                    options = options with { LeaderboardServer = server };
                    break;
                case "--record":
                    options = options with { RecordPath = value };
                    break;
                case "--replay":
                    options = options with { ReplayPath = value };
                    break;
                case "--audio-capture":
                    options = options with { AudioCapturePath = value };
                    break;
                case "--characters":
                    // Zero is allowed, unlike for --frames. Digits-only parsing already rules out
                    // negative numbers, so only the upper limit is tested.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int characters) || characters > ShowcaseScene.MaxCharacters)
                        return Fail($"--characters wants a whole number from 0 to {ShowcaseScene.MaxCharacters}, not '{value}'.");
                    options = options with { Characters = characters };
                    break;
                case "--tutorial-stage":
                    // The table's own keys decide what is valid and are listed in the message, so
                    // a new stage needs no change here.
                    if (!Desktop.TutorialStage.Stages.ContainsKey(value))
                        return Fail($"--tutorial-stage wants one of {string.Join(", ", Desktop.TutorialStage.Stages.Keys)}, not '{value}'.");
                    options = options with { TutorialStage = value };
                    break;
                case "--show-result":
                    // The nullable type lets null stand for an unknown word, which is told apart
                    // from both real kinds before the value is stored.
                    ResultPreviewKind? kind = value.ToLowerInvariant() switch
                    {
                        "lose" => ResultPreviewKind.Lose,
                        "win" => ResultPreviewKind.Win,
                        _ => null,
                    };
                    if (kind == null)
                        return Fail($"--show-result wants lose or win, not '{value}'.");
                    play = play with { ShowResult = kind.Value };
                    break;
                case "--size":
                    if (!TryParseSize(value, out int width, out int height))
                        return Fail($"--size wants WIDTHxHEIGHT with each from 64 to 8192, such as 1280x720, not '{value}'.");
                    options = options with { Width = width, Height = height };
                    break;
            }
        }

        // Rules between options wait until the loop is done, so the order on the command line does
        // not matter: --frames may come before or after --tutorial-stage.
        if (options.TutorialStage != null && game.Frames == null)
            return Fail("--tutorial-stage sets its state just before the run ends, so it needs --frames.");
        if (game.Headless && options.ScreenshotPath != null)
            return Fail("--screenshot needs a window; it cannot be used with --headless.");
        // Tests the names that were given, not the values, because a value equal to its default
        // would not show that the user had typed the option.
        if (options.ReplayPath != null && (options.RecordPath != null || seen.Overlaps(ReplayDecides)))
            return Fail($"--replay takes the run's seed, scene, language, autoplay and length from its file; it cannot be used with {string.Join(", ", ReplayDecides)} or --record.");
        bool seedGiven = seen.Contains("--seed");
        // Reached only when every check has passed, so a refused command line draws no seed.
        // FreshSeed stays between 0 and long.MaxValue - 1, which the cast keeps as it is and
        // --seed accepts back. A --replay line also draws one here, with SeedGiven left false.
        if (!seedGiven)
            game = game with { Seed = (newSeed ?? FreshSeed)() };
        return new ParseResult(options with { Game = game, Play = play, SeedGiven = seedGiven }, null);
    }

    /// <summary>
    /// Serves both the test and its error message. The names must be spelt exactly as in Parse's
    /// switch, since the set compares them by ordinal.
    /// </summary>
    private static readonly string[] ReplayDecides = ["--seed", "--scene", "--lang", "--autoplay", "--frames"];

    /// <summary>
    /// Must match the cases of Parse's second switch. A name missing here is refused as unknown
    /// before its case is reached; a name without a case would have its value read and silently
    /// dropped.
    /// </summary>
    private static bool TakesValue(string name) => name is "--seed" or "--data-dir" or "--lang" or "--scene" or "--frames"
        or "--screenshot" or "--stats" or "--characters" or "--size" or "--record" or "--replay" or "--leaderboard"
        or "--audio-capture" or "--show-result" or "--tutorial-stage";

    /// <summary>
    /// Leaving Options null is what makes Ok false; whatever was parsed so far is thrown away.
    /// </summary>
    private static ParseResult Fail(string message) => new(null, message);

    /// <summary>A seed for a launch that names none: every launch plays a different city.</summary>
    private static ulong FreshSeed() => (ulong)Random.Shared.NextInt64(long.MaxValue);

    /// <summary>
    /// Fails alike for "0", for "-5" and for a number beyond the int range such as 3000000000, so
    /// the caller needs only one message.
    /// </summary>
    private static bool TryPositive(string value, out int number) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number > 0;

    /// <summary>
    /// Both limits are inclusive: "64x8192" passes and "63x720" does not. After a failure the out
    /// values may hold a half-read size, so use them only when this returns true.
    /// </summary>
    private static bool TryParseSize(string value, out int width, out int height)
    {
        // Both need a value up front, because the chain of conditions below can stop before either
        // TryParse has run.
        width = height = 0;
        // In "1280x720" this is 4, giving "1280" and "720". Only the first x splits, so
        // "800x600x2" leaves "600x2", which is no number.
        int x = value.IndexOfAny(['x', 'X']);
        // Above 0 refuses both a missing x, which gives -1, and an empty width as in "x720". An
        // empty height as in "1280x" is refused by TryParse.
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
