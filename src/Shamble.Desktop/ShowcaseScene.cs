/*
 * Builds a demonstration street in a world and keeps its characters moving from clip to clip.
 * Register ties Build to a scene name, so that loading the scene runs it. Build sets the rendering
 * options, camera and lights, then has helpers make the solids, houses, fire, tent and crowd
 * before ShowcaseUi adds the interface. From then on each character's ClipCycler picks its clip
 * from the world clock and the Clips table, which Characters has already loaded into the
 * character's AnimationPlayer.
 */
using Shamble.Game.Templates;
using System.Numerics;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Particles;
using Shamble.Platform.Rendering;

namespace Shamble.Desktop;

/// <summary>
/// A small street that shows what the renderer and the UI can draw: ground, houses with lit
/// windows, animated characters cycling through their clips, a fire, an outlined box, a
/// see-through box, and labels, a button and a fill bar in both languages.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>Build index of the showcase, clear of the game's own scenes.</summary>
    public const int BuildIndex = 100;

    public const int DefaultCharacters = 6;
    public const int MaxCharacters = 5000;

    /// <summary>Clips every built character can play, each shown for a while in turn.</summary>
    internal static readonly (string Clip, float Length)[] Clips =
    [
        ("Idle", 2f), ("Walk", 1f), ("Run", 0.7f), ("Attack", 0.8f), ("Throw", 1f), ("Repair", 1f), ("BurnRun", 0.6f),
    ];

    /// <summary>
    /// Given out by index modulo the length. With 6 looks against 7 clips, a pairing of look and
    /// starting clip comes round again only after 42 characters; a seventh look would end that
    /// variety.
    /// </summary>
    private static readonly CharacterLook[] Looks =
    [
        new() { SkinColor = Color.FromBytes(120, 170, 90), ShirtColor = Color.FromBytes(90, 70, 60), Torn = true, ArmsForward = true, EyeGlow = Color.FromBytes(255, 60, 40), Height = 2.1f, Bulk = 1.2f },
        new() { ShirtColor = Color.FromBytes(180, 60, 50), Hat = HatKind.Cowboy, Held = HeldItem.Shotgun },
        new() { ShirtColor = Color.FromBytes(230, 150, 40), Hat = HatKind.HardHat },
        new() { SkinColor = Color.FromBytes(120, 170, 90), ShirtColor = Color.FromBytes(70, 90, 60), Hat = HatKind.Helmet, Armour = true },
        new() { SkinColor = Color.FromBytes(120, 170, 90), ShirtColor = Color.FromBytes(110, 60, 120), Hat = HatKind.Feathers, Held = HeldItem.Staff },
        new() { ShirtColor = Color.FromBytes(60, 120, 170), Held = HeldItem.Torch },
    ];

    public static void Register(World world, int characters)
    {
        // A second call for the same world keeps the first registration, with the character count
        // its closure captured, so a different count has no effect.
        if (world.Scenes.BuildIndexOf(Name) == null)
            world.Scenes.Register(BuildIndex, Name, w => Build(w, characters));
        CharacterPoses.Use(world);
    }

    public static void Build(World world, int characters)
    {
        var rendering = world.Rendering;
        rendering.Ambient = new Color(0.4f, 0.42f, 0.5f);
        rendering.Shadows = ShadowQuality.All;
        rendering.Grading.LookupIndex = 0;

        // Pulls the camera back with the square root of the count, because a crowd fills an area.
        // Up to 44 characters the floor of 6 holds and the distance is 16.6; 5000 characters give
        // about 80.
        float crowdRadius = MathF.Max(6f, MathF.Sqrt(Math.Max(characters, 1)) * 0.9f);
        var cameraObject = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Background = new Color(0.55f, 0.72f, 0.88f);
        float distance = 10f + crowdRadius * 1.1f;
        cameraObject.Transform.Position = new Vector3(0f, distance * 0.8f, -distance);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 1.5f));

        Sun(world, "Sun", new Vector3(50f, 35f, 0f), Color.FromBytes(255, 240, 215), 1.2f);
        Sun(world, "Sky light", new Vector3(30f, 220f, 0f), Color.FromBytes(120, 150, 255), 0.35f);

        Solid(world, "Ground", null, PrimitiveShape.Plane, Vector3.Zero, new Vector3(200f, 1f, 200f), new Material("Grass", Color.FromBytes(105, 140, 80)));
        var road = new Material("Road", Color.FromBytes(90, 90, 95));
        // Centred at 0.01 and 0.02 thick, the slab reaches from 0 to 0.02. Its top must clear the
        // ground plane at 0, as two surfaces at one height would flicker.
        Solid(world, "Road", null, PrimitiveShape.Box, new Vector3(0f, 0.01f, 2f), new Vector3(200f, 0.02f, 9f), road);

        House(world, new Vector3(-12f, 0f, 12f), new Vector3(7f, 7f, 6f), Color.FromBytes(200, 170, 140), Color.FromBytes(150, 60, 50));
        House(world, new Vector3(-3f, 0f, 13f), new Vector3(6f, 10f, 6f), Color.FromBytes(170, 180, 200), Color.FromBytes(70, 80, 110));
        House(world, new Vector3(8f, 0f, 12f), new Vector3(8f, 6f, 7f), Color.FromBytes(175, 105, 80), Color.FromBytes(80, 70, 65));

        var marked = Solid(world, "Marked crate", null, PrimitiveShape.Box, new Vector3(9f, 1f, 3f), new Vector3(2f, 2f, 2f), new Material("Crate", Color.FromBytes(170, 120, 60)));
        var outline = marked.AddComponent<Outline>();
        outline.Color = Color.Yellow;
        outline.Width = 4f;

        Solid(world, "Glass box", null, PrimitiveShape.Box, new Vector3(-8f, 1.25f, 3f), new Vector3(2.5f, 2.5f, 2.5f),
            new Material("Glass", new Color(0.4f, 0.7f, 1f, 0.35f)) { Transparent = true });
        Solid(world, "Behind the glass", null, PrimitiveShape.Sphere, new Vector3(-8f, 0.6f, 5f), new Vector3(1.2f, 1.2f, 1.2f), new Material("Red", Color.FromBytes(200, 40, 40)));
        Solid(world, "Pillar", null, PrimitiveShape.Cylinder, new Vector3(-5f, 1f, 7f), new Vector3(0.8f, 2f, 0.8f), new Material("Stone", Color.FromBytes(160, 160, 150)));
        Solid(world, "Cone", null, PrimitiveShape.Cone, new Vector3(5f, 0.5f, 7f), new Vector3(1f, 1f, 1f), new Material("Cone", Color.FromBytes(240, 120, 30)));
        Solid(world, "Capsule", null, PrimitiveShape.Capsule, new Vector3(6.5f, 1f, 7f), new Vector3(1.5f, 2f, 1.5f), new Material("Capsule", Color.FromBytes(90, 160, 200)));

        Campfire(world, new Vector3(-3f, 0f, 6.5f));
        Tent(world, new Vector3(-0.5f, 0f, 7.5f));
        Characters(world, characters);
        ShowcaseUi.Build(world);
    }

    private static void Sun(World world, string name, Vector3 euler, Color color, float intensity)
    {
        var obj = new GameObject(world, name);
        obj.Transform.Rotation = GameMath.Euler(euler);
        var light = obj.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
    }

    private static GameObject Solid(World world, string name, Transform? parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material)
    {
        var obj = new GameObject(world, name, parent);
        // With a parent, the position is an offset from it, which lets House give its parts in the
        // house's own coordinates; without one it is a place in the world. The scale is local
        // either way.
        if (parent == null)
            obj.Transform.Position = position;
        else
            obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
        return obj;
    }

    /// <summary>A box with a roof and rows of lit windows on its front.</summary>
    private static void House(World world, Vector3 at, Vector3 size, Color wall, Color roof)
    {
        var house = new GameObject(world, "House");
        house.Transform.Position = at;
        Solid(world, "Walls", house.Transform, PrimitiveShape.Box, new Vector3(0f, size.Y / 2f, 0f), size, new Material("Wall", wall));
        // Half the roof's thickness is added to the wall height so that it rests on the walls; the
        // extra 0.4 overhangs by 0.2 on each side.
        Solid(world, "Roof", house.Transform, PrimitiveShape.Box, new Vector3(0f, size.Y + 0.25f, 0f), new Vector3(size.X + 0.4f, 0.5f, size.Z + 0.4f), new Material("Roof", roof));
        var glass = new Material("Window", Color.FromBytes(255, 220, 130)) { Emission = Color.FromBytes(150, 110, 40) };
        // One column per 2 units of width and one floor per 2.5 of height, rounded down but at
        // least one: a front 7 wide and 7 high gets 3 columns and 2 floors.
        int columns = Math.Max(1, (int)(size.X / 2f));
        int floors = Math.Max(1, (int)(size.Y / 2.5f));
        for (int floor = 0; floor < floors; floor++)
            for (int column = 0; column < columns; column++)
            {
                // Takes the middle of each equal column, measured from the house's centre: a width
                // of 7 with 3 columns gives about -2.33, 0 and 2.33.
                float x = (column + 0.5f) * size.X / columns - size.X / 2f;
                float y = 1.4f + floor * 2.5f;
                Solid(world, "Window", house.Transform, PrimitiveShape.Box, new Vector3(x, y, -size.Z / 2f - 0.03f), new Vector3(0.9f, 1.1f, 0.06f), glass);
            }
    }

    /// <summary>A four-sided tent from a custom mesh (flat-shaded: each face has its own vertices).</summary>
    private static void Tent(World world, Vector3 at)
    {
        var apex = new Vector3(0f, 1.4f, 0f);
        Vector3[] corners = [new(-1f, 0f, -1f), new(1f, 0f, -1f), new(1f, 0f, 1f), new(-1f, 0f, 1f)];
        var vertices = new Vector3[12];
        var triangles = new int[12];
        for (int side = 0; side < 4; side++)
        {
            // The order corner, apex, next corner decides which way the face points. For side 0
            // the cross product of the edges leaving the first corner is (0, 2, -2.8), up and
            // outwards; swapping two vertices would turn it inwards. The modulo joins the last
            // corner to the first.
            vertices[side * 3] = corners[side];
            vertices[side * 3 + 1] = apex;
            vertices[side * 3 + 2] = corners[(side + 1) % 4];
            for (int k = 0; k < 3; k++)
                triangles[side * 3 + k] = side * 3 + k;
        }
        var mesh = new Shamble.Platform.Rendering.Mesh { Name = "Tent", Vertices = vertices, Triangles = triangles };
        mesh.RecalculateNormals();
        var tent = new GameObject(world, "Tent");
        tent.Transform.Position = at;
        var renderer = tent.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material("Canvas", Color.FromBytes(200, 185, 120));
    }

    private static void Campfire(World world, Vector3 at)
    {
        var wood = new Material("Logs", Color.FromBytes(100, 65, 35));
        for (int i = 0; i < 3; i++)
        {
            var log = Solid(world, "Log", null, PrimitiveShape.Cylinder, at + new Vector3(0f, 0.12f, 0f), new Vector3(0.2f, 1.1f, 0.2f), wood);
            // The 90 degree tilt lays the upright cylinder down; turns of 0, 60 and 120 degrees
            // then spread the three logs into a star with six even ends.
            log.Transform.Rotation = GameMath.Euler(90f, i * 60f, 0f);
        }
        var fire = new GameObject(world, "Fire FX");
        fire.Transform.Position = at + new Vector3(0f, 0.2f, 0f);
        var flames = ParticleEffects.AddFire(fire);
        flames.StartSize = 0.6f; // a showcase fire, seen from afar
        flames.RateOverTime = 50f;
    }

    /// <summary>Characters in rows on the road, each cycling through the clips from a different one.</summary>
    private static void Characters(World world, int count)
    {
        // Doubling the count under the root makes the block about twice as wide as it is deep: 6
        // characters stand 4 to a row in 2 rows, 5000 stand 100 to a row in 50.
        int perRow = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count * 2f)));
        float spacing = count <= 12 ? 2.2f : 1.1f;
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow;
            int column = i % perRow;
            var root = new GameObject(world, "Character");
            // Centres a full row on x = 0: 4 to a row at spacing 2.2 gives -3.3, -1.1, 1.1 and
            // 3.3. Later rows step towards the camera, from z = 1 to -1.2 and on.
            root.Transform.Position = new Vector3((column - (perRow - 1) / 2f) * spacing, 0f, 1f - row * spacing);
            // Scatters the headings by -30 to 29 degrees around 180, the same on each run: the
            // first three are 150, 187 and 164.
            root.Transform.Rotation = GameMath.Yaw(180f + (i * 37 % 60 - 30));
            var player = root.AddComponent<AnimationPlayer>();
            // Looped because each clip is shorter than SecondsPerClip and would otherwise end
            // before its turn does. ClipCycler plays the clips by these names, so the whole table
            // is added.
            foreach (var (clip, length) in Clips)
                player.AddClip(clip, length, loop: true);
            CharacterBuilder.Build(root, Looks[i % Looks.Length]);
            root.AddComponent<ClipCycler>().First = i;
        }
    }
}

/// <summary>Plays each of the showcase's clips in turn on the character's clip player.</summary>
public sealed class ClipCycler : Behaviour
{
    public const float SecondsPerClip = 2.5f;

    private AnimationPlayer? _player;
    /// <summary>
    /// No index equals -1, so the first Update with a player starts a clip.
    /// </summary>
    private int _clip = -1;

    /// <summary>
    /// Offset into the clip table. It may exceed the table's length, but must not be negative,
    /// since the remainder in Update could then be a negative index.
    /// </summary>
    public int First { get; set; }

    public override void Start() => _player = GetComponent<AnimationPlayer>();

    public override void Update()
    {
        if (_player == null)
            return;
        var clips = ShowcaseScene.Clips;
        // Read from the world clock, not counted per character, so the whole crowd changes clip
        // together. With First at 2 and 6 seconds gone, 6 / 2.5 truncates to 2 and (2 + 2) % 7
        // picks entry 4, Throw.
        int clip = (First + (int)(World.Clock.Time / SecondsPerClip)) % clips.Length;
        if (clip == _clip)
            return;
        _clip = clip;
        _player.CrossFade(clips[clip].Clip, 0.25f);
    }
}
