using System.Reflection;
using Shamble.Game.Tools;
using Shamble.Platform.Core;
using Shamble.Platform.Diagnostics;
using Shamble.Platform.Hosting;
using Shamble.Platform.Storage;

namespace Shamble.Desktop;

public static class Program
{
    /// <summary>The data folder could not be used.</summary>
    public const int DataFolderExitCode = 3;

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
            options = options with { Game = ReplayRun.OptionsOf(replay, options.Game) };
        }

        var world = new World(new WorldOptions { Seed = options.Game.Seed });
        world.Log.MessageLogged += WriteToTerminal;
        // Ctrl+C ends the run as closing the window does: at the end of a frame, with the game told.
        ConsoleCancelEventHandler interrupt = (_, e) =>
        {
            e.Cancel = true;
            world.MainThread.Post(world.App.Quit);
        };
        Console.CancelKeyPress += interrupt;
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
        SqliteSettingsStore? store = null;
        string dataFolder = DataFolder.Resolve(options.DataDir);
        if (replay == null)
        {
            try
            {
                store = SqliteSettingsStore.Open(dataFolder, world.Log);
            }
            catch (DataFolderException e)
            {
                Console.Error.WriteLine($"shamble: {e.Message}");
                return DataFolderExitCode;
            }
        }

        using (store)
        {
            // A replay plays on a copy of the progress it started from and leaves the player's own alone.
            world.Settings = replay != null ? MemorySettingsStore.From(replay.Start.Settings) : store!;
            if (replay == null)
                world.Services.UseDataFolder(dataFolder);
            if (options.Game.Language != null)
                world.App.LanguageOverride = options.Game.Language;
            var setup = FindGameSetup(world.Log);
            setup?.Configure(world, options.Game);
            ShowcaseScene.Register(world, options.Characters);

            int? scene = ChooseScene(world, options.Game.SceneName);
            if (scene == null)
                return UsageError($"There is no scene called '{options.Game.SceneName}'. Scenes: {string.Join(", ", world.Scenes.RegisteredNames)}.");

            var run = new ReplayRun(world, options.Game, replay, options.RecordPath, Console.Out);
            int exitCode;
            try
            {
                if (options.Game.Headless)
                {
                    new HeadlessHost(world).Run(scene.Value, run.Configure);
                    exitCode = 0;
                }
                else
                {
                    exitCode = new DesktopHost(world, options).Run(scene.Value, run.Configure);
                }
            }
            finally
            {
                bool recorded = run.Finish();
                if (setup != null && !setup.RunEnded(world) || !recorded)
                    exitCode = StatisticsFailedExitCode;
            }
            return exitCode;
        }
    }

    /// <summary>The named scene, else the city, else the showcase.</summary>
    internal static int? ChooseScene(World world, string? name)
    {
        if (name != null)
            return world.Scenes.BuildIndexOf(name);
        return world.Scenes.BuildIndexOf("city") ?? world.Scenes.BuildIndexOf(ShowcaseScene.Name);
    }

    /// <summary>The game's set-up, named by <see cref="GameSetupAttribute"/> on the game's assembly, if it has one.</summary>
    private static IGameSetup? FindGameSetup(Log log)
    {
        var assembly = Assembly.Load(new AssemblyName("Shamble.Game"));
        var named = assembly.GetCustomAttribute<GameSetupAttribute>();
        if (named == null)
        {
            log.Info("The game has no set-up yet; only the host's own scenes are there.");
            return null;
        }
        if (Activator.CreateInstance(named.SetupType) is not IGameSetup setup)
            throw new InvalidOperationException($"{named.SetupType.FullName} does not implement {nameof(IGameSetup)}.");
        return setup;
    }

    private static int UsageError(string message)
    {
        Console.Error.WriteLine($"shamble: {message}");
        Console.Error.WriteLine("Run with --help to see the options.");
        return CommandLine.UsageExitCode;
    }

    private static void WriteToTerminal(LogEntry entry)
    {
        if (entry.Level == LogLevel.Info)
            Console.WriteLine(entry.Message);
        else
            Console.Error.WriteLine($"{entry.Level}: {entry.Message}");
    }
}
