/*
 * Configures emitters that start by themselves, since PlayOnAwake is left on, at their first
 * advance while active. Fire and smoke set a steady rate and keep looping; the other effects go
 * through Burst, which fires once, and some then override its values. Each call adds another
 * emitter to the object and returns it, so callers can still change settings before it first
 * advances.
 */
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Particles;

/// <summary>
/// The game's particle looks, set up on a new emitter: fire and smoke that burn on, and the
/// one-off bursts of blood, sparks, dust and explosions. Templates add the emitter and then tune
/// what differs.
/// </summary>
public static class ParticleEffects
{
    public static ParticleEmitter AddFire(GameObject obj)
    {
        var e = obj.AddComponent<ParticleEmitter>();
        e.Direction = System.Numerics.Vector3.UnitY; // flames go up
        e.Shape = ParticleShape.Cone;
        e.Radius = 0.3f;
        e.Spread = 12f;
        // At 30 a second living about 0.7 s, some 21 particles are alive at once, far below the
        // default pool limit.
        e.RateOverTime = 30f;
        e.StartLifetime = 0.7f;
        e.StartVariation = 0.3f;
        e.StartSpeed = 1.6f;
        e.StartSize = 0.35f;
        e.SizeOverLifeEnd = 0.2f;
        // A negative share of gravity speeds the flames gently against the pull.
        e.GravityModifier = -0.05f;
        e.ColorOverLife = new Gradient((0f, new Color(1f, 0.9f, 0.3f)), (0.4f, new Color(1f, 0.45f, 0.05f)), (1f, new Color(0.5f, 0.1f, 0f, 0f)));
        return e;
    }

    public static ParticleEmitter AddSmoke(GameObject obj)
    {
        var e = obj.AddComponent<ParticleEmitter>();
        // The axis is in the emitter's own space, so a tilted object tilts the plume.
        e.Direction = System.Numerics.Vector3.UnitY;
        e.Shape = ParticleShape.Cone;
        e.Radius = 0.5f;
        e.Spread = 15f;
        e.RateOverTime = 8f;
        e.StartLifetime = 3f;
        e.StartVariation = 0.3f;
        e.StartSpeed = 1.2f;
        e.StartSize = 0.6f;
        // Puffs swell from about 0.6 to 1.8 while drag slows them and alpha fades to zero.
        e.SizeOverLifeEnd = 3f;
        e.Drag = 0.2f;
        e.ColorOverLife = new Gradient((0f, new Color(0.3f, 0.3f, 0.3f, 0.7f)), (1f, new Color(0.55f, 0.55f, 0.55f, 0f)));
        return e;
    }

    public static ParticleEmitter AddBlood(GameObject obj) =>
        Burst(obj, 14, speed: 3f, lifetime: 0.6f, size: 0.12f, gravity: 1f,
            new Gradient((0f, Color.FromBytes(170, 10, 10)), (1f, Color.FromBytes(90, 0, 0, 0))));

    public static ParticleEmitter AddSparks(GameObject obj) =>
        Burst(obj, 20, speed: 6f, lifetime: 0.35f, size: 0.06f, gravity: 0.6f,
            new Gradient((0f, new Color(1f, 0.95f, 0.6f)), (1f, new Color(1f, 0.5f, 0.1f, 0f))));

    /// <summary>Dust and rubble of a collapsing building.</summary>
    public static ParticleEmitter AddDust(GameObject obj)
    {
        var e = Burst(obj, 40, speed: 3f, lifetime: 2f, size: 1.2f, gravity: 0.05f,
            new Gradient((0f, new Color(0.6f, 0.55f, 0.45f, 0.8f)), (1f, new Color(0.7f, 0.65f, 0.55f, 0f))));
        e.Shape = ParticleShape.Sphere;
        e.Radius = 2f;
        // These must follow Burst, which sets a 0.1 radius and shrinks particles to half size.
        e.SizeOverLifeEnd = 2.5f;
        e.Drag = 0.8f;
        return e;
    }

    public static ParticleEmitter AddExplosion(GameObject obj)
    {
        // The third key turns the fireball to grey smoke at 60% of life, about 0.48 s in.
        var e = Burst(obj, 60, speed: 8f, lifetime: 0.8f, size: 0.7f, gravity: 0.1f,
            new Gradient((0f, new Color(1f, 0.95f, 0.6f)), (0.25f, new Color(1f, 0.5f, 0.1f)), (0.6f, new Color(0.3f, 0.25f, 0.2f, 0.7f)), (1f, new Color(0.2f, 0.2f, 0.2f, 0f))));
        e.SizeOverLifeEnd = 2f;
        e.Drag = 1.5f;
        return e;
    }

    /// <summary>A single burst flying out in every direction, then done.</summary>
    private static ParticleEmitter Burst(GameObject obj, int count, float speed, float lifetime, float size, float gravity, Gradient colour)
    {
        var e = obj.AddComponent<ParticleEmitter>();
        e.Loop = false;
        e.Duration = 0.1f;
        // The default rate of 10 would add a stray particle during the 0.1 s cycle.
        e.RateOverTime = 0f;
        // Time 0 still fires because the first step after Play includes its start.
        e.AddBurst(0f, count);
        e.Shape = ParticleShape.Sphere;
        e.Radius = 0.1f;
        e.StartSpeed = speed;
        e.StartLifetime = lifetime;
        // A 0.6 s lifetime, for example, lands between 0.36 and 0.84 s; speed and size vary alike.
        e.StartVariation = 0.4f;
        e.StartSize = size;
        e.SizeOverLifeEnd = 0.5f;
        e.GravityModifier = gravity;
        e.ColorOverLife = colour;
        return e;
    }
}
