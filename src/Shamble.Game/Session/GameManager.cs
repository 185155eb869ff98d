using System.Drawing;
using System.Numerics;
using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Localisation;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// The session manager of the city: the registries of live townsfolk, defenders, wrecks and
/// buildings, the city destruction bar, the level and badge read-outs, the run's statistics and
/// the spawner's limits. It sits on the main camera's parent object. The task in progress is
/// static and outlives the scene. Tasks are in GameManager.Tasks.cs, progression in
/// GameManager.Progression.cs, the end of a run in GameManager.LevelEnd.cs.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    // ---- The task state, kept across scene loads in the game's session ----

    /// <summary>Raised after a new task has become current; read it from <see cref="currentRule"/>.</summary>
    public static event Action? OnRuleSet
    {
        add => GameSession.Current.RuleSet += value;
        remove => GameSession.Current.RuleSet -= value;
    }

    /// <summary>The task in progress; empty between a completed task and the next, and before the first.</summary>
    public static LevelRule? currentRule
    {
        get => GameSession.Current.CurrentRule;
        set => GameSession.Current.CurrentRule = value;
    }

    public static int _requirementCount
    {
        get => GameSession.Current.RequirementCount;
        set => GameSession.Current.RequirementCount = value;
    }

    public static int _currentRuleIndex
    {
        get => GameSession.Current.CurrentRuleIndex;
        set => GameSession.Current.CurrentRuleIndex = value;
    }

    // ---- Scene references and tuning, in the order the scene gives them ----

    public PlayerController? playerController;
    public Text? scoreInfo;
    public Text? CoinsInfo;
    public UnitRegistry Units { get; } = new();

    /// <summary>Who of <see cref="Units"/> is near a point, asked by every minion each frame.</summary>
    public UnitsNear UnitsNear { get; } = new();
    public List<GameObject> Cowboys = [];
    public List<GameObject> Derbis = [];
    public GameObject? ActiveDemolisher;
    public GameObject? ActiveShotgun;
    public GameObject? ActiveSMG;
    public GameObject? BuildingsGroup;
    public List<GameObject> Buildings = [];

    /// <summary>Number of buildings at creation: the city's full health.</summary>
    public int MaxHealth { get; set; }

    public int UnitsLimit = 13;
    public int CowboysLimit;
    public int DangerLevel = 10;
    public int LevelExperience = 100;
    public int CurrentExperience;
    public Image? Healthbar;
    public Text? CityHealthbar;
    public GameObject? WreckHealthbar;
    public Template? BuilderTr;
    public ShowADS? _showAds;
    public Image? ExpBar;
    public Text? CurrentLevel;
    public GameObject? SelectedWreck;
    public bool Repair;
    public GameObject? WreckUI;
    public RectangleF ScreenBounds;
    public Vector3 ScreenBounds2;
    public GameObject? Player;
    public Text? BadgesCountUI;
    public GameObject? InfectionButton;
    public GameObject? InfectionButtonEffect;
    public int CowboysKills;
    public Text? CowboysKillsText;
    public float InGameTime;
    public Text? InGameTimeText;
    public int BadgesGet;
    public Text? BadgesGetText;
    public GameObject? PauseButtonGlowEffect;
    public ShopTutorial? shopTutorial;
    public GameObject? TutorialFirstSkill;
    public GameObject? TutorialSecondSkill1;
    public GameObject? TutorialSecondSkill2;
    public GameObject? RateGameWindow;
    public PauseMenu? pause;

    /// <summary>Raised with the new badge balance.</summary>
    public event Action<int>? onChangeBadgesCount;

    public float expError = 0.25f;
    public bool canSpawnSMG;
    public byte m_destrObst;
    public bool m_tutorBuyZStarted;
    public int destroysbuilding;

    /// <summary>What happened in this city so far, for the run's statistics.</summary>
    public readonly RunCounters Counters = new();

    private double _cityStartedAt;

    public override void Start()
    {
        World.Clock.TimeScale = 1f;
        _cityStartedAt = World.Clock.Time;
        if (BuildingsGroup.Alive())
        {
            var group = BuildingsGroup!.Transform;
            for (int i = 0; i < group.ChildCount; i++)
                Buildings.Add(group.GetChild(i).GameObject);
        }
        MaxHealth = Buildings.Count;
        UpdateHealthBar();
        InvokeRepeating(BuildRandomBuilding, 10f, 10f);
        if (RuleManager.Instance.Alive())
            RuleManager.Instance!.ResumeCurrentAction();
        SetText(CurrentLevel, Settings.GetInt(SaveKeys.PlayerLevel).ToString(System.Globalization.CultureInfo.InvariantCulture));
        UpdatePlayerLevel(0);
        var screen = World.Screen;
        var camera = World.Rendering.MainCamera;
        ScreenBounds2 = new Vector3(screen.Width, screen.Height, camera.Alive() ? camera!.Transform.Position.Z : 0f);
        ScreenBounds = new RectangleF(0f, 0f, screen.Width, screen.Height);
        UpdateBadgesCount(0);

        int starts = Settings.GetInt(SaveKeys.GameStartCount) + 1;
        Settings.SetInt(SaveKeys.GameStartCount, starts);
        if (starts > 3 && Settings.GetInt(SaveKeys.GameRated) == 0 && RateGameWindow.Alive())
            RateGameWindow!.SetActive(true);
        if (Settings.GetInt(SaveKeys.TutorialSecond) == 0)
            Invoke(ActiveSecondTutorial, 20f);
        LeaderBord.SetCoinsСoef(World);
    }

    /// <summary>
    /// Recounts the intact buildings (the active children of the group) and shows the destroyed
    /// share. A city without buildings reads empty.
    /// </summary>
    public void UpdateHealthBar()
    {
        int intact = 0;
        if (BuildingsGroup.Alive())
        {
            var group = BuildingsGroup!.Transform;
            for (int i = 0; i < group.ChildCount; i++)
                if (group.GetChild(i).GameObject.ActiveSelf)
                    intact++;
        }
        int destroyed = MaxHealth - intact;
        if (Healthbar.Alive())
            Healthbar!.FillAmount = MaxHealth > 0 ? (float)destroyed / MaxHealth : 0f;
        SetText(CityHealthbar, LocalizationManager.Text("Destroyed_buildings") + destroyed + "/" + MaxHealth);
    }

    /// <summary>
    /// Drops the entries of <see cref="Units"/> and <see cref="Cowboys"/> whose objects are gone,
    /// keeping the order of the rest. The spawner calls it every physics step, so the lists are
    /// filtered in place and nothing is allocated.
    /// </summary>
    public void RemoveNullUnits()
    {
        Units.RemoveGone();
        RemoveDestroyed(Cowboys);
    }

    private static void RemoveDestroyed(List<GameObject> units)
    {
        for (int i = 0; i < units.Count; i++)
        {
            if (!units[i].Alive())
            {
                units.RemoveAll(static unit => !unit.Alive());
                return;
            }
        }
    }

    // ---- Tutorial hooks bound to buttons ----

    public void ActiveSecondTutorial()
    {
    }

    public void DisableFirstTutorial()
    {
    }

    public void DisableSecondTutorial()
    {
        if (!TutorialSecondSkill1.Alive() || !TutorialSecondSkill1!.ActiveInHierarchy)
            return;
        if (pause.Alive())
            pause!.pause = false;
        Invoke(ActiveSecondTutorial2, 0.5f);
    }

    public void ActiveSecondTutorial2() => Settings.GetInt(SaveKeys.TutorialSecond);

    public void DisableSecondTutorial2()
    {
        if (pause.Alive())
            pause!.pause = false;
    }

    private Platform.Storage.ISettingsStore Settings => World.Settings;

    private static void SetText(Text? label, string value)
    {
        if (label.Alive())
            label!.Value = value;
    }
}
