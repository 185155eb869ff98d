using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Templates;

/// <summary>
/// The horde and its tuning: the ordinary minion (green skin, torn clothes in a few colours), the
/// two kinds of bonus zombie (a soldier in a helmet, a second kind in armour) and the leader, a
/// larger zombie with glowing eyes. The leader is a scene object, so it is built in place rather
/// than spawned. The scene makes one set.
/// </summary>
public sealed class HordeTemplates
{
    /// <summary>Reach of a squad zombie's chase volume.</summary>
    public const float ChaseRadius = 3f;

    /// <summary>Reach of a squad zombie's building contact volume during a siege.</summary>
    public const float BuildingContactRadius = 1.3f;

    /// <summary>Reach of the leader's contact volume, which bites townsfolk and touches buildings.</summary>
    public const float LeaderContactRadius = 1.1f;

    public const int MinionDamage = 25;
    public const float MinionAttackSpeed = 1f;
    public const int LeaderDamage = 1000;

    /// <summary>Where a zombie's contact and chase volumes sit: around its middle.</summary>
    private static readonly Vector3 BodyMiddle = new(0f, 0.9f, 0f);

    private static readonly string[] SquadClips = ["Agonizing", "RiseZombie", "Run", "Idle", "Attack", "AttackInRun", "Dead"];
    private static readonly string[] ShamanClips = ["Run", "Idle", "AttackInRun", "RiseZombie"];
    private static readonly string[] ClothesParts = ["Torso", "Sleeve", "Rag", "Shred"];

    private static readonly Color ZombieSkin = Color.FromBytes(118, 166, 92);
    private static readonly Color LeaderSkin = Color.FromBytes(96, 150, 70);
    private static readonly Color EyeGlow = Color.FromBytes(255, 236, 60);

    // Torn shirts; the last entry is never picked for a minion, so it repeats the first.
    private static readonly Color[] ShirtColours =
    [
        Color.FromBytes(120, 96, 140),
        Color.FromBytes(150, 70, 60),
        Color.FromBytes(80, 110, 130),
        Color.FromBytes(170, 160, 120),
        Color.FromBytes(120, 96, 140),
    ];

    private static readonly AnimatorController LeaderController = BuildLeaderController();

    // A look never changes, so every squad zombie of a kind is built from the same one.
    private static readonly CharacterLook MinionLook = new()
    {
        SkinColor = ZombieSkin, ShirtColor = ShirtColours[0], TrousersColor = Color.FromBytes(64, 58, 70),
        Torn = true, ArmsForward = true,
    };

    private static readonly CharacterLook SoldierLook = new()
    {
        SkinColor = ZombieSkin, ShirtColor = Color.FromBytes(92, 104, 60), TrousersColor = Color.FromBytes(70, 76, 50),
        Hat = HatKind.Helmet, Torn = true, ArmsForward = true, Height = 1.85f, Bulk = 1.1f,
    };

    private static readonly CharacterLook ArmouredLook = new()
    {
        SkinColor = ZombieSkin, ShirtColor = Color.FromBytes(70, 70, 80), TrousersColor = Color.FromBytes(50, 50, 58),
        Armour = true, Torn = true, ArmsForward = true, Height = 1.95f, Bulk = 1.25f,
    };

    // Gradients never change, so every zombie's flames and every shaman's raise share theirs.
    private static readonly Gradient FlameColours = new((0f, Color.FromBytes(255, 200, 60)), (1f, Color.FromBytes(200, 40, 10).WithAlpha(0f)));
    private static readonly Gradient SmokeColours = new((0f, Color.FromBytes(60, 55, 50)), (1f, Color.FromBytes(60, 55, 50).WithAlpha(0f)));
    private static readonly Gradient RiseColours = new((0f, Color.FromBytes(200, 120, 255)), (1f, Color.FromBytes(90, 30, 160).WithAlpha(0f)));

    private readonly Material[] _shirts = Shapes.Materials("ZombieShirt", ShirtColours);
    private readonly Material _charred = new("Charred", Color.FromBytes(40, 32, 28));
    private readonly Material _arrow = new("Arrow", Color.FromBytes(255, 210, 40)) { Emission = Color.FromBytes(200, 150, 20) };
    private readonly Material _leaderRing = new("LeaderRing", new Color(0.55f, 1f, 0.35f, 0.55f)) { Emission = Color.FromBytes(90, 170, 50), Transparent = true };
    private readonly Material _leaderRingInner = new("LeaderRingInner", new Color(0.85f, 1f, 0.7f, 0.35f)) { Emission = Color.FromBytes(120, 190, 90), Transparent = true };

    /// <summary>The leader's outline: pale green, unlike the yellow, red and green of the buildings'.</summary>
    public static readonly Color LeaderOutline = new(0.85f, 1f, 0.85f);

    public HordeTemplates()
    {
        // Minions come and go by the thousand: a fallen one stands up again as the next conversion.
        Minion = new Template("Zombie", root => BuildSquadZombie(root, SquadKind.Minion))
        {
            Reused = true,
            Rest = MinionRest,
            Keep = KeepMinion,
            Renew = root => RenewSquadZombie(root, SquadKind.Minion),
        };
        BonusZombie = new Template("BonusZombie", root => BuildSquadZombie(root, SquadKind.Soldier));
        BonusZombie2 = new Template("BonusZombie2", root => BuildSquadZombie(root, SquadKind.Armoured));
        RaisedZombie = new Template("RaisedZombie", BuildRaisedZombie);
        Shaman = new Template("Shaman", BuildShaman);
    }

    /// <summary>Fallen minions the pile has room for when the city loads: a big horde losing its front rank to a blast and to the fire.</summary>
    private const int FallenRoom = 1024;

    /// <summary>Makes room ahead for the horde's fallen minions, and for their sinking away (each a release a few seconds off).</summary>
    public void PrepareFor(World world)
    {
        world.MakeRoomToKeep(Minion, FallenRoom);
        world.PrepareDelayedEnds(2 * FallenRoom);
    }

    /// <summary>Seconds a fallen minion rests before it stands up again as a new one.</summary>
    public const float MinionRest = 0.25f;

    /// <summary>Shamans walk a little faster than the leader, so their line keeps up with it.</summary>
    public const float ShamanSpeed = 5.4f;

    public Template Minion { get; }

    public Template BonusZombie { get; }

    public Template BonusZombie2 { get; }

    /// <summary>An ordinary minion that claws its way out of the ground: the shaman's raise.</summary>
    public Template RaisedZombie { get; }

    public Template Shaman { get; }

    private enum SquadKind
    {
        Minion,
        Soldier,
        Armoured,
    }

    // ---- Squad zombies ----

    private void BuildSquadZombie(GameObject root, SquadKind kind)
    {
        var world = root.World;
        root.Tag = "Minions";
        root.Layer = Layers.Zombie;

        var capsule = Volumes.StandingBody(root, radius: 0.3f, height: 1.8f);
        capsule.Enabled = false; // switched on when the zombie has risen

        var model = new GameObject(world, "Model", root.Transform) { Layer = Layers.Zombie };
        var clips = model.AddComponent<AnimationPlayer>();
        foreach (var clip in SquadClips)
            clips.AddClip(clip, Clips.DefaultLength(clip), Clips.LoopsByDefault(clip));
        CharacterBuilder.Build(model, kind switch
        {
            SquadKind.Soldier => SoldierLook,
            SquadKind.Armoured => ArmouredLook,
            _ => MinionLook,
        });
        var skin = root.AddComponent<SkinnedModel>();
        skin.Collect(model, ClothesParts);

        var zombie = root.AddComponent<ZombieAI>();

        var chase = new GameObject(world, "ChaseTrigger");
        chase.Transform.Position = root.Transform.Position;
        var chaseVolume = Volumes.TriggerSphere(chase, ChaseRadius, BodyMiddle, Layers.SensesTownsfolk);
        chase.AddComponent<ChaseTrigger>().zombie = zombie;
        chase.AddComponent<RideAlong>().Owner = root.Transform;
        zombie.ChaseVolume = chaseVolume;
        zombie.Anim = clips;

        var buildChecker = ContactVolume(root, "BuildChecker", BuildingContactRadius, Layers.SensesBuildings);
        buildChecker.AddComponent<ZombieBuildChecker>().zombieAI = zombie;

        zombie.BuildChecker = buildChecker;
        zombie.OnFire = Flames(root);
        zombie.Skin = skin;
        Tune(zombie, kind);
    }

    /// <summary>A squad zombie's tuning, given at its build and again each time it is used again.</summary>
    private void Tune(ZombieAI zombie, SquadKind kind)
    {
        zombie.MoveSpeed = 5.6f;
        zombie.agonizingLength = new Vector2(0.8f, 1.6f);
        zombie.DeadEffect = EffectTemplates.Death;
        zombie.sfxDead = GameSounds.TemplateOf(GameSound.Death);
        zombie.HitEffect = EffectTemplates.Hit;
        zombie.BloodSplashEffect = EffectTemplates.Blood;
        zombie.SlowBloodSplashEffect = EffectTemplates.SlowBlood;
        zombie.rndMaterial = kind == SquadKind.Minion ? _shirts : [];
        zombie.Damage = kind switch { SquadKind.Soldier => 40, SquadKind.Armoured => 60, _ => MinionDamage };
        zombie.AttackSpeed = MinionAttackSpeed;
        zombie.CanInfection = true;
        zombie.FireDeathMat = _charred;
        zombie.BonusZombie = kind != SquadKind.Minion;
    }

    /// <summary>A fallen minion can stand up again while its chase volume is still there; it goes off with the body.</summary>
    private static bool KeepMinion(GameObject root)
    {
        var chase = root.GetComponent<ZombieAI>()?.ChaseVolume;
        if (chase == null || chase.IsDestroyed)
            return false;
        chase.GameObject.SetActive(false);
        return true;
    }

    /// <summary>
    /// A kept minion made new: its last life cleared and its tuning given again, its body
    /// switched off until it rises, its clothes and skin as built (no charring, no flames), its
    /// building contact volume on until it starts, and its chase volume rewound beside it.
    /// </summary>
    private void RenewSquadZombie(GameObject root, SquadKind kind)
    {
        root.Tag = "Minions";
        var zombie = root.GetComponent<ZombieAI>()!;
        zombie.ClearLife();
        Tune(zombie, kind);
        root.GetComponent<CapsuleCollider>()!.Enabled = false;
        zombie.Skin?.Restore();
        if (zombie.OnFire.Alive())
        {
            // The fire and, on its first child, the smoke, as they are built.
            var fire = zombie.OnFire!;
            fire.SetActive(false);
            fire.GetComponent<ParticleEmitter>()?.EmissionEnabled = true;
            if (fire.Transform.ChildCount > 0)
                fire.Transform.GetChild(0).GameObject.GetComponent<ParticleEmitter>()?.EmissionEnabled = true;
        }
        zombie.BuildChecker?.SetActive(true);

        var chase = zombie.ChaseVolume!.GameObject;
        root.World.Rewind(chase);
        zombie.ChaseVolume.Enabled = true;
        chase.Transform.Position = root.Transform.Position;
        chase.SetActive(true);
    }

    private void BuildRaisedZombie(GameObject root)
    {
        BuildSquadZombie(root, SquadKind.Minion);
        var zombie = root.GetComponent<ZombieAI>()!;
        zombie.RiseClip = "RiseZombie";
        float rise = Clips.DefaultLength("RiseZombie");
        zombie.agonizingLength = new Vector2(rise, rise);
    }

    // ---- The shaman ----

    /// <summary>A zombie in a hide shirt with feathers and a staff; a purple glow bursts from the staff when it raises the dead.</summary>
    private static void BuildShaman(GameObject root)
    {
        var world = root.World;
        root.Tag = "Minions";
        root.Layer = Layers.Zombie;
        Volumes.StandingBody(root, radius: 0.3f, height: 1.8f);

        var model = new GameObject(world, "Model", root.Transform) { Layer = Layers.Zombie };
        var clips = model.AddComponent<AnimationPlayer>();
        foreach (var clip in ShamanClips)
            clips.AddClip(clip, Clips.DefaultLength(clip), Clips.LoopsByDefault(clip));
        clips.Play("Idle");
        CharacterBuilder.Build(model, CharacterLook.Shaman());
        var skin = root.AddComponent<SkinnedModel>();
        skin.Collect(model, ClothesParts);

        var rise = new GameObject(world, "RiseEffect", root.Transform);
        rise.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var burst = rise.AddComponent<ParticleEmitter>();
        burst.PlayOnAwake = false;
        burst.Loop = false;
        burst.Duration = 0.6f;
        burst.RateOverTime = 0f;
        burst.AddBurst(0f, 40);
        burst.Shape = ParticleShape.Sphere;
        burst.StartSpeed = 3f;
        burst.StartLifetime = 0.9f;
        burst.StartSize = 0.25f;
        burst.ColorOverLife = RiseColours;

        var shaman = root.AddComponent<ZombieShaman>();
        shaman.MoveSpeed = ShamanSpeed;
        shaman.Anim = clips;
        shaman.DeadEffect = EffectTemplates.Death;
        shaman.BloodSplashEffect = EffectTemplates.Blood;
        shaman.Skin = skin;
        shaman.RiseEffect = rise;
    }

    /// <summary>A child trigger ball around a zombie's middle.</summary>
    private static GameObject ContactVolume(GameObject root, string name, float radius, int layer) =>
        Volumes.TriggerSphere(new GameObject(root.World, name, root.Transform), radius, BodyMiddle, layer).GameObject;

    /// <summary>The flames of a burning zombie, off until it burns: a fire emitter with a smoke emitter as its first child.</summary>
    private static GameObject Flames(GameObject root)
    {
        var fire = new GameObject(root.World, "OnFire", root.Transform);
        fire.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var flames = fire.AddComponent<ParticleEmitter>();
        flames.RateOverTime = 40f;
        flames.StartLifetime = 0.5f;
        flames.StartSpeed = 1.5f;
        flames.StartSize = 0.35f;
        flames.Spread = 20f;
        flames.ColorOverLife = FlameColours;
        var smoke = new GameObject(root.World, "Smoke", fire.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var puffs = smoke.AddComponent<ParticleEmitter>();
        puffs.RateOverTime = 12f;
        puffs.StartLifetime = 1.2f;
        puffs.StartSpeed = 1f;
        puffs.StartSize = 0.5f;
        puffs.ColorOverLife = SmokeColours;
        fire.SetActive(false);
        return fire;
    }

    // ---- The leader ----

    /// <summary>
    /// Builds the leader at <paramref name="position"/>: tag "Player", a solid capsule and a body,
    /// the model under its animation state machine, the contact volume that bites and touches
    /// buildings, the crowd volume, and the target arrow. The scene sets the rest of its references.
    /// </summary>
    public PlayerController BuildLeader(World world, Vector3 position)
    {
        var root = new GameObject(world, "Player") { Tag = "Player", Layer = Layers.Player };
        root.Transform.Position = position;

        Volumes.StandingBody(root, radius: 0.45f, height: 2.3f);

        var model = new GameObject(world, "Model", root.Transform) { Layer = Layers.Player };
        var animator = model.AddComponent<Animator>();
        animator.Controller = LeaderController;
        CharacterBuilder.Build(model, new CharacterLook
        {
            SkinColor = LeaderSkin,
            ShirtColor = Color.FromBytes(110, 40, 40),
            TrousersColor = Color.FromBytes(50, 44, 56),
            EyeGlow = EyeGlow,
            Torn = true,
            ArmsForward = true,
            Height = 2.5f,
            Bulk = 1.45f,
            HeadScale = 1.15f,
        });
        // Picked out inside a horde of a hundred: a pale outline round the body and a glowing ring at its feet.
        var outline = model.AddComponent<Outline>();
        outline.Color = LeaderOutline;
        outline.Width = 3f;
        var ring = Shapes.Part(root, "LeaderRing", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(2.2f, 0.04f, 2.2f), _leaderRing, castShadows: false);
        Shapes.Part(ring, "LeaderRingHole", PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.8f, 1f, 0.8f), _leaderRingInner, castShadows: false);

        var leader = root.AddComponent<PlayerController>();

        var contact = ContactVolume(root, "BuildingChecker", LeaderContactRadius, Layers.SensesBuildingsAndTownsfolk);
        contact.AddComponent<PlayerBuildChecker>().player = leader;

        var crowd = Volumes.TriggerSphere(new GameObject(world, "Crowd", root.Transform), CrowdControl.BaseRadius, layer: Layers.Crowd);
        crowd.GameObject.AddComponent<CrowdControl>().player = leader;

        leader.arrow = BuildArrow(root);
        leader.MovementSpeed = 3f;
        leader.RotationSpeed = 3f;
        leader.animator = animator;
        leader.ZombieTransform = Minion;
        leader.BonusZomibe = BonusZombie;
        leader.BonusZomibe2 = BonusZombie2;
        leader.BonusZomibe3 = Shaman;
        leader.HitEffect = EffectTemplates.Hit;
        leader.BloodSplashEffect = EffectTemplates.Blood;
        leader.Damage = LeaderDamage;
        leader.FreezeMovement = true;
        leader.layerMask = Layers.Mask(Layers.Obstacle, Layers.Building);
        leader.DeadEffect = EffectTemplates.BodyParts;
        leader.DeadSplashEffect = EffectTemplates.Blood;
        leader.BuildingChecker = contact;
        return leader;
    }

    /// <summary>A flat pointer circling the leader at knee height; hidden until a task gives it a target.</summary>
    private GameObject BuildArrow(GameObject root)
    {
        var arrow = new GameObject(root.World, "Arrow", root.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var tip = Shapes.Part(arrow, "Tip", PrimitiveShape.Cone, new Vector3(0f, 0f, 1.6f), new Vector3(0.45f, 0.6f, 0.12f), _arrow, castShadows: false);
        tip.Transform.LocalRotation = Shamble.Platform.Maths.GameMath.Euler(90f, 0f, 0f);
        arrow.SetActive(false);
        return arrow;
    }

    private static AnimatorController BuildLeaderController()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", "Idle");
        controller.AddState("Run", "Run");
        controller.AddState("Attack", "Attack", loop: false);
        controller.AddState("Death", "Death", loop: false);
        controller.DefaultState = "Idle";
        controller.AddTransition("Idle", "Run", AnimatorCondition.IfTrue("Run"));
        controller.AddTransition("Run", "Idle", AnimatorCondition.IfFalse("Run"));
        controller.AddTransition(AnimatorController.AnyState, "Attack", AnimatorCondition.Trigger("Attack"));
        controller.AddTransition("Attack", "Run", 0.15f, AnimatorCondition.AtEnd, AnimatorCondition.IfTrue("Run"));
        controller.AddTransition("Attack", "Idle", 0.15f, AnimatorCondition.AtEnd, AnimatorCondition.IfFalse("Run"));
        controller.AddTransition(AnimatorController.AnyState, "Death", AnimatorCondition.Trigger("Death"));
        return controller;
    }
}
