using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Particles;
using Shamble.Platform.Navigation;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.City;

/// <summary>
/// One destructible building, a direct child of the session manager's building group. The horde
/// wears it down through <see cref="GetDamage"/>; each surviving hit jolts it a little; when its
/// health runs out it collapses: it reports to the level tasks and the progression, releases a
/// crowd of fleeing townsfolk, leaves its wreck, plays its smoke and switches itself off. A
/// rebuilt wreck switches it on again with full health.
/// </summary>
public sealed class Building : Behaviour
{
    /// <summary>Largest sideways offset of a jolt from the resting position, in metres.</summary>
    public const float JoltRange = 0.08f;

    /// <summary>Half the side of the square around the door where released townsfolk appear.</summary>
    public const float ReleaseScatter = 6f;

    public int MaxHealth;

    /// <summary>The base health from the scene; from creation on, the current health (0 or less once collapsed).</summary>
    public int Health;
    public Vector3 startPos;

    /// <summary>A group of particle effects, one per direct child, played where the building falls; it lives outside the building.</summary>
    public GameObject? SmokeEffect;
    public Template? Civils;
    public Template? WreckTransform;
    public int CivilsCount;
    public bool isRuleTarget;
    public bool isTavern;

    public override void Awake()
    {
        startPos = Transform.Position;
        int level = World.Settings.GetInt(SaveKeys.PlayerLevel);
        int bonusPerLevel = (int)(Health / 100 * 3.0);
        MaxHealth = Health + bonusPerLevel * level;
        Health = MaxHealth;
    }

    /// <summary>The only way to harm a building. Hits on a collapsed building change nothing.</summary>
    public void GetDamage(int dmg)
    {
        if (Health <= 0)
            return;
        Health -= dmg;
        if (Health <= 0)
            Collapse();
        if (GameObject.ActiveSelf)
            Jolt();
    }

    /// <summary>How many townsfolk run out at a collapse at a danger level: a growing crowd up to 10 extra.</summary>
    public static int ReleasedCount(int civilsCount, int dangerLevel) =>
        civilsCount + (dangerLevel < 22 ? dangerLevel / 2 : 10);

    private void Collapse()
    {
        var gm = MainCameraParent.Find<GameManager>(World);
        gm?.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        if (isTavern)
            gm?.DestroyObstacle();
        if (isRuleTarget || BuildingKeeper.AnyCollapseCounts)
        {
            isRuleTarget = false;
            BuildingKeeper.UnsetOnTargetBuildings(GameObject);
            gm?.CheckRuleRequirements(RuleType.DestroyTargetBuildings, 1);
            Transform.Parent?.GameObject.GetComponent<BuildingKeeper>()?.KeepTargetsMarked();
        }
        var leader = World.FindWithTag("Player")?.GetComponent<PlayerController>();
        if (leader.Alive())
            leader!.DeselectBuilding();
        gm?.UpdateDangerLevel(100);
        gm?.BuildingDestroy();
        World.Settings.SetInt(SaveKeys.PlayerExp, World.Settings.GetInt(SaveKeys.PlayerExp) + 100);

        ReleaseTownsfolk(gm);
        LeaveWreck(gm);
        PlaySmoke();
        GameSounds.Play(World, GameSound.Collapse, Transform.Position);
        World.App.Haptics.Success();

        var siege = MainCameraParent.Find<AttackBuildings>(World);
        if (siege.Alive())
            siege!.UnSelect();
        // A rebuilt building stands without the marks of the siege that brought it down.
        var outline = GetComponent<Outline>();
        if (outline != null)
            World.Destroy(outline);
        GameObject.SetActive(false);
        World.Navigation.UpdateArea(Footprint());
        gm?.UpdateHealthBar();
    }

    /// <summary>A repaired wreck stands the building up again at full health, on its old footprint.</summary>
    public void StandAgain()
    {
        GameObject.SetActive(true);
        Health = MaxHealth;
        var footprint = Footprint();
        World.Navigation.UpdateArea(footprint);
        StepOutOf(footprint);
    }

    private readonly List<Collider> _standingHere = [];

    /// <summary>Whoever stood on the rubble (builders, townsfolk, zombies) steps out to the nearest open ground, not trapped in the walls.</summary>
    private void StepOutOf(Bounds footprint)
    {
        var centre = footprint.Center;
        float reach = new Vector2(footprint.Extents.X, footprint.Extents.Z).Length() + 1f;
        World.Physics.OverlapSphere(new Vector3(centre.X, 1f, centre.Z), reach, _standingHere);
        foreach (var collider in _standingHere)
        {
            if (collider.AttachedRigidbody == null)
                continue;
            var unit = collider.AttachedRigidbody.Transform;
            var at = unit.Position;
            if (at.X < footprint.Min.X || at.X > footprint.Max.X || at.Z < footprint.Min.Z || at.Z > footprint.Max.Z)
                continue;
            if (World.Navigation.SamplePosition(new Vector3(at.X, 0f, at.Z), out var open, reach + 2f, NavigationWorld.AllAreas))
                unit.Position = new Vector3(open.Position.X, at.Y, open.Position.Z);
        }
        _standingHere.Clear();
    }

    /// <summary>The ground the building's solids cover (whether it stands or not).</summary>
    public Bounds Footprint()
    {
        var colliders = GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        if (colliders.Count == 0)
            return new Bounds(Transform.Position, Transform.Position);
        var footprint = colliders[0].WorldBounds;
        for (int i = 1; i < colliders.Count; i++)
            footprint = new Bounds(Vector3.Min(footprint.Min, colliders[i].WorldBounds.Min), Vector3.Max(footprint.Max, colliders[i].WorldBounds.Max));
        return footprint;
    }

    private void ReleaseTownsfolk(GameManager? gm)
    {
        if (Civils == null)
            return;
        int count = ReleasedCount(CivilsCount, gm != null ? gm.DangerLevel : 0);
        var door = Transform.Position - 3f * Transform.Forward;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count; i++)
        {
            float u = Random.Range(-ReleaseScatter, ReleaseScatter);
            float w = Random.Range(-ReleaseScatter, ReleaseScatter);
            var spot = door + new Vector3(u, 0f, w);
            var townsperson = Instantiate(Civils, new Vector3(spot.X, 0f, spot.Z), rotation);
            gm?.Units.Add(townsperson);
            var civil = townsperson.GetComponent<Civil>();
            if (civil == null)
                continue;
            civil.Direction = RandomHeading();
            civil.RunAway();
        }
    }

    /// <summary>One of the eight compass headings (never standing still), each axis rounded half to even.</summary>
    private Vector3 RandomHeading()
    {
        var heading = new Vector3(MathF.Round(Random.Range(-1f, 1f)), 0f, MathF.Round(Random.Range(-1f, 1f)));
        if (heading == Vector3.Zero)
            heading = new Vector3(MathF.Round(Random.Range(-1f, 1f)), 0f, 1f);
        return heading;
    }

    private void LeaveWreck(GameManager? gm)
    {
        if (WreckTransform == null)
            return;
        var wreck = Instantiate(WreckTransform, Transform.Position, Transform.Rotation);
        var rubble = wreck.GetComponent<Wreck>();
        if (rubble != null)
        {
            rubble.Building = GameObject;
            rubble.MaxHealth = MaxHealth;
        }
        gm?.Derbis.Add(wreck);
    }

    private void PlaySmoke()
    {
        if (!SmokeEffect.Alive())
            return;
        var smoke = SmokeEffect!.Transform;
        smoke.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        for (int i = 0; i < smoke.ChildCount; i++)
            smoke.GetChild(i).GameObject.GetComponent<ParticleEmitter>()?.Play();
    }

    /// <summary>A hit shakes the building to a spot near its resting place, where it stays until the next hit.</summary>
    private void Jolt()
    {
        float u = Random.Range(-JoltRange, JoltRange);
        float w = Random.Range(-JoltRange, JoltRange);
        Transform.Position = startPos + new Vector3(u, 0f, w);
    }
}
