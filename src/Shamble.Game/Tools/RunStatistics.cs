using Shamble.Game.Session;
using System.Text.Json;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Tools;
using Shamble.Platform.Core;
using Shamble.Platform.Storage;

namespace Shamble.Game.Tools;

/// <summary>One run's figures, as written by <c>--stats</c>.</summary>
public sealed record RunReport
{
    public long frames { get; init; }
    public double simSeconds { get; init; }
    public int squadSize { get; init; }
    public int maxSquadSize { get; init; }
    public int conversions { get; init; }
    public int townsfolkSpawned { get; init; }
    public int buildingsDestroyed { get; init; }
    public int defendersKilled { get; init; }
    public int tasksCompleted { get; init; }
    public bool leaderDead { get; init; }

    /// <summary>Game seconds from the city's first start to the leader's first death, or -1 while it has not died.</summary>
    public double firstDeathSeconds { get; init; } = -1;
    public int exceptions { get; init; }
    public int menuStarts { get; init; }
    public int resumes { get; init; }
    public int saves { get; init; }
    public int campaignTasks { get; init; }
    public double longestTaskSeconds { get; init; }
    public int repairsStarted { get; init; }
    public int repairsCompleted { get; init; }
    public int repairsStopped { get; init; }
    public int machineGunnersKilled { get; init; }
    public int demolishersKilled { get; init; }
    public int explosions { get; init; }
    public int trainKills { get; init; }

    /// <summary>The world's checksum when the figures were taken; a replay of the run ends with the same.</summary>
    public string checksum { get; init; } = "";

    public int bonusZombiesBought { get; init; }
    public int shamansBought { get; init; }
    public int raises { get; init; }
    public int advertsFinished { get; init; }
    public int resurrections { get; init; }

    /// <summary>The leaderboard score of this run of the app.</summary>
    public int score { get; init; }

    /// <summary>The player's rank on the leaderboard as last delivered; 0 while none has been.</summary>
    public int rank { get; init; }

    /// <summary>Skill tutorials finished in this run of the app.</summary>
    public int tutorialsFinished { get; init; }

    /// <summary>How many of the four skill tutorials were finished at least once in this run of the app.</summary>
    public int tutorialKindsFinished { get; init; }

    /// <summary>One-time hints shown in this run of the app (destruction, shop and the newcomer's hints).</summary>
    public int hintsShown { get; init; }
}

/// <summary>
/// Watches a run from an object kept across scene loads: the squad's size and its largest, the
/// townsfolk that came into the streets, and the counters of each city's session manager (a
/// reloaded city adds to the figures of the one before).
/// </summary>
public sealed class RunStatistics : Behaviour
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private GameManager? _manager;
    private long _lastSeenUnit;
    private int _townsfolkSpawned;
    private int _maxSquad;
    private int _squad;
    private bool _leaderDead;
    private double? _cityStartedAt;
    private double? _firstDeathAt;
    private int _joinedBefore;
    private int _seededBefore;
    private int _buildingsBefore;
    private int _killsBefore;
    private int _tasksBefore;
    private readonly RunCounters _fightBefore = new();
    private readonly RunCounters _spendingBefore = new();

    public override void Awake() => World.Scenes.DontDestroyOnLoad(GameObject);

    public override void LateUpdate()
    {
        var leader = PlayerController.Instance;
        if (leader.Alive())
        {
            _squad = leader!.SquadSize;
            _maxSquad = Math.Max(_maxSquad, _squad);
            _leaderDead = leader.Dead;
            if (leader.Dead && _firstDeathAt == null && _cityStartedAt != null)
                _firstDeathAt = World.Clock.Time;
        }

        var manager = MainCameraParent.Find<GameManager>(World);
        if (manager != _manager)
        {
            Bank(_manager);
            _manager = manager;
            _lastSeenUnit = 0;
            if (manager != null)
                _cityStartedAt ??= World.Clock.Time;
        }
        if (manager == null)
            return;
        // New townsfolk join the registry with ever larger object numbers.
        long newest = _lastSeenUnit;
        var units = manager.Units;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.Alive() && unit.Id > _lastSeenUnit)
            {
                _townsfolkSpawned++;
                newest = Math.Max(newest, unit.Id);
            }
        }
        _lastSeenUnit = newest;
    }

    /// <summary>The figures so far.</summary>
    public RunReport Report()
    {
        var m = _manager;
        int joined = _joinedBefore + (m?.Counters.MinionsJoined ?? 0);
        int seeded = _seededBefore + (m?.Counters.SeededMinions ?? 0);
        var session = GameSession.Current;
        var fight = new RunCounters();
        fight.AddCityFight(_fightBefore);
        if (m != null)
            fight.AddCityFight(m.Counters);
        return new RunReport
        {
            frames = World.Clock.FrameCount,
            simSeconds = Math.Round(World.Clock.Time, 3),
            squadSize = _squad,
            maxSquadSize = _maxSquad,
            conversions = Math.Max(0, joined - seeded),
            townsfolkSpawned = _townsfolkSpawned,
            buildingsDestroyed = _buildingsBefore + (m?.Counters.BuildingsDestroyed ?? 0),
            defendersKilled = _killsBefore + (m?.CowboysKills ?? 0),
            tasksCompleted = _tasksBefore + (m?.Counters.TasksCompleted ?? 0),
            leaderDead = _leaderDead,
            firstDeathSeconds = _firstDeathAt is double died && _cityStartedAt is double started ? Math.Round(died - started, 2) : -1,
            exceptions = World.ExceptionCount,
            menuStarts = session.Counters.MenuStarts,
            resumes = session.Counters.Resumes,
            saves = session.Counters.Saves,
            campaignTasks = RuleManager.Instance.Alive() ? RuleManager.Instance!.Count : 0,
            longestTaskSeconds = Math.Round(LongestTaskSeconds(session), 2),
            repairsStarted = fight.RepairsStarted,
            repairsCompleted = fight.RepairsCompleted,
            repairsStopped = fight.RepairsStopped,
            machineGunnersKilled = fight.MachineGunnersKilled,
            demolishersKilled = fight.DemolishersKilled,
            explosions = fight.Explosions,
            trainKills = fight.TrainKills,
            checksum = WorldChecksum.Format(WorldChecksum.Of(World)),
            bonusZombiesBought = _spendingBefore.BonusZombiesBought + (m?.Counters.BonusZombiesBought ?? 0),
            shamansBought = _spendingBefore.ShamansBought + (m?.Counters.ShamansBought ?? 0),
            raises = _spendingBefore.Raises + (m?.Counters.Raises ?? 0),
            advertsFinished = _spendingBefore.AdvertsFinished + (m?.Counters.AdvertsFinished ?? 0),
            resurrections = _spendingBefore.Resurrections + (m?.Counters.Resurrections ?? 0),
            score = Economy.LeaderBord.Score,
            rank = Economy.LeaderBord.Rank,
            tutorialsFinished = session.Counters.TutorialsFinished,
            tutorialKindsFinished = session.Counters.TutorialKindsFinished.Count,
            hintsShown = session.Counters.HintsShown,
        };
    }

    /// <summary>The longest time a task stayed current, the one still current included.</summary>
    private double LongestTaskSeconds(GameSession session)
    {
        double longest = session.Counters.LongestTaskSeconds;
        if (session.TaskStartedAt is double started)
            longest = Math.Max(longest, World.Clock.Time - started);
        return longest;
    }

    /// <summary>Writes the figures as one JSON object, whole or not at all (a reader never sees half of it).</summary>
    public void Write(string path) => OutputFile.WriteAllText(path, JsonSerializer.Serialize(Report(), Json) + "\n");

    private void Bank(GameManager? manager)
    {
        if (manager == null)
            return;
        _joinedBefore += manager.Counters.MinionsJoined;
        _seededBefore += manager.Counters.SeededMinions;
        _buildingsBefore += manager.Counters.BuildingsDestroyed;
        _killsBefore += manager.CowboysKills;
        _tasksBefore += manager.Counters.TasksCompleted;
        _fightBefore.AddCityFight(manager.Counters);
        _spendingBefore.BonusZombiesBought += manager.Counters.BonusZombiesBought;
        _spendingBefore.ShamansBought += manager.Counters.ShamansBought;
        _spendingBefore.Raises += manager.Counters.Raises;
        _spendingBefore.AdvertsFinished += manager.Counters.AdvertsFinished;
        _spendingBefore.Resurrections += manager.Counters.Resurrections;
    }
}
