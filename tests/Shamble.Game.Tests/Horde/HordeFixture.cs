using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Input;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.Horde;

/// <summary>
/// A leader on open ground with its camera, the session manager on the camera's parent, the HUD
/// read-outs it writes and a minion template. Steps of 0.02 s; seeded. Clears the statics it touches.
/// </summary>
internal sealed class HordeFixture
{
    public const float Dt = 0.02f;

    public HordeFixture(Action<World>? beforeStart = null, bool infecting = true)
    {
        GameSession.Reset();

        Host = new HeadlessHost(new WorldOptions { Seed = 7, RethrowExceptions = true }, deltaTime: Dt);

        var rig = new GameObject(World, "CameraRig");
        Manager = rig.AddComponent<GameManager>();
        Manager.BuildingsGroup = new GameObject(World, "Buildings");
        var cameraObject = new GameObject(World, "MainCamera", rig.Transform) { Tag = Shamble.Platform.Rendering.Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        Camera = cameraObject.AddComponent<CameraFollow>();

        MinionTemplate = new Template("Minion", root =>
        {
            root.Tag = "Minions";
            var zombie = root.AddComponent<ZombieAI>();
            zombie.AttackSpeed = 1f;
            zombie.Damage = 20;
            zombie.CanInfection = infecting;
        });

        var leaderObject = new GameObject(World, "Leader") { Tag = "Player" };
        Joystick = new GameObject(World, "Joystick").AddComponent<Joystick>();
        Leader = leaderObject.AddComponent<PlayerController>();
        Leader.joystick = Joystick;
        Leader.cam = Camera;
        Leader.gameManager = Manager;
        Leader.ZombieTransform = MinionTemplate;
        Leader.HealthBar = Widget<Image>("HealthBar");
        Leader.CurrentHealthPercent = Widget<Text>("HealthNumber");
        var counterPanel = new GameObject(World, "CounterPanel");
        Leader.ZombieCounter = new GameObject(World, "ZombieCounter", counterPanel.Transform).AddComponent<Text>();
        Camera.Target = leaderObject;

        beforeStart?.Invoke(World);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public GameManager Manager { get; }

    public CameraFollow Camera { get; }

    public PlayerController Leader { get; }

    public Joystick Joystick { get; }

    public Template MinionTemplate { get; }

    public T Widget<T>(string name) where T : Component, new() => new GameObject(World, name).AddComponent<T>();

    /// <summary>Converts at the leader's side until the squad holds <paramref name="count"/> minions.</summary>
    public List<ZombieAI> AddMinions(int count)
    {
        var added = new List<ZombieAI>();
        for (int i = 0; i < count; i++)
        {
            Leader.InstantiateMinion(Leader.Transform.Position + new Vector3(1f, 0f, -1f), Quaternion.Identity);
            added.Add(Leader.Minions[^1]);
        }
        return added;
    }

    /// <summary>A bonus zombie enrolled at the front of the squad.</summary>
    public ZombieAI AddBonusZombie()
    {
        var zombie = new GameObject(World, "Bonus").AddComponent<ZombieAI>();
        zombie.BonusZombie = true;
        zombie.Player = Leader.GameObject;
        Leader.BonusCharacters.Add(zombie);
        Leader.AllBonusCharacters.Add(zombie);
        return zombie;
    }

    private static readonly Vector2 StickOrigin = new(200f, 200f);

    /// <summary>Holds the stick at (<paramref name="horizontal"/>, <paramref name="vertical"/>); a first press takes a frame of its own.</summary>
    public void Push(float horizontal, float vertical)
    {
        if (!Joystick.IsHeld)
        {
            World.Input.SetPointer(StickOrigin, true);
            Host.Step();
        }
        World.Input.SetPointer(StickOrigin + new Vector2(horizontal, vertical) * Joystick.Radius, true);
    }

    public void Release() => World.Input.SetPointer(StickOrigin, false);

    public void Wait(float seconds) => Host.RunFor(seconds);

    /// <summary>Runs whole upkeep ticks after the first push, which starts them.</summary>
    public void StartUpkeep()
    {
        Push(0f, 1f);
        Host.Step();
        Release();
    }
}
