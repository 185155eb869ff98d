using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Horde;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Navigation;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Templates;

/// <summary>
/// The townsfolk of the city and their tuning: townspeople in several looks (each with a torch
/// point in its hand), the builder in a hard hat, the ordinary and the special shotgun defender
/// in cowboy hats with their floating label, the bullet tracer and the shotgun blast. The scene
/// makes one set and hands in the effects it shares with the horde.
/// </summary>
public sealed class TownsfolkTemplates
{
    /// <summary>Second into the shooting clip at which the gun fires.</summary>
    public const float FiringFrame = 0.3f;

    /// <summary>
    /// Length of the cowboys' Shoot state, used in place of a default clip length. FiringFrame must
    /// stay below it, or the state would end before the shot is due.
    /// </summary>
    public const float ShootClipLength = 1f;

    private static readonly CharacterLook[] TownspersonLooks =
    [
        CharacterLook.Townsperson(0), CharacterLook.Townsperson(1), CharacterLook.Townsperson(2),
        CharacterLook.Townsperson(3), CharacterLook.Townsperson(4), CharacterLook.Townsperson(5),
    ];

    private static readonly CharacterLook[] BuilderLooks = [CharacterLook.Builder(0), CharacterLook.Builder(2)];

    private static readonly Func<GameObject, GameObject>[] BuilderSkins = Skins(BuilderLooks);

    /// <summary>Seconds a townsperson who went rests before walking in again as a new one.</summary>
    public const float TownspersonRest = 0.25f;

    // Townspeople are used again, and each chooses its look anew when it wakes: the looks of the
    // ones waiting are kept here, one pile per look, for whoever chooses that look next.
    private readonly Stack<GameObject>[] _wardrobe = new Stack<GameObject>[TownspersonLooks.Length];
    private readonly Func<GameObject, GameObject>[] _townspersonSkins;

    // Torches thrown and burnt out, put out of sight until a townsperson walks in again without one.
    private readonly Stack<GameObject> _spentTorches = new();
    private readonly Action<GameObject> _putTorchAway;

    private static readonly Color[] ShirtColours =
    [
        Color.FromBytes(70, 110, 170),
        Color.FromBytes(190, 70, 60),
        Color.FromBytes(225, 190, 80),
        Color.FromBytes(150, 90, 160),
        Color.FromBytes(90, 150, 90),
        Color.FromBytes(230, 230, 225),
    ];

    private static readonly Color[] CowboyShirtColours =
    [
        Color.FromBytes(120, 75, 45),
        Color.FromBytes(150, 40, 35),
        Color.FromBytes(60, 80, 60),
        Color.FromBytes(90, 90, 110),
    ];

    /// <summary>Where the fear and contact volumes of a townsperson sit: around its middle.</summary>
    private static readonly Vector3 BodyMiddle = new(0f, 0.9f, 0f);

    /// <summary>
    /// One state graph for the cowboys of both kinds. Whatever belongs to a single unit, such as
    /// its firing event, goes on that unit's Animator instead.
    /// </summary>
    private static readonly AnimatorController CowboyController = BuildCowboyController();

    // Gradients never change, so every defender's flash shares one.
    private static readonly Gradient MuzzleFlashColours = new((0f, Color.FromBytes(255, 240, 160)), (1f, Color.FromBytes(255, 120, 20, 0)));
    private static readonly Gradient BlastColours = new((0f, Color.FromBytes(255, 220, 120)), (0.5f, Color.FromBytes(200, 90, 30)), (1f, Color.FromBytes(80, 80, 80, 0)));

    /// <summary>
    /// The shirt materials are made once per set and handed to the units as one array, so changing
    /// a material itself would recolour everyone wearing it.
    /// </summary>
    private readonly Material[] _shirts = Shapes.Materials("Shirt", ShirtColours);
    private readonly Material[] _cowboyShirts = Shapes.Materials("CowboyShirt", CowboyShirtColours);
    private readonly Material _torchWood = new("TorchWood", Color.FromBytes(110, 70, 40));
    private readonly Material _flame = new("Flame", Color.FromBytes(255, 170, 40)) { Emission = Color.FromBytes(255, 140, 20) };
    private readonly Material _dynamite = new("Dynamite", Color.FromBytes(190, 40, 35));
    private readonly Material _tracer = new("Tracer", Color.FromBytes(255, 230, 120)) { Emission = Color.FromBytes(255, 210, 90) };
    private readonly Template? _hitEffect;
    private readonly Template? _deadEffect;

    /// <param name="hitEffect">Placed on a zombie a shot kills.</param>
    /// <param name="deadEffect">Placed where a dead body disappears.</param>
    public TownsfolkTemplates(Template? hitEffect = null, Template? deadEffect = null)
    {
        _hitEffect = hitEffect;
        _deadEffect = deadEffect;
        Bullet = new Template("Bullet", BuildBullet);
        ShotgunBlast = new Template("ShotgunExplosion", BuildShotgunBlast);
        _putTorchAway = torch =>
        {
            torch.SetActive(false);
            _spentTorches.Push(torch);
        };
        _townspersonSkins = new Func<GameObject, GameObject>[TownspersonLooks.Length];
        _lookTemplates = new Template[TownspersonLooks.Length];
        for (int i = 0; i < TownspersonLooks.Length; i++)
        {
            int index = i;
            _wardrobe[i] = new Stack<GameObject>();
            _townspersonSkins[i] = root => Dress(root, index);
            _lookTemplates[i] = new Template(SkinNames[i], skin => BuildSkinOn(skin, TownspersonLooks[index]));
        }
        Torch = new Template("Torchlight", torch => BuildTorch(torch));
        Townsperson = new Template("Civil", root => BuildCivil(root, CharacterType.Civil))
        {
            Reused = true,
            Rest = TownspersonRest,
            Keep = KeepTownsperson,
            Renew = RenewTownsperson,
        };
        Builder = new Template("Builder", root => BuildCivil(root, CharacterType.Builder));
        Cowboy = new Template("Cowboy", root => BuildCowboy(root, special: false));
        CowboyShotgun = new Template("CowboyShotgun", root => BuildCowboy(root, special: true));
        Tnt = new Template("Tnt", BuildTnt) { Reused = true, Rest = StickRest, Renew = RenewTnt };
        Demolisher = new Template("Demolisher", BuildDemolisher);
        CowboyMinigun = new Template("CowboyMinigun", BuildMachineGunner);
    }

    /// <summary>
    /// The demolisher's stick of dynamite, built six times its size: it is held at 0.16 scale.
    /// One that has gone off and sunk away rests, then comes back as the next one thrown.
    /// </summary>
    public Template Tnt { get; }

    /// <summary>Seconds a stick that has sunk away rests before it is thrown again: a frame, many times over.</summary>
    public const float StickRest = 0.25f;

    public Template Demolisher { get; }

    /// <summary>A townsperson's torch, built at its side: a stick with a flame that lights the street around it.</summary>
    public Template Torch { get; }

    /// <summary>
    /// Torches made when the city loads: a townsperson walking in again takes one of those thrown
    /// before it, and while the first torch waves fly more are in the air than have burnt out.
    /// </summary>
    private const int TorchesAhead = 32;

    /// <summary>
    /// Looks of each kind made when the city loads: the townsfolk around a horde grow to a few
    /// dozen at once, each wearing one of six looks, and a look is built only when none of those
    /// put away by townspeople gone before is left (about 380 KB for all of them).
    /// </summary>
    private const int LooksAhead = 12;

    /// <summary>Makes ahead what the townsfolk of a busy street would otherwise build as they walk in again: torches and looks.</summary>
    public void PrepareFor(World world)
    {
        world.Prepare(Torch, TorchesAhead);
        foreach (var look in _lookTemplates)
            world.Prepare(look, LooksAhead);
    }

    // Each townsperson's look as a template of its own, so looks can be made ahead.
    private readonly Template[] _lookTemplates;

    public Template CowboyMinigun { get; }

    public Template Townsperson { get; }

    /// <summary>
    /// Not handed to the spawner by BuildSpawner, so whoever wants builders has to place them from
    /// this template.
    /// </summary>
    public Template Builder { get; }

    public Template Cowboy { get; }

    public Template CowboyShotgun { get; }

    public Template Bullet { get; }

    public Template ShotgunBlast { get; }

    /// <summary>Radius of the ring on which the spawner places units around the leader.</summary>
    public const float SpawnRingRadius = 22f;

    /// <summary>Radius of the volume out of which townsfolk and defenders are removed.</summary>
    public const float RemovalRadius = 45f;

    /// <summary>
    /// The spawner and the removal volume, riding with the leader as its children.
    /// </summary>
    public CharacterGenerator BuildSpawner(Transform leader)
    {
        var world = leader.GameObject.World;
        var spawner = new GameObject(world, "CharacterGenerator", leader).AddComponent<CharacterGenerator>();
        // The ring has to stay inside the removal volume: at 22 m against 45 m, a new unit starts
        // 23 m from the edge at which it would be removed.
        spawner.InnerRadius = SpawnRingRadius;
        spawner.CivilTr = Townsperson;
        spawner.CowboyTr = Cowboy;
        spawner.CowboyShotgun = CowboyShotgun;
        spawner.CowboyMinigun = CowboyMinigun;
        spawner.Demolisher = Demolisher;

        // A separate child, so that the volume can have a layer that senses townsfolk without
        // changing the leader's own.
        var removal = Volumes.TriggerSphere(new GameObject(world, "NpcDestroyer", leader), RemovalRadius, layer: Layers.SensesTownsfolk);
        removal.GameObject.AddComponent<NpcDestroyer>();
        return spawner;
    }

    // ---- Townspeople ----

    private void BuildCivil(GameObject root, CharacterType type)
    {
        AddBody(root);


        var fear = Volumes.TriggerSphere(new GameObject(root.World, "FearTrigger", root.Transform), 5f, BodyMiddle, Layers.SensesHorde);
        fear.GameObject.AddComponent<CivilFearTrigger>().Civil = true;

        var civil = root.AddComponent<Civil>();
        civil.Torchlight = type == CharacterType.Builder ? null : BuildTorch(new GameObject(root.World, "Torchlight", root.Transform));
        Tune(civil, type);
    }

    /// <summary>A townsperson's or builder's tuning, given at its build and again each time it is used again.</summary>
    private void Tune(Civil civil, CharacterType type)
    {
        civil.Looks = type == CharacterType.Builder ? BuilderSkins : _townspersonSkins;
        civil.Materials = type == CharacterType.Builder ? [] : _shirts;
        civil.Type = type;
        civil.MovementSpeed = 12f;
        civil.RunSpeed = 42f;
        civil.DeadEffect = _deadEffect;
        civil.Direction = type == CharacterType.Builder ? Vector3.Zero : new Vector3(1f, 0f, 0f);
    }

    /// <summary>Where a townsperson's torch hangs until it is taken in hand.</summary>
    private static readonly Vector3 TorchRest = new(0.35f, 1f, 0.2f);

    /// <summary>
    /// A townsperson who went can walk in again while it has its body; its torch goes back to its
    /// side (one thrown is gone: a new one is made when it comes back) and its look to the wardrobe.
    /// </summary>
    private bool KeepTownsperson(GameObject root)
    {
        var civil = root.GetComponent<Civil>();
        var skin = civil?.SkinRoot;
        if (civil == null || root.GetComponent<Rigidbody>() == null || skin == null)
            return false;
        if (civil.Torchlight is { IsDestroyed: false } torch && IsBelow(torch.Transform, root.Transform))
        {
            torch.Transform.SetParent(root.Transform, worldPositionStays: false);
            torch.Transform.LocalPosition = TorchRest;
            torch.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
        else
        {
            civil.Torchlight = null;
        }
        skin.SetActive(false);
        _wardrobe[civil.rndChar].Push(skin);
        return true;
    }

    private static bool IsBelow(Transform t, Transform root)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == root)
                return true;
        return false;
    }

    /// <summary>A kept townsperson made new: its last life cleared, its tuning given again, its torch at its side and not yet lit for anyone.</summary>
    private void RenewTownsperson(GameObject root)
    {
        root.Tag = "Enemy";
        var civil = root.GetComponent<Civil>()!;
        civil.ClearLife();
        Tune(civil, CharacterType.Civil);
        civil.Torchlight ??= SpareTorch(root) ?? root.World.Instantiate(Torch, root.Transform);
        civil.Torchlight.SetActive(true);
        var fear = root.GetComponentInChildren<CivilFearTrigger>(includeInactive: true);
        if (fear != null)
            fear.running = false;
    }

    /// <summary>A torch thrown by an earlier townsperson, back at the side of <paramref name="root"/>, or null.</summary>
    private GameObject? SpareTorch(GameObject root)
    {
        while (_spentTorches.Count > 0)
        {
            var torch = _spentTorches.Pop();
            if (torch.IsDestroyed || torch.Scene != root.Scene)
                continue;
            root.World.Rewind(torch);
            var t = torch.Transform;
            t.SetParent(root.Transform, worldPositionStays: false);
            t.LocalPosition = TorchRest;
            t.LocalRotation = System.Numerics.Quaternion.Identity;
            var graphics = torch.GetComponent<Torchlight>()!.Graphics;
            if (graphics != null)
                graphics.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            return torch;
        }
        return null;
    }

    /// <summary>
    /// Look <paramref name="index"/> for a townsperson waking: one of that look from the wardrobe
    /// if one waits there, else one of another look dressed in this one (every townsperson's look
    /// is built of the same parts), else a new one.
    /// </summary>
    private GameObject Dress(GameObject root, int index)
    {
        bool sameLook = true;
        for (int i = 0; i <= TownspersonLooks.Length; i++)
        {
            var pile = i == 0 ? _wardrobe[index] : _wardrobe[i - 1];
            if (i > 0)
                sameLook = i - 1 == index;
            while (pile.Count > 0)
            {
                var skin = pile.Pop();
                if (skin.IsDestroyed || skin.Scene != root.Scene)
                    continue;
                skin.Transform.SetParent(root.Transform, worldPositionStays: false);
                root.World.Rewind(skin);
                var rig = sameLook ? skin.GetComponent<CharacterRig>()! : CharacterBuilder.Redress(skin, TownspersonLooks[index]);
                skin.Name = SkinNames[index];
                rig.AlwaysPosed = false;
                return rig.Hips!.GameObject;
            }
        }
        return root.World.Instantiate(_lookTemplates[index], root.Transform).GetComponent<CharacterRig>()!.Hips!.GameObject;
    }

    private static readonly string[] SkinNames = ["Skin0", "Skin1", "Skin2", "Skin3", "Skin4", "Skin5"];

    /// <summary>The looks a townsperson or a builder may wear, each built only when chosen.</summary>
    private static Func<GameObject, GameObject>[] Skins(CharacterLook[] looks)
    {
        var skins = new Func<GameObject, GameObject>[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            int index = i;
            skins[i] = root => BuildSkin(root, index, looks[index]);
        }
        return skins;
    }

    /// <summary>One look: a model root (off until chosen) holding the clips; its mesh object is the rig's hips.</summary>
    private static GameObject BuildSkin(GameObject root, int index, CharacterLook look) =>
        BuildSkinOn(new GameObject(root.World, SkinNames[index], root.Transform), look);

    private static GameObject BuildSkinOn(GameObject skinRoot, CharacterLook look)
    {
        skinRoot.SetActive(false);
        var clips = skinRoot.AddComponent<AnimationPlayer>();
        foreach (var clip in (ReadOnlySpan<string>)["Walk", "Idle", "Run", "Throw", "Death", "Repair"])
            clips.AddClip(clip, Clips.DefaultLength(clip), Clips.LoopsByDefault(clip));
        var rig = CharacterBuilder.Build(skinRoot, look);
        return rig.Hips!.GameObject;
    }

    private GameObject BuildTorch(GameObject torch)
    {
        torch.Transform.LocalPosition = TorchRest;
        var graphics = new GameObject(torch.World, "Graphics", torch.Transform);
        Shapes.Part(graphics, "Stick", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.06f, 0.5f, 0.06f), _torchWood);
        var flame = Shapes.Part(graphics, "Flame", PrimitiveShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(0.16f, 0.22f, 0.16f), _flame, castShadows: false);
        CityLife.FlameLight(flame, 1.4f, 7f);
        var projectile = torch.AddComponent<Torchlight>();
        projectile.Graphics = graphics;
        projectile.FlameExplosionEffect = EffectTemplates.Fire;
        projectile.Spent = _putTorchAway;
        return torch;
    }

    // ---- Demolisher ----

    private void BuildTnt(GameObject root)
    {
        var graphics = new GameObject(root.World, "Graphics", root.Transform);
        for (int i = 0; i < 3; i++)
            Shapes.Part(graphics, "Stick", PrimitiveShape.Cylinder, new Vector3((i - 1) * 0.32f, 0f, 0f), new Vector3(0.3f, 1.6f, 0.3f), _dynamite);
        Shapes.Part(graphics, "Fuse", PrimitiveShape.Box, new Vector3(0f, 1f, 0f), new Vector3(0.06f, 0.5f, 0.06f), _flame, castShadows: false);
        var projectile = root.AddComponent<Torchlight>();
        projectile.Graphics = graphics;
        projectile.FlameExplosionEffect = EffectTemplates.Explosion;
        projectile.Spent = static stick => stick.World.Release(stick);
    }

    /// <summary>A stick thrown again: its spin in flight undone.</summary>
    private static void RenewTnt(GameObject root)
    {
        var graphics = root.GetComponent<Torchlight>()!.Graphics;
        if (graphics != null)
            graphics.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    private void BuildDemolisher(GameObject root)
    {
        AddBody(root);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = 2.6f;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 360f;
        agent.StoppingDistance = 1f;
        agent.Radius = 0.4f;

        var model = new GameObject(root.World, "Model", root.Transform);
        var clips = model.AddComponent<AnimationPlayer>();
        foreach (var clip in (ReadOnlySpan<string>)[Clips.Run, Clips.Idle, Clips.Throw, Clips.Death])
            clips.AddClip(clip, Clips.DefaultLength(clip), Clips.LoopsByDefault(clip));
        // The dynamite is thrown from the hand, so the hand is posed even where nobody sees it.
        CharacterBuilder.Build(model, CharacterLook.Demolisher()).AlwaysPosed = true;

        var demolisher = root.AddComponent<Townsfolk.Demolisher>();
        demolisher.RotationSpeed = 5f;
        demolisher.AttackRange = 11f;
        demolisher.AttackSpeed = 4f;
        demolisher.animation = clips;
        demolisher.TntPivot = Helper.FindInChildren(model, CharacterBuilder.TorchlightPointName);
        demolisher.Tnt = Tnt;
        demolisher.DeadEffect = _deadEffect;
        demolisher.UiTransform = BuildLabel(root);
    }

    // ---- Machine gunner ----

    private void BuildMachineGunner(GameObject root)
    {
        AddBody(root);
        var model = new GameObject(root.World, "Model", root.Transform);
        var clips = model.AddComponent<AnimationPlayer>();
        foreach (var clip in (ReadOnlySpan<string>)[Clips.Idle, Clips.Death])
            clips.AddClip(clip, Clips.DefaultLength(clip), Clips.LoopsByDefault(clip));
        CharacterBuilder.Build(model, CharacterLook.MachineGunner());
        clips.Play(Clips.Idle);

        // The gun is its own object in front of the gunner, so that it can fall off when he dies.
        var gun = new GameObject(root.World, "Minigun", root.Transform);
        foreach (var part in model.GetComponentsInChildren<MeshRenderer>())
            if (part.GameObject.Name.StartsWith("Minigun", StringComparison.Ordinal))
                part.Transform.SetParent(gun.Transform, worldPositionStays: true);
        gun.AddComponent<Minigun>().MinigunDeath = EffectTemplates.GunBlast;

        var muzzle = new GameObject(root.World, "Muzzle", gun.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.15f, 1.5f);
        var flash = muzzle.AddComponent<ParticleEmitter>();
        flash.PlayOnAwake = false;
        flash.Loop = false;
        flash.Duration = 0.1f;
        flash.RateOverTime = 0f;
        flash.AddBurst(0f, 10);
        flash.StartLifetime = 0.1f;
        flash.StartSpeed = 7f;
        flash.StartSize = 0.22f;
        flash.Spread = 15f;
        flash.ColorOverLife = MuzzleFlashColours;

        var gunner = root.AddComponent<CowboyMinigun>();
        gunner.RotationSpeed = 2.5f;
        gunner.anim = clips;
        gunner.DeadEffect = _deadEffect;
        gunner.AttackSpeed = 1.2f;
        gunner.AttackRange = 13f;
        gunner.Bullet = Bullet;
        gunner.ShootEffect = muzzle;
        gunner.HitEffect = _hitEffect;
        gunner.UiTransform = BuildLabel(root);
        gunner.UiTransform.Transform.LocalPosition = new Vector3(0f, 2.7f, 0f);
        gunner.MinigunTr = gun;
        // He stands his ground: the horde cannot shove him about.
        root.GetComponent<Rigidbody>()!.IsKinematic = true;
        gunner.layerMask = Layers.Mask(Layers.Default, Layers.Obstacle, Layers.Building, Layers.Zombie, Layers.Player);
    }

    // ---- Shotgun defenders ----

    private void BuildCowboy(GameObject root, bool special)
    {
        AddBody(root);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = special ? 2.7f : 3f;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 360f;
        agent.StoppingDistance = 1f;
        agent.Radius = 0.4f;

        var model = new GameObject(root.World, "Model", root.Transform);
        var animator = model.AddComponent<Animator>();
        animator.Controller = CowboyController;
        var look = special
            ? CharacterLook.Cowboy(1) with { Bulk = 1.25f, Height = 1.95f }
            : CharacterLook.Cowboy(0);
        var rig = CharacterBuilder.Build(model, look);

        var muzzle = new GameObject(root.World, "Muzzle", root.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0.25f, 1.25f, 0.9f);
        var flash = muzzle.AddComponent<ParticleEmitter>();
        flash.PlayOnAwake = false;
        flash.Loop = false;
        flash.Duration = 0.1f;
        flash.RateOverTime = 0f;
        flash.AddBurst(0f, special ? 14 : 6);
        flash.StartLifetime = 0.12f;
        flash.StartSpeed = 6f;
        flash.StartSize = special ? 0.3f : 0.18f;
        flash.Spread = special ? 25f : 10f;
        flash.ColorOverLife = MuzzleFlashColours;

        var label = BuildLabel(root);

        var cowboy = root.AddComponent<Cowboy>();
        cowboy.RotationSpeed = 6f;
        cowboy.anim = animator;
        cowboy.ShootEffect = muzzle;
        cowboy.HitEffect = _hitEffect;
        cowboy.ShootingRange = special ? 8f : 9.5f;
        cowboy.DeadEffect = _deadEffect;
        cowboy.AttackSpeed = special ? 4f : 3.5f;
        cowboy.Materials = _cowboyShirts;
        cowboy.MeshRenderer = rig.Body?.GameObject.GetComponentInChildren<MeshRenderer>();
        cowboy.UiTransform = label;
        cowboy.Bullet = Bullet;
        cowboy.ShotgunExplosion = special ? ShotgunBlast : null;
        cowboy.layerMask = Layers.Mask(Layers.Default, Layers.Obstacle, Layers.Building, Layers.Zombie, Layers.Player);

        if (special)
            animator.AddEvent("Shoot", FiringFrame, cowboy.ShotgunShoot);
        else
            animator.AddEvent("Shoot", FiringFrame, cowboy.Shoot);

        var range = Volumes.TriggerSphere(new GameObject(root.World, "Range", root.Transform), cowboy.ShootingRange, layer: Layers.SensesHorde);
        range.GameObject.AddComponent<CowboyRange>().cowboy = cowboy;
    }

    /// <summary>The point over the head where the on-screen badge with the danger level floats.</summary>
    private static GameObject BuildLabel(GameObject root)
    {
        var label = new GameObject(root.World, "Label", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 2.45f, 0f);
        label.AddComponent<DefenderLabel>();
        return label;
    }

    /// <summary>
    /// Idle and Run follow the "Run" flag, while Shoot and Death are triggers that can break in
    /// from any state.
    /// </summary>
    private static AnimatorController BuildCowboyController()
    {
        var controller = new AnimatorController { DefaultState = "Idle" };
        controller.AddState("Idle", "Idle")
            .AddState("Run", "Run")
            .AddState("Shoot", "Shoot", loop: false, ShootClipLength)
            .AddState("Death", "Death", loop: false, Clips.DefaultLength("Death"));
        controller.AddTransition("Idle", "Run", AnimatorCondition.IfTrue("Run"))
            .AddTransition("Run", "Idle", AnimatorCondition.IfFalse("Run"))
            .AddTransition("Shoot", "Idle", AnimatorCondition.AtEnd)
            .AddTransition(AnimatorController.AnyState, "Shoot", AnimatorCondition.Trigger("Shoot"))
            .AddTransition(AnimatorController.AnyState, "Death", AnimatorCondition.Trigger("Death"));
        return controller;
    }

    // ---- Shots ----

    private void BuildBullet(GameObject root)
    {
        // The root gets no collider here, only the moving component and a thin glowing streak, 0.6
        // m long along its z axis.
        var bullet = root.AddComponent<Bullet>();
        bullet.MovementSpeed = 60f;
        Shapes.Part(root, "Streak", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.04f, 0.04f, 0.6f), _tracer, castShadows: false);
    }

    private void BuildShotgunBlast(GameObject root)
    {
        Volumes.TriggerSphere(root, 3f, layer: Layers.SensesHorde);
        root.AddComponent<ShotgunTrigger>();
        var burst = root.AddComponent<ParticleEmitter>();
        burst.Loop = false;
        burst.Duration = 0.1f;
        burst.RateOverTime = 0f;
        burst.AddBurst(0f, 30);
        burst.Shape = ParticleShape.Sphere;
        burst.StartLifetime = 0.35f;
        burst.StartSpeed = 5f;
        burst.StartSize = 0.25f;
        burst.SizeOverLifeEnd = 0.2f;
        burst.ColorOverLife = BlastColours;
    }

    // ---- Shared parts ----

    /// <summary>
    /// What every townsperson and defender is to the horde: tagged "Enemy" on its layer, the
    /// contact volume through which the leader bites it, and a standing body that only reports
    /// contacts (the unit moves itself).
    /// </summary>
    private static void AddBody(GameObject root)
    {
        root.Tag = "Enemy";
        root.Layer = Layers.Enemy;
        // With a radius of 0.9 m around a middle 0.9 m up, the sphere spans 0 to 1.8 m, the full
        // height of the standing body. It is a child so that it can keep a layer of its own while
        // the root stays on Layers.Enemy.
        var contact = Volumes.TriggerSphere(new GameObject(root.World, "EnemyTrigger", root.Transform), 0.9f, BodyMiddle, Layers.SensesLeader);
        contact.GameObject.AddComponent<EnemyTrigger>();
        Volumes.StandingBody(root, radius: 0.35f, height: 1.8f);
    }
}
