using Shamble.Game.City;
using Shamble.Game.Scenes;
using Shamble.Game.Templates;
using Shamble.Game.Tools;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

[assembly: GameSetup(typeof(Shamble.Game.GameSetup))]

namespace Shamble.Game;

/// <summary>What the person starting the game asked of it.</summary>
public sealed record PlayOptions
{
    /// <summary>A simple player steers the leader and sends the horde at buildings.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Where to write the run's figures as JSON when the run ends, or null.</summary>
    public string? StatsPath { get; init; }

    /// <summary>"Russian" or "English" to override the system's language, or null.</summary>
    public string? Language { get; init; }
}

/// <summary>
/// The game's entry for a host. The desktop host finds it by the assembly's set-up attribute
/// and calls <see cref="Configure"/> once after the world exists and before the first scene
/// loads, and <see cref="RunEnded(World)"/> when the run is over. Other hosts (tests, benchmarks)
/// call the same in code:
/// <code>
/// var game = GameSetup.Register(world, new PlayOptions { Autoplay = true, StatsPath = "s.json" });
/// world.Scenes.LoadScene(CityScene.BuildIndex);
/// ... run frames ...
/// game.RunEnded();   // writes the statistics when a path was given
/// </code>
/// It registers the city scene (build index 1, "city") and, when asked, adds the autoplay
/// player (<c>--autoplay</c>) and the statistics recorder (<c>--stats PATH</c>) on objects kept
/// across scene loads.
/// </summary>
public sealed class GameSetup : IGameSetup
{
    private World? _world;
    private PlayOptions _options = new();

    public GameSetup()
    {
    }

    private GameSetup(World world, PlayOptions options)
    {
        _world = world;
        _options = options;
    }

    /// <summary>Called by the desktop host with its command line's options.</summary>
    public void Configure(World world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var play = new PlayOptions { Autoplay = options.Autoplay, StatsPath = options.StatsPath, Language = options.Language };
        var registered = Register(world, play);
        _world = registered._world;
        _options = play;
        Statistics = registered.Statistics;
        Player = registered.Player;
    }

    /// <summary>Called by the desktop host when the run ends.</summary>
    public bool RunEnded(World world) => RunEnded();

    public RunStatistics? Statistics { get; private set; }

    public Autoplay? Player { get; private set; }

    public static GameSetup Register(World world, PlayOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        var setup = new GameSetup(world, options);
        if (!string.IsNullOrWhiteSpace(options.Language))
            world.App.LanguageOverride = options.Language;
        GameSounds.Attach(world);
        CharacterPoses.Use(world);
        CityScene.Register(world);
        if (options.StatsPath != null)
            setup.Statistics = Kept(world, "RunStatistics").AddComponent<RunStatistics>();
        if (options.Autoplay)
            setup.Player = Kept(world, "Autoplay").AddComponent<Autoplay>();
        return setup;
    }

    /// <summary>The run is over: writes the statistics when a path was given. A failed write is logged and reported.</summary>
    public bool RunEnded()
    {
        if (_options.StatsPath == null || Statistics == null || _world == null)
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
