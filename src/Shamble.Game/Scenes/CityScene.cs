using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.CameraHud;
using Shamble.Game.Content;
using Shamble.Game.Horde;
using Shamble.Game.Economy;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Navigation;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Scenes;

/// <summary>
/// The city scene (build index 1, "city"), laid out like a scene file: the objects kept across
/// loads (texts, the task holder with the campaign), the ground and streets, the street
/// furniture, the buildings under their group, the camera rig with the session manager, the
/// leader with its squad's helpers, the spawner riding with it, the HUD, and the navigation
/// surface over the streets. Every reference is set here.
/// </summary>
public static partial class CityScene
{
    public const int BuildIndex = 1;
    public const string Name = "city";

    /// <summary>The camera looks down at this angle, from behind (towards +Z).</summary>
    public const float CameraPitch = 55f;

    public static void Register(World world) => world.Scenes.RegisterInSteps(BuildIndex, Name, BuildInSteps);

    /// <summary>Builds the whole city at once.</summary>
    public static void Build(World world)
    {
        foreach (var _ in BuildInSteps(world))
        {
        }
    }

    /// <summary>
    /// Builds the city a piece at a time, so that a load behind the loading screen spreads it over
    /// frames: each yield ends a piece and tells how much of the city stands.
    /// </summary>
    public static IEnumerable<float> BuildInSteps(World world)
    {
        EnsureKeptObjects(world);
        Volumes.PairLayers(world.Physics);
        var horde = new HordeTemplates();
        var folk = new TownsfolkTemplates(EffectTemplates.Hit, EffectTemplates.Death);
        yield return 0.04f;

        BuildGround(world);
        BuildCityEdge(world);
        yield return 0.08f;
        BuildStreetFurniture(world);
        yield return 0.12f;
        Railway.Build(world);
        yield return 0.16f;

        var buildings = new GameObject(world, "Buildings");
        var spots = CityLayout.Buildings;
        for (int i = 0; i < spots.Length; i++)
        {
            BuildingTemplates.Create(world, buildings.Transform, spots[i], folk.Townsperson);
            if (i % BuildingsPerStep == BuildingsPerStep - 1)
                yield return 0.16f + 0.3f * (i + 1) / spots.Length;
        }
        buildings.AddComponent<BuildingKeeper>();
        yield return 0.46f;

        var hud = CityHud.Build(world);
        yield return 0.56f;
        var rig = BuildCameraRig(world, buildings, hud, folk);
        yield return 0.62f;
        var leader = BuildLeader(world, horde, rig, hud);
        rig.Manager.playerController = leader;
        rig.Manager.Player = leader.GameObject;
        rig.Siege.Player = leader;
        rig.Follow.Target = leader.GameObject;
        rig.Pause.Player = leader;
        BuildRaise(rig, horde, hud, leader);
        yield return 0.7f;
        BuildTutorials(world, rig, hud, leader);
        yield return 0.78f;
        KeepInSight(rig, leader);
        TaskTargetMarker.Build(world);
        var spawner = folk.BuildSpawner(leader.Transform);
        spawner.layerMask = Layers.Mask(Layers.Obstacle, Layers.Building);

        var start = new GameObject(world, "RunStart").AddComponent<SaveData>();
        start.gameManager = rig.Manager;
        start.Player = leader;
        yield return 0.82f;

        foreach (float built in BuildCityLife(world, rig, buildings, leader, hud))
            yield return 0.82f + 0.12f * built;
        BuildNavigation(world);
        new GameObject(world, "SocialController").AddComponent<SocialController>();
        new GameObject(world, "NewGameStart").AddComponent<NewGameStart>();
        EffectTemplates.PrepareFor(world);
        folk.PrepareFor(world);
        horde.PrepareFor(world);
        PlayerController.PrepareCountTexts();
        CityLife.PrepareFor(world);
        GameSounds.PrepareFor(world);
        for (int i = 0; i < buildings.Transform.ChildCount; i++)
            SeeThrough.Of(buildings.Transform.GetChild(i).GameObject).MakeReady([CityLife.LitWindow, BuildingTemplates.WindowGlass]);
    }

    /// <summary>Buildings made in one step of the city's build.</summary>
    private const int BuildingsPerStep = 2;

    // ---- Kept across loads ----

    /// <summary>Makes the objects kept across scenes on the first start; returns the task holder, new or kept.</summary>
    internal static RuleManager EnsureKeptObjects(World world)
    {
        if (!LocalizationManager.instance.Alive())
        {
            var texts = new GameObject(world, "LocalizationManager").AddComponent<LocalizationManager>();
            texts.libRU = GameContent.RussianTexts;
            texts.libEN = GameContent.EnglishTexts;
        }
        // A holder made in this same build is not the instance until its Awake has run.
        return RuleManager.Instance.Alive() ? RuleManager.Instance! : BuildTaskHolder(world);
    }

    /// <summary>The task holder with the campaign; each task's action lives under it.</summary>
    public static RuleManager BuildTaskHolder(World world)
    {
        var holderObject = new GameObject(world, "RuleManager");
        var holder = holderObject.AddComponent<RuleManager>();
        var ads = new GameObject(world, "Ads", holderObject.Transform).AddComponent<AdsController>();
        ads.testMode = world.App.Build.AdvertisingTestMode;
        var rules = new LevelRule[Campaign.Levels.Length];
        for (int i = 0; i < rules.Length; i++)
        {
            var level = Campaign.Levels[i];
            var actionObject = new GameObject(world, $"Task{i:00}", holderObject.Transform);
            RuleActions action = level.Action switch
            {
                TaskActionKind.ArrowToNearestBuilding => WithAds(actionObject.AddComponent<RuleAction3>(), a => a.ads = ads),
                TaskActionKind.ArrowToNearestTarget => WithAds(actionObject.AddComponent<RuleAction4>(), a => a._ads = ads),
                _ => WithAds(actionObject.AddComponent<RullAction>(), a => a._ads = ads),
            };
            rules[i] = new LevelRule(level.DescriptionKey, level.Type, level.CountToWin, level.NeedButton, action);
        }
        holder.rules = rules;
        return holder;
    }

    private static T WithAds<T>(T action, Action<T> set) where T : RuleActions
    {
        set(action);
        return action;
    }

    // ---- Ground, streets and street furniture ----

    private static readonly Material Grass = Shapes.Flat("Grass", 104, 150, 82);
    private static readonly Material Road = Shapes.Flat("Road", 92, 88, 84);
    private static readonly Material Pavement = Shapes.Flat("Pavement", 168, 160, 148);
    private static readonly Material SquareStone = Shapes.Flat("SquareStone", 190, 175, 150);

    private static void BuildGround(World world)
    {
        var ground = new GameObject(world, "Ground") { Layer = Layers.Ground };
        float size = 2f * CityLayout.HalfSize + 80f;
        Shapes.Part(ground, "Grass", PrimitiveShape.Box, new Vector3(0, -0.25f, 0), new Vector3(size, 0.5f, size), Grass, castShadows: false);
        float length = 2f * CityLayout.HalfSize;
        foreach (float c in CityLayout.StreetCentres)
        {
            Shapes.Part(ground, "StreetEastWest", PrimitiveShape.Box, new Vector3(0, 0.01f, c), new Vector3(length, 0.02f, CityLayout.StreetWidth), Road, castShadows: false);
            Shapes.Part(ground, "StreetNorthSouth", PrimitiveShape.Box, new Vector3(c, 0.015f, 0), new Vector3(CityLayout.StreetWidth, 0.02f, length), Road, castShadows: false);
        }
        foreach (float bx in CityLayout.BlockCentres)
            foreach (float bz in CityLayout.BlockCentres)
            {
                bool open = (bx, bz) == CityLayout.TownSquare;
                Shapes.Part(ground, open ? "Square" : "Block", PrimitiveShape.Box, new Vector3(bx, 0.05f, bz),
                    new Vector3(CityLayout.BlockSize, 0.1f, CityLayout.BlockSize), open ? SquareStone : Pavement, castShadows: false);
            }
    }

    private static readonly Material Hedge = Shapes.Flat("Hedge", 58, 110, 52);

    /// <summary>A hedge around the town with a solid wall in it, so nobody walks off the edge of the world.</summary>
    private static void BuildCityEdge(World world)
    {
        var edge = new GameObject(world, "CityEdge");
        float at = CityLayout.HalfSize + 1f;
        float length = 2f * at + 2f;
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? -1f : 1f;
            var wall = new GameObject(world, "Edge" + side, edge.Transform) { Layer = Layers.Obstacle };
            wall.Transform.Position = alongX ? new Vector3(0f, 0f, sign * at) : new Vector3(sign * at, 0f, 0f);
            var size = alongX ? new Vector3(length, 4f, 1f) : new Vector3(1f, 4f, length);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = new Vector3(0f, 2f, 0f);
            Shapes.Part(wall, "Hedge", PrimitiveShape.Box, new Vector3(0f, 0.6f, 0f), size with { Y = 1.2f }, Hedge);
        }
    }

    private static void BuildStreetFurniture(World world)
    {
        var group = new GameObject(world, "StreetFurniture");
        foreach (var spot in CityLayout.Obstacles)
            world.Instantiate(StreetFurniture.For(spot.Kind), new Vector3(spot.X, 0, spot.Z), GameMath.Yaw(spot.Yaw), group.Transform);
    }

    // ---- Camera rig and session manager ----

    /// <summary>The main camera's parent and what sits on it.</summary>
    private sealed record CameraRig(GameObject Root, GameManager Manager, AttackBuildings Siege, CameraFollow Follow, PauseMenu Pause);

    private static CameraRig BuildCameraRig(World world, GameObject buildings, CityHud hud, TownsfolkTemplates folk)
    {
        var rig = new GameObject(world, "CameraRig");
        var manager = rig.AddComponent<GameManager>();
        var siege = rig.AddComponent<AttackBuildings>();

        var cameraObject = new GameObject(world, "MainCamera", rig.Transform) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Rotation = GameMath.Euler(CameraPitch, 0f, 0f);
        cameraObject.Transform.Position = new Vector3(CityLayout.LeaderStart.X, 14f, CityLayout.LeaderStart.Z - 10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var follow = cameraObject.AddComponent<CameraFollow>();
        follow.offset = CameraOffset;

        var pause = hud.Pause.Menu;
        pause.PauseButton = hud.PauseButton.GameObject;
        pause.gameManager = manager;
        new GameObject(world, "PauseKey").AddComponent<PauseKey>().pauseMenu = pause;
        hud.PauseButton.AddListener(pause.PauseON);
        BuildShop(rig, hud, pause);

        manager.scoreInfo = hud.ScoreLine;
        manager.CoinsInfo = hud.CoefLine;
        // More townsfolk around the horde than the default 13: with defenders and torch bearers
        // out, fewer left too few to bite for a young horde (a newcomer's above all) to outgrow its decay.
        manager.UnitsLimit = 28;
        // The city starts calmer than the default danger of 10: at 10 the first bite already lets four
        // shotgunners of 1400 life in, and a newcomer's horde of four is shot down inside a minute.
        // From 2 the defenders come one at a time at first, and more and tougher as the horde grows.
        manager.DangerLevel = 2;
        manager.BuildingsGroup = buildings;
        manager.Healthbar = hud.CityBar;
        manager.CityHealthbar = hud.CityCounter;
        manager.BuilderTr = folk.Builder;
        manager.WreckHealthbar = hud.WreckBar;
        manager.ExpBar = hud.ExpBar;
        manager.CurrentLevel = hud.Level;
        manager.BadgesCountUI = hud.Badges;
        manager.InfectionButton = hud.InfectionButton.GameObject;
        manager.InfectionButtonEffect = hud.InfectionGlow;
        manager.CowboysKillsText = hud.KillsLine;
        manager.InGameTimeText = hud.TimeLine;
        manager.BadgesGetText = hud.BadgesLine;
        manager.PauseButtonGlowEffect = hud.PauseGlow;
        manager.RateGameWindow = hud.RateWindow;
        manager.pause = pause;
        hud.RestartButton.AddListener(manager.FastRestart);
        hud.MenuButton.AddListener(manager.ExitToMenu);
        hud.ProgressReset.Confirmed += manager.SetReset;
        hud.RateButton.AddListener(manager.RateGame);
        hud.RateButton.AddListener(() => hud.RateWindow.SetActive(false));
        hud.NoRateButton.AddListener(manager.DontShowRateWindowAgain);
        hud.NoRateButton.AddListener(() => hud.RateWindow.SetActive(false));

        siege.mask = Layers.Mask(Layers.Building, Layers.Obstacle, Layers.Default);
        siege.HealthBar = hud.BuildingBar;
        siege._pauseMenu = pause;
        WireKeyboardAndPad(rig, hud, siege, manager, pause);

        var taskLine = new GameObject(world, "TaskLine").AddComponent<TaskLabel>();
        taskLine.label = hud.TaskLine;
        taskLine.panel = hud.TaskLine.Transform.Parent!.GameObject;

        return new CameraRig(rig, manager, siege, follow, pause);
    }

    /// <summary>The wallet and the zombie shop page of the pause, with the buttons that open and close it.</summary>
    private static void BuildShop(GameObject rig, CityHud hud, PauseMenu pause)
    {
        var wallet = rig.AddComponent<Shop>();
        var shop = hud.Shop;
        pause._shop = wallet;
        shop.DollarReadout._shop = wallet;
        int[] prices = [FirstBonusPrice, SecondBonusPrice, ShamanPrice];
        for (int i = 0; i < shop.Offers.Length; i++)
        {
            shop.Offers[i].pause = pause;
            shop.Offers[i].shop = wallet;
            shop.Offers[i].Price = prices[i];
        }
        shop.HudButton.AddListener(() => pause.EnableShop(true));
        var badgeAds = shop.AdvertOffer.AddComponent<ShowADS>();
        badgeAds._ads = Ads(rig.World);
        badgeAds._gameManager = rig.GetComponent<GameManager>();
        badgeAds._player = pause.Player;
        badgeAds._ADSBunnton = shop.AdvertButton.GameObject;
        badgeAds.money = true;
        shop.AdvertButton.AddListener(badgeAds.Show);
    }

    /// <summary>The advert service's wrapper, kept with the task holder across loads.</summary>
    private static AdsController? Ads(World world) => world.FindObjectOfType<AdsController>(includeInactive: true);

    /// <summary>Prices in the zombie shop, in badges for the first ones of a kind and in dollars beyond.</summary>
    public const int FirstBonusPrice = 10;
    public const int SecondBonusPrice = 20;
    public const int ShamanPrice = 30;

    /// <summary>The shaman's raise on the main camera's parent, behind the ability button.</summary>
    private static void BuildRaise(CameraRig rig, HordeTemplates horde, CityHud hud, PlayerController leader)
    {
        var rise = rig.Root.AddComponent<RiseZombie>();
        rise.Player = leader.GameObject;
        rise.ZombieTr = horde.RaisedZombie;
        rise.Radius = RiseRadius;
        rise.ShamanParticlesButton = hud.ShamanGlow;
        rise.AbilityButton = hud.ShamanButton;
        // Ready only once conversions with a shaman present make it so.
        hud.ShamanButton.Interactable = false;
        hud.ShamanButton.AddListener(() => rise.RiseZombies(RiseZombie.ZombiesPerShaman));
    }

    /// <summary>How far around the leader the raised dead come up.</summary>
    public const float RiseRadius = 4f;

    /// <summary>The horde's keys and pad buttons, and the windows the keyboard and the pad move through.</summary>
    private static void WireKeyboardAndPad(GameObject rig, CityHud hud, AttackBuildings siege, GameManager manager, PauseMenu pause)
    {
        var controls = rig.AddComponent<HordeControls>();
        controls.Siege = siege;
        controls.Manager = manager;
        controls.Pause = pause;
        controls.InfectionButton = hud.InfectionButton;
        controls.RaiseButton = hud.ShamanButton;
        controls.PauseButton = hud.PauseButton;
        controls.ShopButton = hud.Pause.ShopButton;

        var glyphs = rig.AddComponent<PadGlyphs>();
        glyphs.Badge(hud.InfectionButton, "X");
        glyphs.Badge(hud.ShamanButton, "Y");
        glyphs.Badge(hud.PauseButton, "≡");
        glyphs.SiegeStrip(hud.Pause.Window.Transform.Parent!);

        hud.ResultWindow.GameObject.AddComponent<FocusScope>().First = hud.RestartButton;
        var rateScope = hud.RateWindow.AddComponent<FocusScope>();
        rateScope.First = hud.RateButton;
        rateScope.Cancel = hud.NoRateButton;
    }

    /// <summary>How a tree or a kiosk in front of the leader looks: its alpha is how much of it still shows.</summary>
    private static readonly Material ObstacleSeeThrough = new("ObstacleSeeThrough", new Color(1f, 1f, 1f, 0.3f)) { Transparent = true };

    /// <summary>The camera looks through street furniture and buildings that hide the leader or the siege.</summary>
    private static void KeepInSight(CameraRig rig, PlayerController leader)
    {
        var camera = rig.Follow.GameObject;
        var obstacles = camera.AddComponent<HideObstacles>();
        obstacles.Target = leader.GameObject;
        obstacles.transperentMaterial = ObstacleSeeThrough;
        obstacles.mask = Layers.Mask(Layers.Obstacle);
        var buildings = camera.AddComponent<SeeThroughBuildings>();
        buildings.gameManager = rig.Manager;
        buildings.Player = leader;
        buildings.Siege = rig.Siege;
    }

    /// <summary>Added to the follow point: lifts the camera further back along its line of sight, so the streets around the horde show.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 11.5f, -8f);

    // ---- The leader ----

    public const float LeaderSpeed = 5f;

    private static PlayerController BuildLeader(World world, HordeTemplates horde, CameraRig rig, CityHud hud)
    {
        var leader = horde.BuildLeader(world, new Vector3(CityLayout.LeaderStart.X, 0f, CityLayout.LeaderStart.Z));
        // Faster than a fleeing townsperson (4.2 m/s) and a little slower than the minions (5.6 m/s),
        // so the leader can run prey down and the squad keeps its wedge.
        leader.MovementSpeed = LeaderSpeed;
        leader.joystick = hud.Joystick;
        leader.BonusZombieCounter = hud.BonusCounter;
        leader.BonusZombie2Counter = hud.BonusCounter2;
        leader.BonusZombie3Counter = hud.BonusCounter3;
        leader.HealthBar = hud.HealthBar;
        leader.CurrentHealthPercent = hud.HealthNumber;
        leader.cam = rig.Follow;
        leader.gameManager = rig.Manager;
        leader.ZombieCounter = hud.ZombieCounter;
        leader.DeathWindow = hud.ResultWindow;
        leader.ShamanBonusButton = hud.ShamanButton.GameObject;
        leader.ShamanParticlesButton = hud.ShamanGlow;
        leader.TutorialCursor = hud.JoystickHint;
        leader.Pause = rig.Pause;
        rig.Pause.Player = leader;
        var respawnAds = leader.DeathWindow!._respawnButton!.AddComponent<ShowADS>();
        respawnAds._ads = Ads(world);
        respawnAds._gameManager = rig.Manager;
        respawnAds._player = leader;
        respawnAds._ADSBunnton = hud.RespawnButton.GameObject;
        respawnAds.money = false;
        hud.RespawnButton.AddListener(respawnAds.Show);
        // A resurrection the game itself grants: switching this on brings the leader back once.
        var request = new GameObject(world, "RessurectionRequest");
        request.SetActive(false);
        request.AddComponent<RessurectionRequest>().controller = leader;

        var wave = new GameObject(world, "InfectionWave", leader.Transform);
        for (int i = 0; i < 2; i++)
        {
            var burst = new GameObject(world, "Wave" + i, wave.Transform);
            burst.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
            var emitter = burst.AddComponent<ParticleEmitter>();
            emitter.PlayOnAwake = false;
            emitter.Loop = false;
            emitter.Duration = 0.3f;
            emitter.Shape = ParticleShape.Sphere;
            emitter.RateOverTime = 0f;
            emitter.AddBurst(0f, 60);
            emitter.StartSpeed = i == 0 ? 12f : 6f;
            emitter.StartLifetime = 0.9f;
            emitter.StartSize = 0.35f;
            emitter.ColorOverLife = new Gradient((0f, new Color(0.5f, 1f, 0.3f, 0.9f)), (1f, new Color(0.2f, 0.6f, 0.1f, 0f)));
        }
        var infection = hud.InfectionButton.GameObject.AddComponent<InfectionAll>();
        infection.gameManager = rig.Manager;
        infection.player = leader;
        infection.InfectionButtonEffect = hud.InfectionGlow;
        infection.InfectionAllParticleEffect = wave;
        hud.InfectionButton.AddListener(infection.Infection);
        foreach (var emitter in hud.InfectionGlow.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            emitter.EmissionEnabled = true;
        return leader;
    }

    // ---- Navigation ----

    private static void BuildNavigation(World world) => world.Navigation.Build(new NavigationBuildSettings
    {
        MinX = -CityLayout.HalfSize,
        MinZ = -CityLayout.HalfSize,
        MaxX = CityLayout.HalfSize,
        MaxZ = CityLayout.HalfSize,
        CellSize = 0.5f,
        AgentRadius = 0.4f,
        ObstacleLayerMask = Layers.Mask(Layers.Obstacle, Layers.Building),
    });
}
