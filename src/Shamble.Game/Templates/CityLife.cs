using System.Numerics;
using Shamble.Game.City;
using Shamble.Platform.Audio;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Particles;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Templates;

/// <summary>
/// The city's background life: campfires, birds, carts, and the looks of night (the lit window,
/// the colours of the sky and the lights over the cycle).
/// </summary>
public static class CityLife
{
    // ---- Night and day ----

    /// <summary>A lit window: warm glass that glows by itself.</summary>
    public static readonly Material LitWindow = new("WindowLit", Color.FromBytes(255, 214, 130)) { Emission = Color.FromBytes(230, 170, 80) };

    /// <summary>
    /// The sun's and the moon's colour over the cycle (0 to 1). The day span is 0.03 to 0.15; the
    /// colours run from dawn at the wrap through full day, dusk just after 0.15, and a long blue
    /// night.
    /// </summary>
    public static Gradient SunColour() => new(
        (0.00f, new Color(0.95f, 0.7f, 0.55f)),
        (0.03f, new Color(1f, 0.96f, 0.88f)),
        (0.14f, new Color(1f, 0.9f, 0.76f)),
        (0.19f, new Color(0.85f, 0.45f, 0.3f)),
        (0.26f, new Color(0.16f, 0.19f, 0.34f)),
        (0.90f, new Color(0.16f, 0.19f, 0.34f)),
        (0.97f, new Color(0.7f, 0.5f, 0.5f)),
        (1.00f, new Color(0.95f, 0.7f, 0.55f)));

    /// <summary>The light that reaches everywhere: bright by day, moonlit blue at night, so the horde stays readable.</summary>
    public static Gradient AmbientColour() => new(
        (0.00f, new Color(0.36f, 0.34f, 0.38f)),
        (0.03f, new Color(0.42f, 0.42f, 0.47f)),
        (0.14f, new Color(0.42f, 0.41f, 0.45f)),
        (0.20f, new Color(0.34f, 0.3f, 0.36f)),
        (0.27f, new Color(0.19f, 0.21f, 0.34f)),
        (0.90f, new Color(0.19f, 0.21f, 0.34f)),
        (1.00f, new Color(0.36f, 0.34f, 0.38f)));

    /// <summary>The sky (and the haze in the distance).</summary>
    public static Gradient SkyColour() => new(
        (0.00f, new Color(0.85f, 0.62f, 0.5f)),
        (0.03f, new Color(0.55f, 0.72f, 0.88f)),
        (0.14f, new Color(0.6f, 0.7f, 0.82f)),
        (0.19f, new Color(0.78f, 0.46f, 0.34f)),
        (0.27f, new Color(0.04f, 0.05f, 0.11f)),
        (0.90f, new Color(0.04f, 0.05f, 0.11f)),
        (0.97f, new Color(0.45f, 0.35f, 0.4f)),
        (1.00f, new Color(0.85f, 0.62f, 0.5f)));

    /// <summary>The warm pool of light round a flame (torches, campfires).</summary>
    public static Light FlameLight(GameObject holder, float intensity, float range)
    {
        var light = holder.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.62f, 0.3f);
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }

    // ---- Campfire ----

    private static readonly Material Stone = Shapes.Flat("FireStone", 120, 116, 110);
    private static readonly Material Log = Shapes.Flat("FireLog", 96, 62, 38);
    private static readonly Material Ash = Shapes.Flat("FireAsh", 54, 48, 44);

    /// <summary>
    /// A ring of stones round crossed logs, flames with smoke as their first child, a glow and a
    /// crackle. It has no volume of its own: a volume in the squares, even one that nobody
    /// notices, reorders the physics' reports and sends seeded runs another way.
    /// </summary>
    public static readonly Template Campfire = new("Campfire", root =>
    {
        Shapes.Part(root, "Ash", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.4f, 0.04f, 1.4f), Ash, castShadows: false);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Shapes.Part(root, "Stone", PrimitiveShape.Sphere, new Vector3(0.8f * MathF.Cos(a), 0.1f, 0.8f * MathF.Sin(a)), new Vector3(0.35f, 0.22f, 0.3f), Stone);
        }
        for (int i = 0; i < 3; i++)
        {
            var log = Shapes.Part(root, "Log", PrimitiveShape.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.14f, 0.5f, 0.14f), Log);
            log.Transform.LocalRotation = GameMath.Yaw(i * 60f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        }

        var fire = new GameObject(root.World, "Flames", root.Transform);
        fire.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        fire.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var flames = fire.AddComponent<ParticleEmitter>();
        flames.Loop = true;
        flames.RateOverTime = 30f;
        flames.StartLifetime = 0.7f;
        flames.StartSpeed = 1.6f;
        flames.StartSize = 0.45f;
        flames.Spread = 18f;
        flames.SizeOverLifeEnd = 0.3f;
        flames.ColorOverLife = new Gradient((0f, Color.FromBytes(255, 210, 90)), (0.5f, Color.FromBytes(240, 110, 30)), (1f, Color.FromBytes(160, 40, 10).WithAlpha(0f)));
        var smoke = new GameObject(root.World, "Smoke", fire.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 0f, 0.9f);
        var puffs = smoke.AddComponent<ParticleEmitter>();
        puffs.Loop = true;
        puffs.RateOverTime = 5f;
        puffs.StartLifetime = 2.4f;
        puffs.StartSpeed = 1.1f;
        puffs.StartSize = 0.5f;
        puffs.SizeOverLifeEnd = 3f;
        puffs.GravityModifier = -0.04f;
        puffs.ColorOverLife = new Gradient((0f, Color.FromBytes(70, 66, 62).WithAlpha(0.6f)), (1f, Color.FromBytes(70, 66, 62).WithAlpha(0f)));

        var glow = new GameObject(root.World, "Glow", root.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);

        var crackle = root.AddComponent<AudioSource>();
        crackle.Clip = GeneratedClips.Campfire;
        crackle.Loop = true;
        crackle.Spatial = true;
        crackle.MinDistance = 6f;
        crackle.MaxDistance = 30f;
        crackle.Volume = 0.5f;
        crackle.Group = AudioGroup.Ambience;

        var campfire = root.AddComponent<Campfire>();
        campfire.Flames = flames;
        campfire.Glow = FlameLight(glow, campfire.GlowIntensity, 9f);
        campfire.Crackle = crackle;
    });

    // ---- Birds ----

    private static readonly Material Feathers = Shapes.Flat("Feathers", 40, 38, 44);

    /// <summary>A dark bird with spread wings, flying level along its forward; one that has flown off flies again as the next.</summary>
    public static readonly Template Bird = new("Bird", root =>
    {
        Shapes.Part(root, "Body", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.22f, 0.18f, 0.5f), Feathers, castShadows: false);
        Shapes.Part(root, "WingL", PrimitiveShape.Box, new Vector3(-0.38f, 0.03f, 0f), new Vector3(0.6f, 0.03f, 0.22f), Feathers, castShadows: false)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
        Shapes.Part(root, "WingR", PrimitiveShape.Box, new Vector3(0.38f, 0.03f, 0f), new Vector3(0.6f, 0.03f, 0.22f), Feathers, castShadows: false)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f);
        root.AddComponent<Bird>().Speed = 7f;
        root.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
    }) { Reused = true, Rest = BirdRest, Renew = static _ => { } };

    /// <summary>Seconds a bird that has flown off rests before it crosses the sky again: a frame, many times over.</summary>
    public const float BirdRest = 0.25f;

    /// <summary>Birds made when the city loads: one sets off every ten seconds and flies for fifteen, so two are in the sky at most.</summary>
    private const int BirdsAhead = 2;

    /// <summary>Makes ahead the birds of the city's sky.</summary>
    public static void PrepareFor(World world) => world.Prepare(Bird, BirdsAhead);

    // ---- Carts ----

    private static readonly Material CartWood = Shapes.Flat("CartWood", 150, 104, 62);
    private static readonly Material Wheel = Shapes.Flat("Wheel", 60, 44, 30);
    private static readonly Material Horse = Shapes.Flat("Horse", 120, 78, 48);
    private static readonly Material Canvas = Shapes.Flat("Canvas", 226, 218, 196);

    /// <summary>A horse drawing a covered cart, facing +Z, with a lantern that glows at night.</summary>
    public static readonly Template Cart = new("Cart", root =>
    {
        Shapes.Part(root, "Bed", PrimitiveShape.Box, new Vector3(0f, 0.9f, -1f), new Vector3(1.5f, 0.3f, 2.6f), CartWood);
        Shapes.Part(root, "Cover", PrimitiveShape.Cylinder, new Vector3(0f, 1.5f, -1f), new Vector3(1.4f, 2.4f, 1.2f), Canvas)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        foreach (float side in (ReadOnlySpan<float>)[-0.85f, 0.85f])
            foreach (float along in (ReadOnlySpan<float>)[-1.9f, -0.1f])
                Shapes.Part(root, "Wheel", PrimitiveShape.Cylinder, new Vector3(side, 0.45f, along), new Vector3(0.9f, 0.12f, 0.9f), Wheel)
                    .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Shapes.Part(root, "Horse", PrimitiveShape.Box, new Vector3(0f, 1.2f, 1.5f), new Vector3(0.6f, 0.7f, 1.6f), Horse);
        Shapes.Part(root, "Neck", PrimitiveShape.Box, new Vector3(0f, 1.75f, 2.35f), new Vector3(0.35f, 0.8f, 0.4f), Horse)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        foreach (float side in (ReadOnlySpan<float>)[-0.2f, 0.2f])
            foreach (float along in (ReadOnlySpan<float>)[0.9f, 2.1f])
                Shapes.Part(root, "Leg", PrimitiveShape.Box, new Vector3(side, 0.45f, along), new Vector3(0.14f, 0.9f, 0.14f), Horse);
        var lantern = Shapes.Part(root, "Lantern", PrimitiveShape.Sphere, new Vector3(0.7f, 1.5f, 0.3f), new Vector3(0.18f, 0.24f, 0.18f), LitWindow, castShadows: false);
        FlameLight(lantern, 0.9f, 6f);
    });
}
