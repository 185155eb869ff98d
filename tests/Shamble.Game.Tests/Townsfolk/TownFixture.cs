using System.Numerics;
using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tests.Townsfolk;

/// <summary>
/// A bare town: a session manager, a leader tagged "Player" and whatever zombies, townspeople
/// and defenders a test adds, stepped at one physics step per frame. Clears the statics it touches.
/// </summary>
internal sealed class TownFixture
{
    public TownFixture(ulong seed = 1)
    {
        GameSession.Reset();
        Host = new HeadlessHost(new WorldOptions { Seed = seed, RethrowExceptions = true }, deltaTime: 0.02f);
        Manager = new GameObject(World, "CameraRig").AddComponent<GameManager>();

        var leader = new GameObject(World, "Leader") { Tag = "Player", Layer = Layers.Player };
        leader.Transform.Position = LeaderStart;
        leader.AddComponent<CapsuleCollider>();
        Leader = leader.AddComponent<PlayerController>();
        Templates = new TownsfolkTemplates();
    }

    /// <summary>Where the leader stands, well away from the units a test places near the origin.</summary>
    public static readonly Vector3 LeaderStart = new(0f, 0f, -60f);

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public GameManager Manager { get; }

    public PlayerController Leader { get; }

    public TownsfolkTemplates Templates { get; }

    /// <summary>A risen squad zombie at <paramref name="position"/>, enrolled in the leader's lists.</summary>
    public ZombieAI AddZombie(Vector3 position, bool bonus = false)
    {
        var obj = new GameObject(World, bonus ? "BonusZombie" : "Minion") { Tag = "Minions", Layer = Layers.Zombie };
        obj.Transform.Position = position;
        obj.AddComponent<Rigidbody>();
        obj.AddComponent<CapsuleCollider>();
        var zombie = obj.AddComponent<ZombieAI>();
        zombie.Player = Leader.GameObject;
        zombie.BonusZombie = bonus;
        (bonus ? Leader.AllBonusCharacters : Leader.Minions).Add(zombie);
        return zombie;
    }

    public ZombieShaman AddShaman(Vector3 position)
    {
        var obj = new GameObject(World, "Shaman") { Tag = "Minions", Layer = Layers.Zombie };
        obj.Transform.Position = position;
        obj.AddComponent<CapsuleCollider>();
        var shaman = obj.AddComponent<ZombieShaman>();
        Leader.BonusCharacters3.Add(shaman);
        return shaman;
    }

    public GameObject Spawn(Template template, Vector3 position) => World.Instantiate(template, position, Quaternion.Identity);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Wait(float seconds) => Host.RunFor(seconds);
}
