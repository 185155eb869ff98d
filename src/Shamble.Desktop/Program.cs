using System.Reflection;
using System.Runtime.InteropServices;
using Shamble.Game;
using Shamble.Game.Tools;
using Shamble.Platform.Audio;
using Shamble.Platform.Core;
using Shamble.Platform.Diagnostics;
using Shamble.Platform.Hosting;
using Shamble.Platform.Storage;

namespace Shamble.Desktop;

public static class Program
{
    /// <summary>The data folder could not be used.</summary>
    public const int DataFolderExitCode = 3;

    /// <summary>Another running game holds the data folder.</summary>
    public const int DataFolderInUseExitCode = 7;

    /// <summary>The run's statistics or its recording could not be written.</summary>
    public const int StatisticsFailedExitCode = 5;

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
            return UsageError(parsed.Error!);
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (!options.Game.Headless && Display.Missing(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine($"shamble: {noDisplay}");
            return DesktopHost.NoDisplayExitCode;
        }
        if (options.Play.StatsPath is { } statsPath && Unwritable(statsPath) is { } why)
        {
            Console.Error.WriteLine($"shamble: the run statistics cannot be written to '{statsPath}': {why}");
            return StatisticsFailedExitCode;
        }
        RunRecording? replay = null;
        if (options.ReplayPath != null)
        {
            try
            {
                replay = RunRecording.Load(options.ReplayPath);
            }
            catch (RunFileException e)
            {
                return UsageError($"'{options.ReplayPath}' cannot be replayed: {e.Message}");
            }
            options = options with { Game = ReplayRun.OptionsOf(replay, options.Game), Play = ReplayRun.PlayOf(replay, options.Play) };
        }

        var world = new World(new WorldOptions { Seed = options.Game.Seed });
        bool verbose = options.Verbose;
        world.Log.MessageLogged += entry => WriteToTerminal(entry, verbose);
        world.Log.Info(options.SeedGiven || replay != null
            ? $"Seed {options.Game.Seed}."
            : $"Seed {options.Game.Seed}, new for this launch (--seed {options.Game.Seed} plays the same city again).");
        // Ctrl+C and SIGTERM end the run as closing the window does: at the end of a frame, with
        // the game told, so the statistics are written and the store is closed.
        ConsoleCancelEventHandler interrupt = (_, e) =>
        {
            e.Cancel = true;
            world.MainThread.Post(world.App.Quit);
        };
        Console.CancelKeyPress += interrupt;
        using var terminate = OnTerminate(() => world.MainThread.Post(world.App.Quit));
        try
        {
            return Run(world, options, replay);
        }
        finally
        {
            Console.CancelKeyPress -= interrupt;
        }
    }

    private static int Run(World world, DesktopOptions options, RunRecording? replay)
    {
        string dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve(options.DataDir);
        }
        catch (DataFolderPathException e)
        {
            Console.Error.WriteLine($"shamble: {e.Message}");
            return CommandLine.UsageExitCode;
        }
        DataFolderLock? folderLock = null;
        SettingsStore? store = null;
        if (replay == null)
        {
            try
            {
                DataFolder.Prepare(dataFolder);
                folderLock = DataFolderLock.Take(dataFolder);
                store = SettingsStore.Open(dataFolder, world.Log);
            }
            catch (DataFolderInUseException e)
            {
                Console.Error.WriteLine($"shamble: {e.Message}");
                return DataFolderInUseExitCode;
            }
            catch (DataFolderException e)
            {
                folderLock?.Dispose();
                Console.Error.WriteLine($"shamble: {e.Message}");
                return DataFolderExitCode;
            }
        }

        using (folderLock)
        using (store)
        {
            // A replay plays on a copy of the progress it started from and leaves the player's own alone.
            world.Settings = replay != null ? MemorySettingsStore.From(replay.Start.Settings) : store!;
            if (replay == null)
            {
                world.Services.UseDataFolder(dataFolder);
                // A replay stays on the local leaderboard: a server's answers would not come at the recorded frames.
                world.Services.UseLeaderboardServer(options.LeaderboardServer);
            }
            if (options.Game.Language != null)
                world.App.LanguageOverride = options.Game.Language;
            // This start of the game keeps nothing of an earlier one in the same process (tests start it twice).
            Shamble.Game.Session.GameSession.Reset();
            var game = GameSetup.Register(world, options.Play);
            ShowcaseScene.Register(world, options.Characters);

            int? scene = ChooseScene(world, options.Game.SceneName);
            if (scene == null)
                return UsageError($"There is no scene called '{options.Game.SceneName}'. Scenes: {string.Join(", ", world.Scenes.RegisteredNames)}.");

            var run = new ReplayRun(world, options.Game, options.Play, replay, options.RecordPath, Console.Out);
            if (!TryStartCapture(world, options.AudioCapturePath, out var capture))
                return StatisticsFailedExitCode;
            int exitCode;
            try
            {
                if (options.Game.Headless)
                {
                    new HeadlessHost(world).Run(scene.Value, loop => Configure(loop, run, world, options));
                    exitCode = 0;
                }
                else
                {
                    exitCode = new DesktopHost(world, options).Run(scene.Value, loop => Configure(loop, run, world, options));
                }
            }
            finally
            {
                bool recorded = run.Finish();
                bool captured = FinishCapture(world, capture, options.AudioCapturePath);
                if (!game.RunEnded() || !recorded || !captured)
                    exitCode = StatisticsFailedExitCode;
            }
            return exitCode;
        }
    }

    private static void Configure(FrameLoop loop, ReplayRun run, World world, DesktopOptions options)
    {
        run.Configure(loop);
        TutorialStage.Attach(loop, world, options.TutorialStage);
    }

    /// <summary>Opens the sound capture when one was asked for; false (after a message) when its file cannot be made.</summary>
    private static bool TryStartCapture(World world, string? path, out WavCapture? capture)
    {
        capture = null;
        if (path == null)
            return true;
        try
        {
            capture = new WavCapture(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"shamble: the sound capture '{path}' cannot be written: {e.Message}");
            return false;
        }
        world.Audio.AddSink(capture);
        return true;
    }

    private static bool FinishCapture(World world, WavCapture? capture, string? path)
    {
        if (capture == null)
            return true;
        world.Audio.RemoveSink(capture);
        try
        {
            capture.Dispose();
            world.Log.Info($"Sound captured to '{path}' ({capture.Seconds:F1} s).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The sound capture '{path}' could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The named scene, else the city, else the showcase.</summary>
    internal static int? ChooseScene(World world, string? name)
    {
        if (name != null)
            return world.Scenes.BuildIndexOf(name);
        return world.Scenes.BuildIndexOf("menu") ?? world.Scenes.BuildIndexOf("city") ?? world.Scenes.BuildIndexOf(ShowcaseScene.Name);
    }

    private static int UsageError(string message)
    {
        Console.Error.WriteLine($"shamble: {message}");
        Console.Error.WriteLine("Run with --help to see the options.");
        return CommandLine.UsageExitCode;
    }

    /// <summary>Warnings and errors go to the terminal; the debug log only with --verbose (the in-game console shows it all).</summary>
    private static void WriteToTerminal(LogEntry entry, bool verbose)
    {
        if (entry.Level != LogLevel.Info)
            Console.Error.WriteLine($"{entry.Level}: {entry.Message}");
        else if (verbose)
            Console.WriteLine(entry.Message);
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/>, or null when it can; asked before the run so it is not lost at the end.</summary>
    private static string? Unwritable(string path)
    {
        try
        {
            OutputFile.CheckWritable(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Calls <paramref name="quit"/> when the system asks the game to end (SIGTERM), where it can.</summary>
    private static IDisposable? OnTerminate(Action quit)
    {
        try
        {
            return PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                quit();
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
