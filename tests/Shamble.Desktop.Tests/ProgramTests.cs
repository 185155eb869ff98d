/*
 * Calls Program.Main in the test process with whole command lines and checks the exit code, the
 * text printed and the files left behind. The constructor swaps the console's writers for string
 * writers and makes a temporary folder, and Dispose undoes both; xUnit creates a new instance for
 * each case, so no output or data carries over. The console and the environment variables belong
 * to the whole process, which is why the class sits in a collection that does not run in parallel.
 * Only the test of two games sharing a folder starts a separate process, because it has to kill
 * one of them.
 */
using System.Diagnostics;
using Shamble.Platform.Core;
using Shamble.Platform.Storage;

namespace Shamble.Desktop.Tests;

/// <summary>Runs the executable's entry point headless; it writes to the console, so these run one at a time.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ProgramTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"shamble-desktop-tests-{Guid.NewGuid():N}");
    private readonly StringWriter _out = new();
    private readonly StringWriter _error = new();
    /// <summary>
    /// Field initializers run before the constructor's body, so these two catch the real writers
    /// before they are replaced.
    /// </summary>
    private readonly TextWriter _oldOut = Console.Out;
    private readonly TextWriter _oldError = Console.Error;

    public ProgramTests()
    {
        Directory.CreateDirectory(_folder);
        Console.SetOut(_out);
        Console.SetError(_error);
    }

    public void Dispose()
    {
        // The console is restored before the folder is deleted, so a failed deletion cannot leave
        // later tests writing to this instance's writers.
        Console.SetOut(_oldOut);
        Console.SetError(_oldError);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void An_unknown_option_exits_with_code_2_and_says_why()
    {
        int code = Program.Main(["--frobnicate"]);

        Assert.Equal(CommandLine.UsageExitCode, code);
        Assert.Contains("Unknown option '--frobnicate'", _error.ToString());
        Assert.Contains("--help", _error.ToString());
    }

    [Fact]
    public void Help_prints_the_options_and_exits_cleanly()
    {
        Assert.Equal(0, Program.Main(["--help"]));
        Assert.Contains("--data-dir PATH", _out.ToString());
    }

    [Fact]
    public void An_unusable_data_folder_gives_one_clear_line_and_no_stack_trace()
    {
        var file = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(file, "");

        // A folder cannot be made beneath a regular file, whatever rights the user has, so this
        // path fails on any machine.
        int code = Program.Main(["--headless", "--frames", "1", "--data-dir", Path.Combine(file, "data")]);

        Assert.Equal(Program.DataFolderExitCode, code);
        var error = _error.ToString().Trim();
        Assert.Single(error.Split('\n'));
        Assert.Contains("Cannot use the data folder", error);
        // Lines of a .NET stack trace start with this text.
        Assert.DoesNotContain("   at ", error);
    }

    [Theory]
    [InlineData("", "--data-dir needs a value")]
    [InlineData("   ", "--data-dir is empty")]
    [InlineData("long", "the longest the game accepts is 400")]
    public void A_blank_or_over_long_data_folder_exits_with_code_2_before_anything_is_made(string dataDir, string said)
    {
        // Attribute arguments must be constants, so "long" marks the case whose path is built
        // here. Ten names of 50 letters with nine separators make 509 characters, over the limit
        // of 400 even before the folder's own path is added. The path lies inside _folder, so the
        // last assert would notice anything created.
        if (dataDir == "long")
            dataDir = Path.Combine(_folder, string.Join('/', Enumerable.Repeat(new string('d', 50), 10)));

        int code = Program.Main(["--headless", "--frames", "1", "--data-dir", dataDir]);

        Assert.Equal(CommandLine.UsageExitCode, code);
        Assert.Contains(said, _error.ToString().Split('\n')[0]);
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void A_blank_data_folder_variable_exits_with_code_2()
    {
        // With no --data-dir on the command line, the folder is taken from this variable. It is
        // set for the whole process, so it has to be cleared even when an assert fails.
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, " ");
        try
        {
            Assert.Equal(CommandLine.UsageExitCode, Program.Main(["--headless", "--frames", "1"]));
            Assert.Contains($"{DataFolder.EnvironmentVariable} is empty", _error.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
        }
    }

    [Fact]
    public void A_second_game_on_a_data_folder_exits_with_code_7_and_a_killed_first_game_leaves_it_free()
    {
        // The first game must be a real process, since killing it is part of the test. It gets no
        // --frames, so that it is still running when the second one tries the folder.
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Shamble.Desktop.dll"), "--headless", "--scene", "showcase", "--verbose", "--data-dir", _folder })
            start.ArgumentList.Add(arg);
        using var first = Process.Start(start)!;
        try
        {
            // The first game holds the folder once it has loaded its scene (which --verbose prints).
            while (first.StandardOutput.ReadLine() is { } line && !line.Contains("loading", StringComparison.Ordinal))
            {
            }

            int second = Program.Main(["--headless", "--frames", "1", "--data-dir", _folder]);

            Assert.Equal(Program.DataFolderInUseExitCode, second);
            var error = Assert.Single(_error.ToString().Trim().Split('\n'));
            Assert.Contains("in use by another running game", error);
            Assert.Contains("--data-dir", error);
            // The refusal only means something if the first game was still alive, and the second
            // must not have brought it down.
            Assert.False(first.HasExited);
        }
        finally
        {
            first.Kill(); // SIGKILL: the game gets no chance to let go of anything itself
            // Kill does not wait for the process to end. Without this wait the next launch could
            // still find the folder held.
            first.WaitForExit();
        }

        // The same folder must open again at once, with no cleanup in between.
        Assert.Equal(0, Program.Main(["--headless", "--frames", "1", "--scene", "showcase", "--data-dir", _folder]));
    }

    [Fact]
    public void An_unknown_scene_exits_with_code_2_and_lists_the_scenes()
    {
        int code = Program.Main(["--headless", "--frames", "1", "--scene", "moon", "--data-dir", _folder]);

        Assert.Equal(CommandLine.UsageExitCode, code);
        Assert.Contains("no scene called 'moon'", _error.ToString());
        Assert.Contains("showcase", _error.ToString());
    }

    [Fact]
    public void The_showcase_runs_headless_for_the_frames_asked_and_keeps_its_settings_file()
    {
        int code = Program.Main(["--headless", "--scene", "showcase", "--frames", "30", "--characters", "3", "--data-dir", _folder]);

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(_folder, "settings.db")));
        Assert.DoesNotContain("Error", _error.ToString());
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--autoplay=naive")]
    public void A_recorded_run_replays_headless_to_the_same_checksums_without_touching_the_data_folder(string autoplay)
    {
        string run = Path.Combine(_folder, "run.shamble-run");
        // The run has to pass frame 1200 to print two periodic checksums before the final one,
        // hence 1300 frames.
        Assert.Equal(0, Program.Main(["--headless", "--scene", "city", autoplay, "--seed", "5", "--frames", "1300", "--record", run, "--data-dir", _folder]));
        // Both runs print to the same writer, so the first run's checksums are taken out before it
        // is cleared.
        string recorded = Checksums(_out);
        _out.GetStringBuilder().Clear();
        string replayFolder = Path.Combine(_folder, "replay-data");

        // Scene, seed, frame count and autoplay are not repeated here; the replay has to get them
        // from the run file.
        int code = Program.Main(["--headless", "--replay", run, "--data-dir", replayFolder]);

        Assert.Equal(0, code);
        Assert.Equal(3, recorded.Split('\n').Length);   // frames 600, 1200 and the last
        Assert.Equal(recorded, Checksums(_out));
        // The replay is given a folder that does not exist yet, so even creating it would show.
        Assert.False(Directory.Exists(replayFolder));
    }

    [Fact]
    public void A_damaged_replay_exits_with_code_2_before_anything_runs()
    {
        string run = Path.Combine(_folder, "run.shamble-run");
        Assert.Equal(0, Program.Main(["--headless", "--scene", "city", "--frames", "5", "--record", run, "--data-dir", _folder]));
        // Changes a single digit and leaves the rest of the recording whole; that alone must be
        // enough for it to be refused.
        File.WriteAllText(run, File.ReadAllText(run).Replace("frames 5", "frames 6"));
        // The recording run may have printed checksums of its own, which would spoil the check
        // below that the replay printed none.
        _out.GetStringBuilder().Clear();

        int code = Program.Main(["--headless", "--replay", run, "--stats", Path.Combine(_folder, "s.json")]);

        Assert.Equal(CommandLine.UsageExitCode, code);
        Assert.Contains("cannot be replayed: the run file is damaged", _error.ToString());
        Assert.DoesNotContain("checksum", _out.ToString());
        Assert.False(File.Exists(Path.Combine(_folder, "s.json")));
    }

    [Fact]
    public void Without_a_display_one_line_says_how_to_run_and_the_exit_code_is_6()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // Both variables are removed, as either one could point to a usable display. Their old
        // values are put back in the finally block for the tests that follow.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            int code = Program.Main(["--frames", "1", "--data-dir", _folder]);

            Assert.Equal(DesktopHost.NoDisplayExitCode, code);
            var error = _error.ToString().Trim();
            Assert.Single(error.Split('\n'));
            Assert.Contains("xvfb-run", error);
            Assert.Contains("--headless", error);
            // No settings file means the display was checked before the game's storage was set up.
            Assert.False(File.Exists(Path.Combine(_folder, "settings.db")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void A_statistics_path_that_cannot_be_written_is_refused_before_the_run_starts()
    {
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "");

        // The statistics path lies beneath a regular file, so it cannot be written. The missing
        // settings file shows that the refusal came before the run and not at its end.
        int code = Program.Main(["--headless", "--scene", "city", "--frames", "5", "--stats", Path.Combine(file, "s.json"), "--data-dir", _folder]);

        Assert.Equal(Program.StatisticsFailedExitCode, code);
        Assert.Contains("cannot be written", _error.ToString());
        Assert.False(File.Exists(Path.Combine(_folder, "settings.db")));
    }

    [Fact]
    public void The_terminal_stays_quiet_unless_asked_to_be_verbose_and_then_names_the_fresh_seed()
    {
        Assert.Equal(0, Program.Main(["--headless", "--scene", "city", "--frames", "30", "--data-dir", _folder]));
        Assert.Equal("", _out.ToString());
        Assert.Equal("", _error.ToString());

        // The first run printed nothing, so the writer needs no clearing before this one. No
        // --seed is given, so the seed line must call it new.
        Assert.Equal(0, Program.Main(["--headless", "--scene", "city", "--frames", "30", "--verbose", "--data-dir", _folder]));
        Assert.Matches(@"Seed \d+, new for this launch \(--seed \d+ plays the same city again\)", _out.ToString());
    }

    /// <summary>
    /// Picks out the checksum lines and joins them into one string, so two runs can be compared in
    /// a single assert. Trimming '\r' removes what Windows line ends leave after the split at '\n'.
    /// </summary>
    private static string Checksums(StringWriter output) =>
        string.Join('\n', output.ToString().Split('\n').Where(l => l.StartsWith("checksum ", StringComparison.Ordinal)).Select(l => l.TrimEnd('\r')));

    /// <summary>
    /// A null name falls back to the city if it is registered, else to the showcase. A given name
    /// matches in any letter case, and an unknown one yields null instead of a fallback.
    /// </summary>
    [Theory]
    [InlineData(null, true, "city")]
    [InlineData(null, false, "showcase")]
    [InlineData("SHOWCASE", true, "showcase")]
    [InlineData("moon", true, null)]
    public void The_start_scene_is_the_named_one_else_the_city_else_the_showcase(string? asked, bool cityExists, string? expected)
    {
        var world = new World();
        if (cityExists)
            world.Scenes.Register(1, "city", _ => { });
        ShowcaseScene.Register(world, 1);

        int? index = Program.ChooseScene(world, asked);

        // The expected index is looked up by name, so the test does not depend on how scenes are
        // numbered.
        int? expectedIndex = expected == null ? null : world.Scenes.BuildIndexOf(expected);
        Assert.Equal(expectedIndex, index);
    }
}

/// <summary>
/// xUnit finds the collection by this name, and the flag keeps its tests from running alongside
/// other collections, whose console output would otherwise land in the captured writers.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Console";
}
