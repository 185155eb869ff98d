/*
 * Checks rays, line casts and sphere overlaps against volumes placed in a world. The first tests
 * use single shapes and hand-worked distances; then come layer masks, triggers and queries made
 * right after something moved or was switched off. The last test measures the world's raycast
 * against a plain loop over a few hundred random volumes. Rays pass through triggers, and an
 * overlap reports them when asked to. No step comes between the last change and a query, so the
 * physics must take in new and moved volumes by itself.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;
using static Shamble.Platform.Tests.Physics.PhysicsFixtures;

namespace Shamble.Platform.Tests.Physics;

public sealed class CastTests
{
    public enum Shape
    {
        Sphere,
        Capsule,
        Box,
    }

    /// <summary>
    /// Each shape reaches 1 unit from its centre along x, so the tests can expect the same distance
    /// of all three.
    /// </summary>
    private static Collider AddShape(GameObject obj, Shape shape)
    {
        switch (shape)
        {
            case Shape.Sphere:
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = 1f;
                return sphere;
            case Shape.Capsule:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 1f;
                capsule.Height = 4f;
                return capsule;
            default:
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(2, 2, 2);
                return box;
        }
    }

    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Capsule)]
    [InlineData(Shape.Box)]
    public void A_ray_starting_inside_a_solid_hits_it_at_distance_zero(Shape shape)
    {
        var host = TestWorlds.Host();
        var obj = new GameObject(host.World, "Solid");
        obj.Transform.Position = new Vector3(5, 0, 5);
        AddShape(obj, shape);
        var origin = new Vector3(5.3f, 0.2f, 5.1f);

        Assert.True(host.World.Physics.Raycast(origin, new Vector3(1, 0, 0), out var hit, 10f));

        Assert.Same(obj, hit.GameObject);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(origin, hit.Point);
        // No surface was crossed, so the normal is the ray's direction reversed.
        Assert.Equal(new Vector3(-1, 0, 0), hit.Normal);
    }

    [Theory]
    [InlineData(Shape.Sphere, 4f)]
    [InlineData(Shape.Capsule, 4f)]
    [InlineData(Shape.Box, 4f)]
    public void A_ray_from_outside_reports_the_surface_point_normal_and_distance(Shape shape, float expectedDistance)
    {
        var host = TestWorlds.Host();
        var obj = new GameObject(host.World, "Solid");
        obj.Transform.Position = new Vector3(5, 0, 0);
        AddShape(obj, shape);

        // The direction has length 2, yet the hit must be 4 away (5 minus the reach of 1), so the
        // distance is in world units and not in multiples of the direction.
        Assert.True(host.World.Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var hit));

        Assert.Equal(expectedDistance, hit.Distance, 4);
        Assert.True(GameMath.Approximately(new Vector3(4, 0, 0), hit.Point) || Vector3.Distance(new Vector3(4, 0, 0), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), hit.Normal) < 1e-4f);
    }

    [Fact]
    public void A_ray_returns_the_nearest_solid_within_its_length_and_passes_through_triggers()
    {
        var host = TestWorlds.Host();
        var world = host.World;
        Zone(world, "Trigger", new Vector3(0, 0, 3), 1f);
        var near = Wall(world, "Near", new Vector3(0, -1, 10), new Vector3(4, 2, 1));
        Wall(world, "Far", new Vector3(0, -1, 20), new Vector3(4, 2, 1));

        Assert.True(world.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit, 50f));
        Assert.Same(near, hit.GameObject);
        // The near wall is 1 thick around z 10, so its face is at 9.5; a ray of 9 stops short of
        // it.
        Assert.Equal(9.5f, hit.Distance, 4);

        Assert.False(world.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out _, 9f));
        // Cast the other way, from z 30, the far wall comes first, with its face at 20 + 0.5.
        Assert.True(world.Physics.Linecast(new Vector3(0, 0, 30), new Vector3(0, 0, 0), out var back));
        Assert.Equal("Far", back.GameObject.Name);
        Assert.Equal(new Vector3(0, 0, 20.5f), back.Point);
    }

    [Theory]
    [InlineData(LayerMask.All, "Building")]
    [InlineData(1 << TestLayers.Building, "Building")]
    [InlineData((1 << TestLayers.Obstacle) | (1 << TestLayers.Zombie), "Obstacle")]
    [InlineData(1 << TestLayers.Zombie, null)]
    [InlineData(0, null)]
    public void A_ray_sees_only_the_layers_of_its_mask(int mask, string? expected)
    {
        var host = TestWorlds.Host();
        var world = host.World;
        Wall(world, "Building", new Vector3(0, -1, 5), new Vector3(4, 2, 1), TestLayers.Building);
        Wall(world, "Obstacle", new Vector3(0, -1, 10), new Vector3(4, 2, 1), TestLayers.Obstacle);

        // The building stands in front, so a mask without its layer must let the ray through to
        // the obstacle at z 10, and an empty mask sees neither.
        bool any = world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask);

        Assert.Equal(expected != null, any);
        if (expected != null)
            Assert.Equal(expected, hit.GameObject.Name);
    }

    [Fact]
    public void Layer_masks_are_built_from_layer_numbers()
    {
        Assert.Equal((1 << 9) | (1 << 10), LayerMask.Of(TestLayers.Obstacle, TestLayers.Building));
        // A mask has 32 bits, for layers 0 to 31. In C# 1 << 32 wraps round to 1, so without the
        // check layer 32 would pass for layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Of(32));
    }

    [Fact]
    public void Overlap_sphere_finds_solids_on_the_mask_and_triggers_only_when_asked()
    {
        var host = TestWorlds.Host();
        var world = host.World;
        Wall(world, "Wall", new Vector3(2, 0, 0), new Vector3(1, 1, 1));
        Wall(world, "OtherLayer", new Vector3(-2, 0, 0), new Vector3(1, 1, 1), TestLayers.Building);
        Zone(world, "Zone", new Vector3(0, 0, 2), 0.5f);
        Wall(world, "Far", new Vector3(9, 0, 0), new Vector3(1, 1, 1));
        var results = new List<Collider>();

        world.Physics.OverlapSphere(Vector3.Zero, 2f, results, 1 << TestLayers.Obstacle);
        Assert.Equal(["Wall"], results.Select(c => c.Name));

        world.Physics.OverlapSphere(Vector3.Zero, 2f, results, LayerMask.All, includeTriggers: true);
        // The list is used again and holds Wall only once, so a query replaces what was in it. The
        // names are sorted, as the order in which they are found is not part of the check.
        Assert.Equal(["OtherLayer", "Wall", "Zone"], results.Select(c => c.Name).Order());
    }

    /// <summary>
    /// What follows the ray: an overlap with the zone moved before the ray, an overlap with the
    /// zone moved after it, or the zone made solid.
    /// </summary>
    public enum AfterTheRay
    {
        OverlapWithTriggers,
        MovedThenOverlap,
        TurnedSolid,
    }

    /// <summary>
    /// A ray passes through triggers, so after a volume was switched off it leaves the triggers
    /// unread: the first query since that can see them must find them where they are then.
    /// </summary>
    [Theory]
    [InlineData(AfterTheRay.OverlapWithTriggers)]
    [InlineData(AfterTheRay.MovedThenOverlap)]
    [InlineData(AfterTheRay.TurnedSolid)]
    public void A_trigger_is_read_by_the_first_query_that_sees_it_after_a_switch(AfterTheRay next)
    {
        var host = TestWorlds.Host();
        var world = host.World;
        var zone = Zone(world, "Zone", new Vector3(0, 0, 20), 0.5f);
        var post = Wall(world, "Post", new Vector3(-6, 0, 0), new Vector3(1, 1, 1));
        // The zone has now been stepped at z 20. No step follows, so the queries alone have to
        // notice its move to z 0.
        host.Step();

        if (next != AfterTheRay.MovedThenOverlap)
            zone.Transform.Position = new Vector3(0, 0.5f, 0);
        post.SetActive(false); // a volume switched off: the next query reads what moved
        // The post stood off to the side at x -6 and the zone is a trigger, so nothing solid is in
        // the way.
        Assert.False(world.Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out _));
        if (next == AfterTheRay.MovedThenOverlap)
            zone.Transform.Position = new Vector3(0, 0.5f, 0);

        if (next != AfterTheRay.TurnedSolid)
        {
            var results = new List<Collider>();
            world.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 1f, results, includeTriggers: true);
            Assert.Equal(["Zone"], results.Select(c => c.Name));
        }
        else
        {
            // Turning solid changes which queries can see the zone without moving it; the ray then
            // meets its face at 5 - 0.5 = 4.5.
            zone.GetComponent<SphereCollider>()!.IsTrigger = false;
            Assert.True(world.Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out var hit));
            Assert.Equal("Zone", hit.Collider.Name);
            Assert.Equal(4.5f, hit.Distance, 3);
        }
    }

    [Fact]
    public void Casts_on_a_crowded_grid_agree_with_testing_every_volume()
    {
        // Seeded clutter of every shape and size, some spanning many cells, and rays in all directions.
        var host = TestWorlds.Host(seed: 7);
        var world = host.World;
        var random = new GameRandom(7);
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var obj = new GameObject(world, "V" + i);
            obj.Transform.Position = new Vector3(random.Range(-60, 60), random.Range(-2, 2), random.Range(-60, 60));
            obj.Transform.Rotation = GameMath.Euler(random.Range(0, 360), random.Range(0, 360), random.Range(0, 360));
            Collider c = (i % 3) switch
            {
                0 => AddShape(obj, Shape.Sphere),
                1 => AddShape(obj, Shape.Capsule),
                _ => AddShape(obj, Shape.Box),
            };
            // One volume in fifty is scaled by 10 to 40, so it covers far more ground than the
            // rest; the scale is set after the collider was added and must still count.
            obj.Transform.LocalScale = new Vector3(i % 50 == 0 ? random.Range(10, 40) : random.Range(0.2f, 2f));
            all.Add(c);
        }
        var ground = Wall(world, "Ground", new Vector3(0, -5, 0), new Vector3(500, 0.5f, 500));
        all.Add(ground.GetComponent<Collider>()!);

        for (int r = 0; r < 400; r++)
        {
            var origin = new Vector3(random.Range(-80, 80), random.Range(-3, 3), random.Range(-80, 80));
            var direction = GameMath.Normalize(new Vector3(random.Range(-1, 1), random.Range(-0.3f, 0.3f), random.Range(-1, 1)));
            if (direction == Vector3.Zero)
                continue;
            float length = r % 4 == 0 ? float.PositiveInfinity : random.Range(1, 60);

            Collider? expected = null;
            float best = length;
            foreach (var c in all)
            {
                var shape = c.ComputeShape();
                // The first hit may lie exactly at the ray's end; later ones must be strictly
                // nearer.
                if (Contacts.Ray(shape, origin, direction, out float d, out _) && d <= best && (expected == null || d < best))
                {
                    expected = c;
                    best = d;
                }
            }

            bool any = world.Physics.Raycast(origin, direction, out var hit, length);
            Assert.Equal(expected != null, any);
            // Only distances are compared: a ray that starts inside two volumes hits both at 0,
            // and either may be reported.
            if (expected != null)
                Assert.Equal(best, hit.Distance, 3);
        }
    }
}
