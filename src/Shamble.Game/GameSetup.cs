using Shamble.Game.City;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Templates;
using Shamble.Game.Tools;
using Shamble.Platform.Core;

namespace Shamble.Game;

/// <summary>What the person starting the game asked of the game itself (the host's part is its <see cref="Platform.Hosting.GameOptions"/>).</summary>
public sealed record PlayOptions
{
    /// <summary>A simple player steers the leader and sends the horde at buildings.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the player is a newcomer who only chases the nearest townsperson in sight.</summary>
    public bool NaiveAutoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the player also does what the skill lessons ask, through the whole chain.</summary>
    public bool LessonAutoplay { get; init; }

    /// <summary>Where to write the run's figures as JSON when the run ends, or null.</summary>
    public string? StatsPath { get; init; }

    /// <summary>"Russian" or "English" to override the system's language, or null.</summary>
    public string? Language { get; init; }

    /// <summary>A developer's aid: bring up this result window shortly into the city.</summary>
    public ResultPreviewKind ShowResult { get; init; }
}

/// <summary>
/// The game's start-up, for the desktop host, tests and benchmarks alike:
/// <code>
/// var game = GameSetup.Register(world, new PlayOptions { Autoplay = true, StatsPath = "s.json" });
/// world.Scenes.LoadScene(CityScene.BuildIndex);
/// ... run frames ...
/// game.RunEnded();   // writes the statistics when a path was given
/// </code>
/// It gives the world the game's sounds and clips, registers the city scene (build index 1,
/// "city") and, when asked, adds the autoplay player (<c>--autoplay</c>) and the statistics
/// recorder (<c>--stats PATH</c>) on objects kept across scene loads.
/// </summary>
public sealed class GameSetup
{
    private readonly World _world;
    private readonly PlayOptions _options;

    private GameSetup(World world, PlayOptions options)
    {
        _world = world;
        _options = options;
    }

    public RunStatistics? Statistics { get; private set; }

    public Autoplay? Player { get; private set; }

    /// <summary>Plays the game by itself after a while without input in the menu; none when the autoplay plays from the start.</summary>
    public AttractMode? Attract { get; private set; }

    public static GameSetup Register(World world, PlayOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        var setup = new GameSetup(world, options);
        SaveKeys.LimitRanges(world.Settings);
        if (!string.IsNullOrWhiteSpace(options.Language))
            world.App.LanguageOverride = options.Language;
        GameSounds.Attach(world);
        PlayerSettings.Attach(world, options.Language);
        CharacterPoses.Use(world);
        MenuScene.Register(world);
        CityScene.Register(world);
        CameraHud.Console.Build(world);
        if (options.StatsPath != null)
            setup.Statistics = Kept(world, "RunStatistics").AddComponent<RunStatistics>();
        if (options.Autoplay)
        {
            setup.Player = Kept(world, "Autoplay").AddComponent<Autoplay>();
            setup.Player.Naive = options.NaiveAutoplay;
            setup.Player.FollowsLessons = options.LessonAutoplay;
        }
        else
            setup.Attract = Kept(world, "AttractMode").AddComponent<AttractMode>();
        if (options.ShowResult != ResultPreviewKind.None)
            Kept(world, "ResultPreview").AddComponent<ResultPreview>().Kind = options.ShowResult;
        return setup;
    }

    /// <summary>The run is over: writes the statistics when a path was given. A failed write is logged and reported.</summary>
    public bool RunEnded()
    {
        if (_options.StatsPath == null || Statistics == null)
            return true;
        try
        {
            Statistics.Write(_options.StatsPath);
            _world.Log.Info($"Run statistics written to {_options.StatsPath}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _world.Log.Error($"The run statistics could not be written to '{_options.StatsPath}': {e.Message}");
            return false;
        }
    }

    private static GameObject Kept(World world, string name)
    {
        var obj = new GameObject(world, name);
        world.Scenes.DontDestroyOnLoad(obj);
        return obj;
    }
}
