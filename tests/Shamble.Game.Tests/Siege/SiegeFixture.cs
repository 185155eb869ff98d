using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.Siege;

/// <summary>
/// A street of buildings from the city's factory under their group, the camera rig with the
/// session manager and the tap handler on the camera's parent (the camera looks down on the
/// street from the south), the leader tagged "Player" with its minion template, the building
/// bar, and the infection button with its glow. Seeded, 0.02 s frames. Clears the statics it touches.
/// </summary>
internal sealed class SiegeFixture
{
    public const float Dt = 0.02f;

    /// <summary>Three small houses in a row along x, 14 m apart; the middle one is the tavern.</summary>
    public static readonly BuildingSpot[] Street =
    [
        new("West", -14f, 20f, 8f, 8f, 6f, 1000, 3, HasRoofEffect: true, IsTavern: false),
        new("Tavern", 0f, 20f, 8f, 8f, 6f, 1000, 3, HasRoofEffect: false, IsTavern: true),
        new("East", 14f, 20f, 8f, 8f, 6f, 1000, 3, HasRoofEffect: true, IsTavern: false),
    ];

    /// <summary>In the street south of the houses, within the siege's reach of all three.</summary>
    public static readonly Vector3 LeaderStart = new(0f, 0f, 10f);

    public SiegeFixture(int playerLevel = 0, BuildingSpot[]? spots = null)
    {
        GameSession.Reset();
        Host = new HeadlessHost(new WorldOptions { Seed = 3, RethrowExceptions = true }, deltaTime: Dt);
        World.Settings.SetInt("PlayerLevel", playerLevel);
        Townsfolk = new TownsfolkTemplates();

        Group = new GameObject(World, "Buildings");
        foreach (var spot in spots ?? Street)
            Buildings.Add(BuildingTemplates.Create(World, Group.Transform, spot, Townsfolk.Townsperson).GetComponent<Building>()!);
        Keeper = Group.AddComponent<BuildingKeeper>();

        var rig = new GameObject(World, "CameraRig");
        Manager = rig.AddComponent<GameManager>();
        Manager.BuildingsGroup = Group;
        Manager.Healthbar = new GameObject(World, "CityBar").AddComponent<Image>();
        InfectionButton = new GameObject(World, "InfectionButton");
        InfectionButton.AddComponent<Button>().Interactable = false;
        Manager.InfectionButton = InfectionButton;
        Manager.InfectionButtonEffect = new GameObject(World, "InfectionGlow");
        new GameObject(World, "Glow", Manager.InfectionButtonEffect.Transform).AddComponent<Platform.Particles.ParticleEmitter>().EmissionEnabled = false;
        Siege = rig.AddComponent<AttackBuildings>();
        Siege.mask = Layers.Mask(Layers.Building, Layers.Ground);
        Siege.HealthBar = new GameObject(World, "BuildingBar");
        Siege.HealthBar.AddComponent<Image>();
        new GameObject(World, "Back", Siege.HealthBar.Transform).AddComponent<Image>();
        BarFill = new GameObject(World, "Fill", Siege.HealthBar.Transform).AddComponent<Image>();
        Siege.HealthBar.SetActive(false);

        var cameraObject = new GameObject(World, "MainCamera", rig.Transform) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 14f, 0f), GameMath.Euler(50f, 0f, 0f));
        Camera = cameraObject.AddComponent<Camera>();

        MinionTemplate = new Template("Minion", root =>
        {
            root.Tag = "Minions";
            var zombie = root.AddComponent<ZombieAI>();
            zombie.AttackSpeed = 1f;
            zombie.Damage = 20;
            zombie.CanInfection = true;
        });
        var leaderObject = new GameObject(World, "Leader") { Tag = "Player", Layer = Layers.Player };
        leaderObject.Transform.Position = LeaderStart;
        Leader = leaderObject.AddComponent<PlayerController>();
        Leader.gameManager = Manager;
        Leader.ZombieTransform = MinionTemplate;
        Siege.Player = Leader;
        Manager.Player = leaderObject;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public TownsfolkTemplates Townsfolk { get; }

    public GameObject Group { get; }

    public List<Building> Buildings { get; } = [];

    public BuildingKeeper Keeper { get; }

    public GameManager Manager { get; }

    public GameObject InfectionButton { get; }

    public AttackBuildings Siege { get; }

    public Image BarFill { get; }

    public Camera Camera { get; }

    public PlayerController Leader { get; }

    public Template MinionTemplate { get; }

    /// <summary>Converts at the leader's side until the squad has grown by <paramref name="count"/> minions.</summary>
    public void AddMinions(int count)
    {
        for (int i = 0; i < count; i++)
            Leader.InstantiateMinion(Leader.Transform.Position + new Vector3(1f, 0f, -1f), Quaternion.Identity);
    }

    /// <summary>Brings a building down with one hit as large as its health.</summary>
    public void Collapse(Building building) => building.GetDamage(building.Health);

    public Outline? OutlineOf(Building building) => building.GetComponent<Outline>();

    public void Step(int frames = 1) => Host.Step(frames);
}
