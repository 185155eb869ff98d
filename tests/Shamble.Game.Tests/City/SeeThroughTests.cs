/*
 * Checks that whatever hides the leader, or a building under siege, from the camera turns
 * see-through and later gets its own materials back. The tests set plain blocks on or beside the
 * line from a fixed eye point to the leader, wait for the fade, and compare opacities and
 * materials. Buildings are handled by SeeThroughBuildings through the session's list, while tagged
 * obstacles are handled by HideObstacles, which finds them by tag and layer.
 */
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Templates;
using Shamble.Game.Tests.Horde;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.City;

[Collection("Game")]
public sealed class SeeThroughTests
{
    private static readonly Material Walls = new("Walls", new Color(0.8f, 0.3f, 0.3f));
    private static readonly Material Roof = new("Roof", new Color(0.3f, 0.3f, 0.4f));
    /// <summary>
    /// The line from here to the origin drops 0.75 m for each metre of Z. At z = -8 it is 6 m up,
    /// so it runs through an 8 m block standing there.
    /// </summary>
    private static readonly Vector3 Eye = new(0f, 12f, -16f);

    /// <summary>A 6 m × 8 m × 6 m box standing on the ground at <paramref name="at"/>, with one part per material.</summary>
    private static GameObject Block(World world, string name, Vector3 at, params Material[] parts)
    {
        var block = new GameObject(world, name) { Layer = Layers.Building };
        block.Transform.Position = at;
        Volumes.SolidBox(block, new Vector3(6f, 8f, 6f));
        // Each part is a child with its own renderer, added in the order given. Index 0 is
        // therefore the first material's part and index 1 the second's, which the tests rely on.
        foreach (var material in parts)
            new GameObject(world, material.Name, block.Transform).AddComponent<MeshRenderer>().Material = material;
        return block;
    }

    private static Material[] MaterialsOf(GameObject obj) =>
        obj.GetComponentsInChildren<MeshRenderer>().Select(r => r.Material).ToArray();

    /// <summary>A leader at the origin, seen from <see cref="Eye"/> by an object that fades the session's buildings.</summary>
    private static (HordeFixture City, SeeThroughBuildings Eye) LeaderInTheCity()
    {
        // The leader is put at the origin by hand, so that the blocks' places can be worked out
        // against a known line of sight.
        var city = new HordeFixture();
        city.Leader.Transform.Position = Vector3.Zero;
        var eye = new GameObject(city.World, "Eye");
        eye.Transform.Position = Eye;
        var seeThrough = eye.AddComponent<SeeThroughBuildings>();
        seeThrough.gameManager = city.Manager;
        seeThrough.Player = city.Leader;
        return (city, seeThrough);
    }

    [Fact]
    public void Buildings_between_the_camera_and_the_leader_fade_out_together_and_come_back_with_their_own_materials()
    {
        var (city, _) = LeaderInTheCity();
        var near = Block(city.World, "Near", new Vector3(0f, 0f, -8f), Walls, Roof);
        var nearer = Block(city.World, "Nearer", new Vector3(0f, 0f, -3.5f), Walls);
        // Twenty metres to the side, far off the line, to show that being in the list is not
        // enough to be faded.
        var aside = Block(city.World, "Aside", new Vector3(20f, 0f, -8f), Walls);
        city.Manager.Buildings.AddRange([near, nearer, aside]);

        city.Wait(0.1f);
        // A tenth of a second is partway through the fade, so the opacity must have left 1 without
        // reaching 0.3. A sudden switch would fail here.
        Assert.InRange(near.GetComponent<SeeThrough>()!.Opacity, 0.31f, 0.99f);

        city.Wait(0.15f);
        foreach (var faded in new[] { near, nearer })
        {
            Assert.Equal(0.3f, faded.GetComponent<SeeThrough>()!.Opacity, 4);
            Assert.All(faded.GetComponentsInChildren<MeshRenderer>(), part => Assert.True(part.Material.Transparent));
        }
        // Each part keeps its own colour and only the alpha changes, so walls and roof stay
        // distinct while faded.
        Assert.Equal(Walls.Color.WithAlpha(0.3f), near.GetComponentsInChildren<MeshRenderer>()[0].Material.Color);
        Assert.Equal(Roof.Color.WithAlpha(0.3f), near.GetComponentsInChildren<MeshRenderer>()[1].Material.Color);
        Assert.Equal([Walls], MaterialsOf(aside));

        // With the leader at x = -30 the line no longer meets the blocks, and the fade runs
        // backwards over the same length of time.
        city.Leader.Transform.Position = new Vector3(-30f, 0f, 0f); // out in the open street beside them
        city.Wait(0.1f);
        Assert.InRange(near.GetComponent<SeeThrough>()!.Opacity, 0.31f, 0.99f);
        city.Wait(0.15f);
        Assert.Equal([Walls, Roof], MaterialsOf(near));
        Assert.Equal([Walls], MaterialsOf(nearer));
        Assert.Equal([Walls], MaterialsOf(aside));
        // The component stays on the building after the fade but is switched off once the
        // materials are back.
        Assert.False(near.GetComponent<SeeThrough>()!.Enabled);
    }

    [Fact]
    public void A_building_fades_again_and_again_in_the_same_faded_looks_by_day_and_by_night()
    {
        var (city, _) = LeaderInTheCity();
        var dark = new Material("Dark", new Color(0.2f, 0.2f, 0.3f));
        var lit = new Material("Lit", new Color(1f, 0.8f, 0.5f)) { Emission = new Color(0.9f, 0.7f, 0.3f) };
        var house = Block(city.World, "House", new Vector3(0f, 0f, -8f), Walls, dark);
        city.Manager.Buildings.Add(house);
        // Both window materials are handed over before any fade, including the lit one that no
        // part wears yet.
        SeeThrough.Of(house).MakeReady([lit, dark]);
        var window = house.GetComponentsInChildren<MeshRenderer>()[1];

        // The looks worn while faded, with the leader behind the house, then out in the street.
        Material[] Faded()
        {
            city.Leader.Transform.Position = Vector3.Zero;
            // Both waits are longer than a whole fade. The looks are thus read at full fade, and
            // the own materials are back before the caller changes the window.
            city.Wait(0.3f);
            var looks = MaterialsOf(house);
            city.Leader.Transform.Position = new Vector3(-30f, 0f, 0f);
            city.Wait(0.3f);
            return looks;
        }

        var first = Faded();
        window.Material = lit;
        var night = Faded();
        window.Material = dark;
        var day = Faded();

        Assert.All(first.Concat(night), look => Assert.True(look.Transparent));
        // The same instances must come back on the third fade, so faded looks are kept and not
        // built anew each time.
        Assert.Same(first[0], day[0]);
        Assert.Same(first[1], day[1]);
        // Only the window changed for the night: the walls reuse their faded look, while the
        // window needs another one that keeps its glow.
        Assert.Same(first[0], night[0]);
        Assert.NotSame(first[1], night[1]);
        Assert.Equal(lit.Emission, night[1].Emission);
        Assert.Equal([Walls, dark], MaterialsOf(house));
    }

    [Fact]
    public void A_roof_that_hides_the_leader_fades_its_building_though_the_walls_do_not()
    {
        var (city, _) = LeaderInTheCity();
        // Walls 1.5 m high just in front of the leader: the line of sight passes over them, through the roof.
        var low = new GameObject(city.World, "Low") { Layer = Layers.Building };
        low.Transform.Position = new Vector3(0f, 0f, -3.5f);
        Volumes.SolidBox(low, new Vector3(6f, 1.5f, 6f));
        new GameObject(city.World, "Body", low.Transform).AddComponent<MeshRenderer>().Material = Walls;
        city.Manager.Buildings.Add(low);

        // The fade is over within 0.25 s, as the first test shows, so the opacity has settled by
        // now.
        city.Wait(0.3f);

        Assert.Equal(0.3f, low.GetComponent<SeeThrough>()!.Opacity, 4);
    }

    [Fact]
    public void A_building_in_front_of_the_siege_fades_but_the_besieged_one_does_not()
    {
        var (city, eye) = LeaderInTheCity();
        var besieged = Block(city.World, "Besieged", new Vector3(-12f, 0f, 8f), Walls);
        // This block stands at the midpoint between the eye and the besieged one, where the line
        // is about 6 m up. It spans x from -9 to -3, clear of the leader's line at x = 0, so only
        // the siege can make it fade.
        var inFront = Block(city.World, "InFront", new Vector3(-6f, 0f, -4f), Walls);
        city.Manager.Buildings.AddRange([besieged, inFront]);
        var siege = new GameObject(city.World, "Siege").AddComponent<AttackBuildings>();
        siege.SelectedBuilding = besieged;
        eye.Siege = siege;

        city.Wait(0.3f);

        Assert.Equal(0.3f, inFront.GetComponent<SeeThrough>()!.Opacity, 4);
        // The besieged building is not merely left opaque: it never receives the component at all.
        Assert.Null(besieged.GetComponent<SeeThrough>());
    }

    [Fact]
    public void A_hidden_obstacle_gets_each_of_its_parts_own_material_back()
    {
        var (city, _) = LeaderInTheCity();
        var world = city.World;
        var tree = Block(world, "Tree", new Vector3(0f, 0f, -8f), Walls, Roof);
        // The block begins on the building layer. The tag and the obstacle layer together make it
        // something that HideObstacles will select.
        tree.Tag = StreetFurniture.ObstacleTag;
        tree.Layer = Layers.Obstacle;
        var eye = new GameObject(world, "Camera");
        eye.Transform.Position = Eye;
        var hide = eye.AddComponent<HideObstacles>();
        hide.Target = city.Leader.GameObject;
        hide.transperentMaterial = new Material("SeeThrough", new Color(1f, 1f, 1f, 0.4f)) { Transparent = true };

        city.Wait(0.3f);
        Assert.Same(tree, hide.SelectedObject);
        // The faded part takes its alpha, 0.4, from the see-through material but keeps the roof's
        // own colour.
        Assert.Equal(Roof.Color.WithAlpha(0.4f), tree.GetComponentsInChildren<MeshRenderer>()[1].Material.Color);

        // An untagged wall nearer the camera comes first on the line: the tree is restored.
        var wall = Block(world, "Wall", new Vector3(0f, 0f, -12f), Walls);
        wall.Layer = Layers.Obstacle;
        city.Wait(0.3f);
        // The nearest hit decides: an untagged one selects nothing, and the search does not go on
        // to the tree behind it.
        Assert.Null(hide.SelectedObject);
        Assert.Equal([Walls, Roof], MaterialsOf(tree));
        Assert.Equal([Walls], MaterialsOf(wall));

        // On a layer the line does not test, the wall counts for nothing.
        wall.Layer = Layers.Building;
        city.Wait(0.3f);
        Assert.Same(tree, hide.SelectedObject);
        Assert.Equal([Walls], MaterialsOf(wall));
    }
}
