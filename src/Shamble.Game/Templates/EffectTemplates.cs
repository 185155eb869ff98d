using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Templates;

/// <summary>
/// The short-lived effects of fights and collapses, each a particle burst that ends by itself;
/// all but the body parts are reused (a fire or an explosion, which has a volume, as a unit is:
/// after a rest, numbered and seeded anew), so a fight's sparks, blood and fires cost nothing
/// once the game has warmed up:
/// <list type="bullet">
/// <item><see cref="Blood"/> — a bite's spray with a pool left on the ground (the leader's and the minions' BloodSplashEffect).</item>
/// <item><see cref="SlowBlood"/> — the dark pool a burnt zombie leaves.</item>
/// <item><see cref="Hit"/> — the spark of a bite at body height (HitEffect).</item>
/// <item><see cref="Death"/> — the puff of dust where a body falls or disappears (DeadEffect).</item>
/// <item><see cref="BodyParts"/> — a dead zombie's loose head, arms and legs thrown by <see cref="ZombieDead"/>, with gravity bodies.</item>
/// <item><see cref="SmokePuff"/> — one rising puff of dust.</item>
/// <item><see cref="CollapseSmoke"/> — builds a building's collapse smoke group: three emitters that play when it falls.</item>
/// </list>
/// </summary>
public static class EffectTemplates
{
    private static readonly Material BloodPool = Shapes.Flat("BloodPool", 96, 8, 10);
    private static readonly Material BurntPool = Shapes.Flat("BurntPool", 45, 20, 15);
    private static readonly Material ZombieSkin = Shapes.Flat("ZombieSkin", 112, 160, 88);
    private static readonly Material TornCloth = Shapes.Flat("TornCloth", 86, 70, 104);

    private static readonly Color BloodRed = Color.FromBytes(170, 14, 14);
    private static readonly Color Dust = Color.FromBytes(150, 140, 128);

    public static readonly Template Blood = new("BloodSplash", root =>
    {
        Burst(root, "Spray", count: 18, lifetime: 0.5f, speed: 2.5f, size: 0.12f, spread: 50f, gravity: 1f,
            new Gradient((0f, BloodRed), (1f, BloodRed.WithAlpha(0f))), forward: Vector3.UnitY);
        Pool(root, BloodPool, 0.9f);
    }) { Reused = true, Lifetime = 6f };

    public static readonly Template SlowBlood = new("SlowBloodSplash", root =>
    {
        Pool(root, BurntPool, 1.1f);
    }) { Reused = true, Lifetime = 8f };

    /// <summary>
    /// Burnt pools made when the city loads: one for each minion of a wave of torches that sets a
    /// street of them alight, since each pool lies for 8 s and a wave ends within that time.
    /// </summary>
    private const int SlowBloodAhead = 192;

    /// <summary>
    /// Blood splashes and bite sparks made when the city loads: a pool lies 6 s, so a horde of
    /// thousands biting its way through a crowd keeps a hundred and more at once; sparks last 1 s,
    /// and the puffs of dust where bodies fall (left out when many fall at once) 2 s.
    /// </summary>
    private const int BloodAhead = 160;
    private const int HitsAhead = 32;

    /// <summary>
    /// Particle pools made when the city loads, for the flames (about 20 particles alive at once)
    /// and the smoke (about 15) of a street of burning minions, with the sprays, puffs and sparks
    /// of the fight around them, which take pools of the same two sizes.
    /// </summary>
    private const int ParticlePoolsAhead = 256;

    /// <summary>
    /// Pools for the clouds and the dust of buildings coming down (up to 60 particles each), made
    /// when the city loads: a blast or a siege can bring several down within seconds.
    /// </summary>
    private const int CollapseParticles = 60;
    private const int CollapsePoolsAhead = 16;

    /// <summary>
    /// Torch fires made when the city loads: a fire burns two seconds and rests a quarter of one,
    /// and the first big wave of torches lights more of them at once than any moment before it.
    /// </summary>
    private const int FiresAhead = 24;

    /// <summary>
    /// Makes ahead what a street of burning minions and a crowd bitten around them would
    /// otherwise build in the thick of the fight: torch fires, burnt pools, blood splashes, bite
    /// sparks, the particle pools of the flames, the smoke and the sprays, and the burning's
    /// delayed calls.
    /// </summary>
    public static void PrepareFor(World world)
    {
        world.Prepare(Fire, FiresAhead);
        world.Prepare(SlowBlood, SlowBloodAhead);
        world.Prepare(Blood, BloodAhead);
        world.Prepare(Hit, HitsAhead);
        world.Prepare(Death, HitsAhead / 2);
        world.Particles.PreparePools(particles: 20, pools: ParticlePoolsAhead);
        world.Particles.PreparePools(particles: 15, pools: ParticlePoolsAhead);
        world.Particles.PreparePools(particles: CollapseParticles, pools: CollapsePoolsAhead);
        world.PrepareDelayedCalls(ParticlePoolsAhead); // each burning minion turns every second
    }

    public static readonly Template Hit = new("HitEffect", root =>
    {
        Burst(root, "Sparks", count: 12, lifetime: 0.25f, speed: 4f, size: 0.08f, spread: 70f, gravity: 0.5f,
            new Gradient((0f, Color.White), (0.3f, BloodRed), (1f, BloodRed.WithAlpha(0f))), forward: Vector3.UnitY);
    }) { Reused = true, Lifetime = 1f };

    public static readonly Template Death = new("DeadEffect", root =>
    {
        var dust = Color.FromBytes(140, 136, 110);
        Burst(root, "Puff", count: 24, lifetime: 0.8f, speed: 1.5f, size: 0.35f, spread: 80f, gravity: -0.2f,
            new Gradient((0f, dust), (1f, dust.WithAlpha(0f))), forward: Vector3.UnitY, sizeEnd: 2f);
    }) { Reused = true, Lifetime = 2f };

    public static readonly Template BodyParts = new("ZombieBodyParts", root =>
    {
        Part(root, "Head", PrimitiveShape.Sphere, new Vector3(0f, 1.6f, 0f), new Vector3(0.35f), ZombieSkin);
        Part(root, "Chest", PrimitiveShape.Box, new Vector3(0f, 1.1f, 0f), new Vector3(0.5f, 0.6f, 0.3f), TornCloth);
        Part(root, "LeftArm", PrimitiveShape.Box, new Vector3(-0.4f, 1.1f, 0f), new Vector3(0.15f, 0.55f, 0.15f), ZombieSkin);
        Part(root, "RightArm", PrimitiveShape.Box, new Vector3(0.4f, 1.1f, 0f), new Vector3(0.15f, 0.55f, 0.15f), ZombieSkin);
        Part(root, "LeftLeg", PrimitiveShape.Box, new Vector3(-0.15f, 0.4f, 0f), new Vector3(0.18f, 0.7f, 0.18f), TornCloth);
        Part(root, "RightLeg", PrimitiveShape.Box, new Vector3(0.15f, 0.4f, 0f), new Vector3(0.18f, 0.7f, 0.18f), TornCloth);
        var burst = root.AddComponent<ZombieDead>();
        burst.Direction = new Vector3(2.5f, 4f, 2.5f);
        burst.Force = 1.2f;
        root.World.Destroy(root, 4f);
    });

    public static readonly Template SmokePuff = new("BuildingSmoke", root =>
    {
        Burst(root, "Dust", count: 6, lifetime: 1.5f, speed: 1f, size: 0.8f, spread: 30f, gravity: -0.1f,
            new Gradient((0f, Dust), (1f, Dust.WithAlpha(0f))), forward: Vector3.UnitY, sizeEnd: 2.5f);
    }) { Reused = true, Lifetime = 2f };

    /// <summary>
    /// A building's collapse smoke: a group at the scene's root (not under the building, which is
    /// switched off when it falls) whose direct children each carry one emitter, waiting to play.
    /// </summary>
    public static GameObject CollapseSmoke(World world, string name, float footprint)
    {
        var group = new GameObject(world, name);
        var grey = Color.FromBytes(120, 115, 110);
        Waiting(Burst(group, "Cloud", count: 60, lifetime: 2.5f, speed: 3f, size: footprint * 0.15f, spread: 75f, gravity: -0.05f,
            new Gradient((0f, grey), (1f, grey.WithAlpha(0f))), forward: Vector3.UnitY, sizeEnd: 3f));
        Waiting(Burst(group, "Dust", count: 40, lifetime: 1.8f, speed: 6f, size: 0.6f, spread: 88f, gravity: 0.3f,
            new Gradient((0f, Dust), (1f, Dust.WithAlpha(0f))), forward: Vector3.UnitY, sizeEnd: 2f));
        Waiting(Burst(group, "Debris", count: 30, lifetime: 1.2f, speed: 7f, size: 0.25f, spread: 60f, gravity: 2f,
            new Gradient((0f, Color.FromBytes(90, 80, 70)), (1f, Color.FromBytes(90, 80, 70))), forward: Vector3.UnitY));
        return group;
    }

    /// <summary>A looping plume over a rooftop effect.</summary>
    public static ParticleEmitter Plume(GameObject parent, string name, Color color)
    {
        var plume = new GameObject(parent.World, name, parent.Transform);
        plume.Transform.LocalRotation = RotationTo(Vector3.UnitY);
        var emitter = plume.AddComponent<ParticleEmitter>();
        emitter.Loop = true;
        emitter.RateOverTime = 4f;
        emitter.StartLifetime = 2.5f;
        emitter.StartSpeed = 1.2f;
        emitter.StartSize = 0.5f;
        emitter.Spread = 12f;
        emitter.GravityModifier = -0.05f;
        emitter.SizeOverLifeEnd = 3f;
        emitter.ColorOverLife = new Gradient((0f, color), (1f, color.WithAlpha(0f)));
        return emitter;
    }

    private static readonly Color FireOrange = Color.FromBytes(255, 150, 40);
    private static readonly Color FireYellow = Color.FromBytes(255, 220, 90);
    private static readonly Color Soot = Color.FromBytes(60, 52, 48);

    /// <summary>Radius of a torch's fire on the ground.</summary>
    public const float FireRadius = 1.5f;

    /// <summary>Radius of a dynamite explosion.</summary>
    public const float BlastRadius = 2.5f;

    /// <summary>A torch's fire where it lands: it flares up, burning the zombies it catches, and the flames lick on for two seconds.</summary>
    public static readonly Template Fire = new("TorchFire", root =>
    {
        Blast(root, FireRadius, explodes: false, triggerLife: 0.3f);
        var flames = Burst(root, "Flames", count: 10, lifetime: 0.7f, speed: 2f, size: 0.5f, spread: 25f, gravity: -0.3f,
            new Gradient((0f, FireYellow), (0.5f, FireOrange), (1f, FireOrange.WithAlpha(0f))), forward: Vector3.UnitY, sizeEnd: 0.2f);
        flames.Loop = true;
        flames.Duration = 2f;
        flames.RateOverTime = 30f;
        Pool(root, BurntPool, FireRadius * 1.2f);
    }) { Reused = true, Rest = BlastRest, Renew = RenewBlast };

    /// <summary>A stick of dynamite going off: a ball of fire, a cloud of soot and a scorch mark.</summary>
    public static readonly Template Explosion = new("DynamiteExplosion", root =>
    {
        Blast(root, BlastRadius, explodes: true, triggerLife: 0.3f);
        Burst(root, "Fireball", count: 40, lifetime: 0.6f, speed: 9f, size: 1.1f, spread: 180f, gravity: 0f,
            new Gradient((0f, FireYellow), (0.4f, FireOrange), (1f, FireOrange.WithAlpha(0f))), forward: Vector3.UnitY, sizeEnd: 2.2f);
        Burst(root, "Soot", count: 24, lifetime: 1.8f, speed: 3f, size: 1.4f, spread: 60f, gravity: -0.15f,
            new Gradient((0f, Soot), (1f, Soot.WithAlpha(0f))), forward: Vector3.UnitY, sizeEnd: 3.5f);
        Pool(root, BurntPool, BlastRadius * 1.1f);
    }) { Reused = true, Rest = BlastRest, Renew = RenewBlast };

    /// <summary>
    /// Seconds a fire or an explosion that has gone rests before it comes back as the next one:
    /// a physics step and a frame, many times over, so its volume's leave reports have gone out
    /// and nobody still sees its last life.
    /// </summary>
    public const float BlastRest = 0.25f;

    private static void RenewBlast(GameObject root) => root.GetComponent<Townsfolk.TorchlightExplosion>()!.ClearLife();

    /// <summary>The machine gunner's fallen gun blowing up: fire and soot, harmless.</summary>
    public static readonly Template GunBlast = new("MinigunDeath", root =>
    {
        Burst(root, "Fireball", count: 20, lifetime: 0.5f, speed: 5f, size: 0.7f, spread: 180f, gravity: 0f,
            new Gradient((0f, FireYellow), (0.4f, FireOrange), (1f, FireOrange.WithAlpha(0f))), forward: Vector3.UnitY, sizeEnd: 1.6f);
        Burst(root, "Soot", count: 12, lifetime: 1.4f, speed: 2f, size: 0.9f, spread: 50f, gravity: -0.15f,
            new Gradient((0f, Soot), (1f, Soot.WithAlpha(0f))), forward: Vector3.UnitY, sizeEnd: 2.5f);
    }) { Reused = true, Lifetime = 2f };

    /// <summary>The volume of a fire or an explosion: a trigger ball on a body that only reports, so it meets buildings too.</summary>
    private static void Blast(GameObject root, float radius, bool explodes, float triggerLife)
    {
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Volumes.TriggerSphere(root, radius, new Vector3(0f, 1f, 0f));
        var blast = root.AddComponent<Townsfolk.TorchlightExplosion>();
        blast.CanExplode = explodes;
        blast.TriggerLife = triggerLife;
    }

    private static ParticleEmitter Burst(GameObject parent, string name, int count, float lifetime, float speed, float size,
        float spread, float gravity, Gradient colour, Vector3 forward, float sizeEnd = 0.5f)
    {
        var holder = new GameObject(parent.World, name, parent.Transform);
        holder.Transform.LocalRotation = RotationTo(forward);
        var emitter = holder.AddComponent<ParticleEmitter>();
        emitter.Loop = false;
        emitter.RateOverTime = 0f;
        emitter.Duration = lifetime;
        emitter.AddBurst(0f, count);
        emitter.StartLifetime = lifetime;
        emitter.StartSpeed = speed;
        emitter.StartSize = size;
        emitter.Spread = spread;
        emitter.GravityModifier = gravity;
        emitter.ColorOverLife = colour;
        emitter.SizeOverLifeEnd = sizeEnd;
        emitter.Shape = ParticleShape.Cone;
        return emitter;
    }

    private static void Waiting(ParticleEmitter emitter) => emitter.PlayOnAwake = false;

    /// <summary>Emitters fly along their forward; this turns forward (+Z) onto <paramref name="direction"/>.</summary>
    private static Quaternion RotationTo(Vector3 direction) => GameMath.LookRotation(direction, Vector3.UnitZ);

    /// <summary>A splash on the ground: a large stain with a smaller one run off to its side.</summary>
    private static void Pool(GameObject root, Material material, float diameter)
    {
        Shapes.Part(root, "Pool", PrimitiveShape.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(diameter, 0.02f, diameter * 0.8f), material, castShadows: false);
        Shapes.Part(root, "Drop", PrimitiveShape.Cylinder, new Vector3(diameter * 0.45f, 0.012f, diameter * 0.2f), new Vector3(diameter * 0.35f, 0.02f, diameter * 0.3f), material, castShadows: false);
    }

    private static void Part(GameObject root, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Material material)
    {
        var part = new GameObject(root.World, name, root.Transform);
        part.Transform.LocalPosition = at;
        Shapes.Part(part, "Mesh", shape, Vector3.Zero, size, material);
        var body = part.AddComponent<Rigidbody>();
        body.UseGravity = true;
        body.Mass = 1f;
        var volume = part.AddComponent<BoxCollider>();
        volume.Size = size;
    }
}
