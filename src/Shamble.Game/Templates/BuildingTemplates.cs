using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.City;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Templates;

/// <summary>
/// The city's buildings. <see cref="Create"/> builds one from its <see cref="BuildingSpot"/> as a
/// direct child of the building group and returns it:
/// <list type="bullet">
/// <item>the root carries the <see cref="Building"/> (base health, townsfolk released at collapse,
/// tavern flag), a solid box volume on the building layer, and faces -Z, where its door is;</item>
/// <item>with a rooftop effect, its first child is "RoofFX", a chimney with a smoke plume (such
/// buildings can be task targets);</item>
/// <item>a coloured body with a closed gable roof (narrow buildings) or a flat roof (wide blocks), a door, and direct children named "Window":
/// flat panels on all four walls, one shared material the night can light;</item>
/// <item>the tavern is timber-brown with a hanging sign;</item>
/// <item>its wreck is a rubble heap of its own colours over its footprint (<see cref="Wreck"/>);</item>
/// <item>its collapse smoke is a group of its own at the scene root, "&lt;name&gt;Smoke".</item>
/// </list>
/// The townsperson template released at collapse is the caller's.
/// </summary>
public static class BuildingTemplates
{
    public const string WindowName = "Window";
    public const string RoofEffectName = "RoofFX";

    /// <summary>Height of one storey; windows sit one per storey and bay.</summary>
    public const float StoreyHeight = 3f;

    /// <summary>Height of the top of a wreck's broad mound; its pieces and hump stay within a storey.</summary>
    public const float WreckPeak = 1.5f;

    /// <summary>Width of one window bay along a wall.</summary>
    public const float BayWidth = 4f;

    /// <summary>The panes of every building: dark by day, lit at night.</summary>
    public static readonly Material WindowGlass = new("WindowGlass", Color.FromBytes(52, 66, 92));

    private static readonly Material[] WallColours =
    [
        Shapes.Flat("WallCream", 226, 208, 168),
        Shapes.Flat("WallBrick", 176, 92, 70),
        Shapes.Flat("WallSky", 140, 176, 196),
        Shapes.Flat("WallMint", 150, 190, 150),
        Shapes.Flat("WallOchre", 214, 170, 90),
        Shapes.Flat("WallRose", 204, 150, 160),
        Shapes.Flat("WallStone", 170, 166, 158),
    ];

    private static readonly Material RoofTiles = Shapes.Flat("RoofTiles", 150, 62, 48);
    private static readonly Material RoofSlate = Shapes.Flat("RoofSlate", 104, 110, 124);
    private static readonly Material FlatRoof = Shapes.Flat("FlatRoof", 150, 146, 138);
    private static readonly Material Door = Shapes.Flat("Door", 96, 64, 40);
    private static readonly Material Chimney = Shapes.Flat("Chimney", 120, 70, 60);
    private static readonly Material Timber = Shapes.Flat("Timber", 128, 86, 52);
    private static readonly Material Sign = Shapes.Flat("TavernSign", 230, 190, 80);
    private static readonly Material Rubble = Shapes.Flat("Rubble", 112, 106, 100);
    private static readonly Material RubbleDark = Shapes.Flat("RubbleDark", 84, 78, 72);
    private static readonly Material Beam = Shapes.Flat("Beam", 92, 66, 44);

    /// <summary>Builds the building of <paramref name="spot"/> under <paramref name="group"/>.</summary>
    public static GameObject Create(World world, Transform group, BuildingSpot spot, Template? townsperson)
    {
        var walls = spot.IsTavern ? Timber : WallColours[ColourIndex(spot.Name)];
        var smoke = EffectTemplates.CollapseSmoke(world, spot.Name + "Smoke", MathF.Min(spot.Width, spot.Depth));
        var wreck = Wreck(spot, walls);
        var template = new Template(spot.Name, root => Build(root, spot, walls, townsperson, wreck, smoke));
        return world.Instantiate(template, new Vector3(spot.X, 0f, spot.Z), Quaternion.Identity, group);
    }

    /// <summary>The rubble heap a fallen building leaves: broken walls, roof pieces and beams over its footprint, no taller than a storey.</summary>
    public static Template Wreck(BuildingSpot spot, Material walls)
    {
        var dusty = new Material(walls.Name + "Rubble", walls.Color.Scaled(0.65f));
        var scaffold = Scaffold(spot);
        return new(spot.Name + "Wreck", root =>
        {
            BuildWreck(root, spot, walls, dusty);
            var wreck = root.AddComponent<Wreck>();
            wreck.UIwreck = RepairIndicator;
            wreck.Scaffold = scaffold;
            wreck.BuildingSmoke = EffectTemplates.SmokePuff;
        });
    }

    /// <summary>The edge-of-screen indicator of a wreck under repair, in the builders' yellow.</summary>
    public static readonly Template RepairIndicator = new("WreckIndicator", root =>
        UiFollowBounds.Build(root, Color.FromBytes(250, 196, 40)));

    private static readonly Material Pole = Shapes.Flat("ScaffoldPole", 170, 150, 110);
    private static readonly Material Plank = Shapes.Flat("ScaffoldPlank", 200, 160, 90);

    /// <summary>A timber scaffold over the wreck's footprint: a pole at each corner and two decks of planks.</summary>
    public static Template Scaffold(BuildingSpot spot) => new(spot.Name + "Scaffold", root =>
    {
        float halfW = spot.Width * 0.45f, halfD = spot.Depth * 0.45f;
        const float height = 5f;
        foreach (var (x, z) in new[] { (-halfW, -halfD), (halfW, -halfD), (-halfW, halfD), (halfW, halfD) })
            Shapes.Part(root, "Pole", PrimitiveShape.Box, new Vector3(x, height * 0.5f, z), new Vector3(0.2f, height, 0.2f), Pole);
        foreach (float y in new[] { 2.2f, 4.4f })
        {
            Shapes.Part(root, "Plank", PrimitiveShape.Box, new Vector3(0f, y, -halfD), new Vector3(spot.Width * 0.9f + 0.3f, 0.12f, 0.8f), Plank);
            Shapes.Part(root, "Plank", PrimitiveShape.Box, new Vector3(0f, y, halfD), new Vector3(spot.Width * 0.9f + 0.3f, 0.12f, 0.8f), Plank);
            Shapes.Part(root, "Plank", PrimitiveShape.Box, new Vector3(-halfW, y, 0f), new Vector3(0.8f, 0.12f, spot.Depth * 0.9f), Plank);
            Shapes.Part(root, "Plank", PrimitiveShape.Box, new Vector3(halfW, y, 0f), new Vector3(0.8f, 0.12f, spot.Depth * 0.9f), Plank);
        }
        // A diagonal brace on the front, so it reads as scaffolding and not as a frame.
        var brace = Shapes.Part(root, "Brace", PrimitiveShape.Box, new Vector3(0f, 2.2f, -halfD - 0.1f),
            new Vector3(0.12f, MathF.Sqrt(spot.Width * spot.Width * 0.81f + 4.4f * 4.4f), 0.12f), Pole);
        brace.Transform.LocalRotation = GameMath.Euler(0f, 0f, MathF.Atan2(spot.Width * 0.9f, 4.4f) * 180f / MathF.PI);
    });

    private static void BuildWreck(GameObject root, BuildingSpot spot, Material walls, Material dusty)
    {
        var random = root.World.Random;
        float halfW = spot.Width * 0.5f;
        float halfD = spot.Depth * 0.5f;
        // The heap: a broad mound of grey rubble with a darker hump on it, both low domes, so that
        // from above it reads as a pile and not as a flat plate or a pond.
        var heap = new Vector3(spot.Width * 0.8f, WreckPeak * 2f, spot.Depth * 0.8f);
        Shapes.Part(root, "Mound", PrimitiveShape.Sphere, Vector3.Zero, heap, Rubble);
        Shapes.Part(root, "Mound", PrimitiveShape.Sphere, new Vector3(spot.Width * 0.15f, 0f, -spot.Depth * 0.1f),
            new Vector3(spot.Width * 0.4f, WreckPeak * 2.4f, spot.Depth * 0.4f), RubbleDark);

        // Broken walls and roof pieces lie on the slopes of the heap, half sunk into it.
        int pieces = 10 + (int)(spot.Width * spot.Depth / 40f);
        for (int i = 0; i < pieces; i++)
        {
            var material = (i % 3) switch { 0 => walls, 1 => Rubble, _ => dusty };
            float size = random.Range(1.2f, 3.2f);
            float x = random.Range(-halfW, halfW) * 0.8f;
            float z = random.Range(-halfD, halfD) * 0.8f;
            var at = new Vector3(x, HeapHeight(heap, x, z) + size * 0.1f, z);
            var piece = Shapes.Part(root, "Rubble", PrimitiveShape.Box, at, new Vector3(size, size * 0.5f, size * random.Range(0.6f, 1.2f)), material);
            piece.Transform.LocalRotation = GameMath.Euler(random.Range(-25f, 25f), random.Range(0f, 360f), random.Range(-25f, 25f));
        }
        for (int i = 0; i < 3; i++)
        {
            float x = random.Range(-halfW, halfW) * 0.5f;
            float z = random.Range(-halfD, halfD) * 0.5f;
            var beam = Shapes.Part(root, "Beam", PrimitiveShape.Box, new Vector3(x, HeapHeight(heap, x, z), z),
                new Vector3(0.3f, 0.3f, MathF.Min(spot.Width, spot.Depth) * 0.5f), Beam);
            beam.Transform.LocalRotation = GameMath.Euler(random.Range(10f, 35f), random.Range(0f, 360f), 0f);
        }
    }

    /// <summary>Height of the top of a mound (a unit sphere scaled to <paramref name="size"/>, centred on the ground) at (x, z).</summary>
    private static float HeapHeight(Vector3 size, float x, float z)
    {
        float u = x / (size.X * 0.5f), v = z / (size.Z * 0.5f);
        float inside = 1f - u * u - v * v;
        return inside > 0f ? size.Y * 0.5f * MathF.Sqrt(inside) : 0f;
    }

    private static void Build(GameObject root, BuildingSpot spot, Material walls, Template? townsperson, Template wreck, GameObject smoke)
    {
        root.Layer = Layers.Building;
        float w = spot.Width, d = spot.Depth, h = spot.Height;

        // The rooftop effect must be the first child: the task board looks for it there.
        if (spot.HasRoofEffect)
            RoofEffect(root, w, d, h);

        Volumes.SolidBox(root, new Vector3(w, h, d));

        Shapes.Part(root, "Body", PrimitiveShape.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), walls);
        Roof(root, w, d, h, walls, spot.IsTavern);
        Shapes.Part(root, "Door", PrimitiveShape.Box, new Vector3(0f, 1.1f, -d * 0.5f - 0.05f), new Vector3(1.6f, 2.2f, 0.1f), Door, castShadows: false);
        Windows(root, w, d, h);
        if (spot.IsTavern)
        {
            Shapes.Part(root, "SignPost", PrimitiveShape.Box, new Vector3(1.8f, 3.1f, -d * 0.5f - 0.6f), new Vector3(0.15f, 0.15f, 1.2f), Timber);
            Shapes.Part(root, "Sign", PrimitiveShape.Box, new Vector3(1.8f, 2.5f, -d * 0.5f - 1f), new Vector3(1.4f, 0.9f, 0.1f), Sign);
        }

        var building = root.AddComponent<Building>();
        building.Health = spot.BaseHealth;
        building.SmokeEffect = smoke;
        building.Civils = townsperson;
        building.WreckTransform = wreck;
        building.CivilsCount = spot.Townsfolk;
        building.isTavern = spot.IsTavern;
    }

    private static void RoofEffect(GameObject root, float w, float d, float h)
    {
        var fx = new GameObject(root.World, RoofEffectName, root.Transform);
        fx.Transform.LocalPosition = new Vector3(w * 0.25f, h, d * 0.2f);
        Shapes.Part(fx, "Chimney", PrimitiveShape.Box, new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, 1f), Chimney);
        var plume = EffectTemplates.Plume(fx, "Plume", Color.FromBytes(200, 200, 200, 200));
        plume.Transform.LocalPosition = new Vector3(0f, 3.1f, 0f);
    }

    /// <summary>
    /// Narrow buildings get a gabled roof along their long side; wide blocks a flat roof with a
    /// roof hut and a parapet in the wall colour, so that from above the roof reads as a roof and
    /// not as more pavement.
    /// </summary>
    private static void Roof(GameObject root, float w, float d, float h, Material walls, bool tavern)
    {
        float shortSide = MathF.Min(w, d);
        if (shortSide > 12f)
        {
            float roofW = w + 0.4f, roofD = d + 0.4f;
            Shapes.Part(root, "Roof", PrimitiveShape.Box, new Vector3(0f, h + 0.15f, 0f), new Vector3(roofW, 0.3f, roofD), FlatRoof);
            Shapes.Part(root, "RoofTop", PrimitiveShape.Box, new Vector3(-w * 0.2f, h + 0.9f, -d * 0.15f), new Vector3(w * 0.3f, 1.2f, d * 0.3f), FlatRoof);
            const float rimHeight = 0.6f, rimThickness = 0.4f;
            float rimY = h + 0.3f + rimHeight * 0.5f;
            for (int side = -1; side <= 1; side += 2)
            {
                Shapes.Part(root, "Parapet", PrimitiveShape.Box, new Vector3(0f, rimY, side * (roofD - rimThickness) * 0.5f), new Vector3(roofW, rimHeight, rimThickness), walls);
                Shapes.Part(root, "Parapet", PrimitiveShape.Box, new Vector3(side * (roofW - rimThickness) * 0.5f, rimY, 0f), new Vector3(rimThickness, rimHeight, roofD), walls);
            }
            return;
        }
        const float pitch = 30f;
        float span = shortSide + 0.8f;
        float rise = span * 0.5f * MathF.Tan(pitch * GameMath.Deg2Rad);
        bool ridgeAlongX = w >= d;
        float length = (ridgeAlongX ? w : d) + 0.6f;
        var roof = Shapes.Part(root, "Roof", PrimitiveShape.Box, new Vector3(0f, h, 0f), new Vector3(length, rise, span), tavern ? RoofSlate : RoofTiles);
        roof.GetComponent<MeshRenderer>()!.Mesh = Gable;
        if (!ridgeAlongX)
            roof.Transform.LocalRotation = GameMath.Yaw(90f);
    }

    /// <summary>A unit gable: a prism one metre long along x, on a one-metre base along z, its ridge one metre up.</summary>
    private static readonly Mesh Gable = BuildGable();

    private static Mesh BuildGable()
    {
        var centre = new Vector3(0f, 1f / 3f, 0f);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        void Face(params Vector3[] corners)
        {
            var normal = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
            var middle = Vector3.Zero;
            foreach (var c in corners)
                middle += c / corners.Length;
            if (Vector3.Dot(normal, middle - centre) < 0f)
            {
                Array.Reverse(corners);
                normal = -normal;
            }
            int first = vertices.Count;
            foreach (var c in corners)
            {
                vertices.Add(c);
                normals.Add(normal);
            }
            for (int i = 1; i + 1 < corners.Length; i++)
                triangles.AddRange([first, first + i, first + i + 1]);
        }
        Face(new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 1f, 0f), new(-0.5f, 1f, 0f));
        Face(new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 1f, 0f), new(-0.5f, 1f, 0f));
        Face(new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(-0.5f, 1f, 0f));
        Face(new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 1f, 0f));
        return new Mesh { Name = "Gable", Vertices = [.. vertices], Normals = [.. normals], Triangles = [.. triangles] };
    }

    /// <summary>One window per storey and bay on every wall, above the ground floor's door.</summary>
    private static void Windows(GameObject root, float w, float d, float h)
    {
        int storeys = Math.Clamp((int)((h - 1f) / StoreyHeight), 1, 4);
        for (int storey = 0; storey < storeys; storey++)
        {
            float y = 1.8f + storey * StoreyHeight;
            WallWindows(root, w, y, along: Vector3.UnitX, outward: -Vector3.UnitZ, offset: d * 0.5f, skipMiddle: storey == 0);
            WallWindows(root, w, y, along: Vector3.UnitX, outward: Vector3.UnitZ, offset: d * 0.5f, skipMiddle: false);
            WallWindows(root, d, y, along: Vector3.UnitZ, outward: -Vector3.UnitX, offset: w * 0.5f, skipMiddle: false);
            WallWindows(root, d, y, along: Vector3.UnitZ, outward: Vector3.UnitX, offset: w * 0.5f, skipMiddle: false);
        }
    }

    private static void WallWindows(GameObject root, float wallLength, float y, Vector3 along, Vector3 outward, float offset, bool skipMiddle)
    {
        int bays = Math.Clamp((int)(wallLength / BayWidth), 1, 5);
        float spacing = wallLength / bays;
        for (int bay = 0; bay < bays; bay++)
        {
            float s = -wallLength * 0.5f + spacing * (bay + 0.5f);
            if (skipMiddle && MathF.Abs(s) < 1.2f)
                continue;
            var at = along * s + outward * (offset + 0.04f) + new Vector3(0f, y, 0f);
            var size = along == Vector3.UnitX ? new Vector3(1.1f, 1.3f, 0.08f) : new Vector3(0.08f, 1.3f, 1.1f);
            Shapes.Part(root, WindowName, PrimitiveShape.Box, at, size, WindowGlass, castShadows: false);
        }
    }

    /// <summary>A wall colour that stays the same for a building from run to run.</summary>
    private static int ColourIndex(string name)
    {
        int sum = 0;
        foreach (char c in name)
            sum = sum * 31 + c;
        return (int)((uint)sum % (uint)WallColours.Length);
    }
}
