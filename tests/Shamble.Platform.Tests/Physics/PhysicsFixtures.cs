using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Platform.Tests.Physics;

/// <summary>Writes down every physics report its object receives, as "Enter other", "Exit other", "Hit other".</summary>
internal sealed class ReportLog : Behaviour
{
    public List<string> Reports { get; } = [];

    public override void OnTriggerEnter(Collider other) => Reports.Add("Enter " + other.Name);

    public override void OnTriggerExit(Collider other) => Reports.Add("Exit " + other.Name);

    public override void OnCollisionEnter(Collision collision) => Reports.Add("Hit " + collision.GameObject.Name);
}

internal static class PhysicsFixtures
{
    /// <summary>A unit: an upright capsule 1.8 m tall of radius 0.4 standing on the ground, with a body and a report log.</summary>
    public static GameObject Unit(World world, string name, Vector3 position)
    {
        var unit = new GameObject(world, name);
        unit.Transform.Position = position;
        var capsule = unit.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        unit.AddComponent<Rigidbody>();
        unit.AddComponent<ReportLog>();
        return unit;
    }

    /// <summary>A static solid box standing on the ground with its centre over <paramref name="position"/>.</summary>
    public static GameObject Wall(World world, string name, Vector3 position, Vector3 size, int layer = TestLayers.Obstacle)
    {
        var wall = new GameObject(world, name) { Layer = layer };
        wall.Transform.Position = position;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2, 0);
        wall.AddComponent<ReportLog>();
        return wall;
    }

    /// <summary>A static trigger ball with a report log.</summary>
    public static GameObject Zone(World world, string name, Vector3 position, float radius)
    {
        var zone = new GameObject(world, name);
        zone.Transform.Position = position;
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        zone.AddComponent<ReportLog>();
        return zone;
    }

    public static List<string> Log(this GameObject obj) => obj.GetComponent<ReportLog>()!.Reports;

    private static readonly WorkerCrew TestCrew = new(helpers: 3);

    /// <summary>Has the world's physics cut even a small step's walks and pair search into many pieces and share them with a crew of threads.</summary>
    public static void ShareEveryStep(World world)
    {
        world.Physics.Crew = TestCrew;
        world.Physics.ShareFrom = 0;
        world.Physics.VolumesPerPart = 3;
        var search = world.Physics.PairSearch;
        search.EntriesPerPiece = 8;
        search.PairsPerPiece = 5;
    }
}

/// <summary>Layer numbers for the engine's tests, as a game would name its own.</summary>
internal static class TestLayers
{
    public const int Default = 0;
    public const int Obstacle = 9;
    public const int Building = 10;
    public const int Zombie = 11;
}
