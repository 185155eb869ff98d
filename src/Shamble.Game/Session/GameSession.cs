using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Localisation;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// Everything the game keeps from one scene to the next while the app runs: the task in
/// progress and the task waiting to follow it, the leaderboard's counters, the buildings the
/// keeper has marked, and the one-of-a-kind objects that others find by their <c>Instance</c>.
/// The statics the game's components are known by (<see cref="GameManager.currentRule"/>,
/// <see cref="PlayerController.Instance"/>, <see cref="LeaderBord.Score"/>...) read and write
/// this one object, so <see cref="Reset"/> starts the app, a test or a new game from a known
/// state. Add here what must outlive a scene; a scene's own state stays on its components.
/// </summary>
public sealed class GameSession
{
    /// <summary>The session of this start of the app.</summary>
    public static GameSession Current { get; private set; } = new();

    /// <summary>Forgets everything kept across scenes, listeners included.</summary>
    public static GameSession Reset() => Current = new GameSession();

    /// <summary>A fresh session that shares this one's app-wide objects (the campaign's rules and the texts), for a game played aside.</summary>
    public GameSession Aside() => new() { RuleManager = RuleManager, Localization = Localization };

    /// <summary>Takes up a session put aside earlier (the player's own, after the game played itself).</summary>
    public static void Restore(GameSession session) => Current = session ?? throw new ArgumentNullException(nameof(session));

    // ---- The campaign ----

    /// <summary>Listeners told when a task becomes current.</summary>
    public Action? RuleSet;

    /// <summary>Listeners told when a task is completed, with the task (the HUD's banner).</summary>
    public Action<LevelRule>? TaskCompleted;

    /// <summary>The task in progress; empty between a completed task and the next.</summary>
    public LevelRule? CurrentRule;

    /// <summary>Progress reported for the current task.</summary>
    public int RequirementCount;

    /// <summary>Index of the current task in the campaign.</summary>
    public int CurrentRuleIndex;

    /// <summary>
    /// The task that becomes current when the one-second wait after a completed task ends; kept
    /// here and not on the city's session manager, so a city reload during the wait keeps it.
    /// </summary>
    public int? NextRuleIndex;

    /// <summary>A campaign was begun in this start of the app (the menu's New game, Resume, or a direct city start).</summary>
    public bool CampaignStarted;

    /// <summary>Game time at which the current task became current, or null while none is.</summary>
    public double? TaskStartedAt;

    // ---- What happened in this start of the app, for the run's statistics ----

    public readonly SessionCounters Counters = new();

    // ---- Leaderboard ----

    public readonly LeaderBordCounters Leaderboard = new();

    /// <summary>The social network has heard the launch event of this start of the app.</summary>
    public bool LaunchLogged;

    // ---- The buildings of the target tasks ----

    /// <summary>The city's buildings not marked as targets; null until a keeper has started.</summary>
    public List<GameObject>? UnmarkedBuildings;

    /// <summary>The buildings marked for the current destroy-the-marked-buildings task.</summary>
    public List<GameObject> TargetBuildings = [];

    // ---- Components others find by their Instance ----

    public RuleManager? RuleManager;

    public LocalizationManager? Localization;

    public PlayerController? Leader;
}

/// <summary>Events of the session flow, counted over one start of the app.</summary>
public sealed class SessionCounters
{
    /// <summary>New games and resumes started from the main menu.</summary>
    public int MenuStarts;

    /// <summary>City starts that restored a saved run.</summary>
    public int Resumes;

    /// <summary>Snapshots of the run written to the store.</summary>
    public int Saves;

    /// <summary>The longest game time a completed task stayed current, in seconds.</summary>
    public double LongestTaskSeconds;

    /// <summary>Skill tutorials finished.</summary>
    public int TutorialsFinished;

    /// <summary>The kinds of skill tutorial finished at least once (a new city runs the chain again).</summary>
    public readonly HashSet<string> TutorialKindsFinished = [];

    /// <summary>One-time hints shown.</summary>
    public int HintsShown;
}
