using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Physics;
using static Shamble.Platform.Tests.Physics.PhysicsFixtures;

namespace Shamble.Platform.Tests.Physics;

/// <summary>A packed crowd shoved against a wall: each unit pushed by several neighbours at once, some running fast, debris falling among them.</summary>
public sealed class CrowdPushTests
{
    private static readonly Vector3 ModelOffset = new(0f, 1f, 0.25f);

    private sealed record Crowd(HeadlessHost Host, List<GameObject> Units, List<GameObject> Debris, List<GameObject> Crates);

    private static Crowd Build(bool unitsPairApart = false, bool shared = false)
    {
        var host = TestWorlds.Host();
        var world = host.World;
        if (shared)
            ShareEveryStep(world);
        if (unitsPairApart)
        {
            // Units pair with other layers than the walls do (with a layer nobody here is on), so
            // the grid keeps them apart from the walls.
            world.Physics.IgnoreLayerCollision(TestLayers.Zombie, TestLayers.Building);
        }
        Wall(world, "Wall", new Vector3(3f, 0f, 0f), new Vector3(0.4f, 3f, 12f));
        Wall(world, "Post", new Vector3(0.5f, 0f, 2.5f), new Vector3(0.6f, 3f, 0.6f));
        var random = new Random(17);
        var units = new List<GameObject>();
        for (int i = 0; i < 40; i++)
        {
            var position = new Vector3(-2.5f + (i % 8) * 0.55f, 0f, -2f + (i / 8) * 0.6f)
                + new Vector3((float)random.NextDouble() * 0.2f, 0f, (float)random.NextDouble() * 0.2f);
            var unit = Unit(world, "Unit" + i, position);
            unit.Layer = TestLayers.Zombie;
            var body = unit.GetComponent<Rigidbody>()!;
            body.Mass = 1f + (i % 3);
            body.IsKinematic = i == 13;
            var velocity = new Vector3(1.5f + (float)random.NextDouble(), 0f, (float)random.NextDouble() - 0.5f);
            body.Velocity = i % 4 == 0 ? Vector3.Zero : velocity; // most of a horde stands still and is moved by its transforms
            // A rig part and a trigger on children, as a zombie has.
            new GameObject(world, "Model", unit.Transform).Transform.LocalPosition = ModelOffset;
            var sense = new GameObject(world, "Sense", unit.Transform);
            var ball = sense.AddComponent<SphereCollider>();
            ball.Radius = 0.2f;
            ball.IsTrigger = true;
            units.Add(unit);
        }
        // Loose bodies carried on units' children: pushed by their carriers and by the crowd.
        var crates = new List<GameObject>();
        foreach (int carrier in new[] { 7, 20, 21 })
        {
            var crate = new GameObject(world, "Crate" + carrier, units[carrier].Transform);
            crate.Transform.LocalPosition = new Vector3(0.45f, 0.2f, 0.1f);
            crate.Transform.LocalRotation = Maths.GameMath.Euler(0f, 30f * carrier, 0f);
            var ball = crate.AddComponent<SphereCollider>();
            ball.Radius = 0.3f;
            ball.Center = new Vector3(0f, 0.5f, 0f);
            crate.AddComponent<Rigidbody>().Mass = 0.5f;
            crates.Add(crate);
        }
        var debris = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            var part = new GameObject(world, "Debris" + i);
            part.Transform.Position = new Vector3(-1.5f + i * 0.6f, 1.5f + i * 0.3f, 0.3f * i - 1f);
            part.AddComponent<SphereCollider>().Radius = 0.2f;
            var body = part.AddComponent<Rigidbody>();
            body.UseGravity = true;
            body.Velocity = new Vector3(1f, 0f, 0f);
            debris.Add(part);
        }
        return new Crowd(host, units, debris, crates);
    }

    private static void Run(Crowd crowd)
    {
        for (int frame = 0; frame < 60; frame++)
        {
            // Every fifth unit is shoved on by game code, sometimes further than a stride in one step.
            for (int i = 0; i < crowd.Units.Count; i += 5)
                crowd.Units[i].Transform.Translate(new Vector3(frame % 7 == 0 ? 0.35f : 0.05f, 0f, 0f));
            // A unit standing still is sent off now and then and stopped again, as game code does.
            var kicked = crowd.Units[4].GetComponent<Rigidbody>()!;
            if (frame % 10 == 3)
                kicked.Velocity = new Vector3(0.5f, 0f, 0.25f);
            else if (frame % 10 == 6)
                kicked.Velocity = Vector3.Zero;
            else if (frame == 45)
                kicked.AddForce(new Vector3(0f, 0f, 30f));
            crowd.Host.Step();
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    // The pair search and the narrow test shared with a crew of threads leave every bit the same.
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_crowd_ends_exactly_where_it_always_has(bool unitsPairApart, bool shared)
    {
        var crowd = Build(unitsPairApart, shared);
        Run(crowd);

        // Every bit of every place and speed counts: replays depend on them.
        ulong hash = 14695981039346656037UL;
        void Add(float f)
        {
            hash ^= BitConverter.SingleToUInt32Bits(f);
            hash *= 1099511628211UL;
        }
        foreach (var obj in crowd.Units.Concat(crowd.Debris).Concat(crowd.Crates))
        {
            var body = obj.GetComponent<Rigidbody>()!;
            foreach (var v in new[] { obj.Transform.Position, body.Velocity, body.AngularVelocity })
            {
                Add(v.X);
                Add(v.Y);
                Add(v.Z);
            }
        }
        Assert.Equal(3897054958893533078UL, hash);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Children_of_pushed_units_follow_them_and_queries_find_them_there(bool shared)
    {
        var crowd = Build(shared: shared);
        Run(crowd);
        // Game code moves everyone once more and switches a volume off: the next query reads every
        // moved volume again (on several threads when shared, each unit's children with it).
        foreach (var unit in crowd.Units)
            unit.Transform.Translate(new Vector3(0f, 0f, 0.7f));
        crowd.Debris[0].GetComponent<Collider>()!.Enabled = false;

        var physics = crowd.Host.World.Physics;
        var found = new List<Collider>();
        foreach (var unit in crowd.Units)
        {
            var root = unit.Transform.Position;
            Assert.True(root.X < 3f - 0.2f - 0.4f + 0.02f, $"{unit.Name} is in the wall at {root.X}");
            Assert.Equal(root + ModelOffset, unit.Transform.Find("Model")!.Position);
            var sense = unit.Transform.Find("Sense")!;
            Assert.Equal(root, sense.Position);
            physics.OverlapSphere(root, 0.01f, found, includeTriggers: true);
            Assert.Contains(sense.GameObject.GetComponent<Collider>()!, found);
        }
    }
}
