using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Navigation;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// Keeps the streets around the horde populated. Every physics step it makes at most one
/// attempt to place a unit on a ring around its own position: a townsperson, now and then a
/// shotgun defender, and, once the horde is large, one special defender of the horde's size
/// band at a time. Every unit it places is registered with the session manager.
/// </summary>
public sealed class CharacterGenerator : Behaviour
{
    /// <summary>Walkable area of the navigation surface.</summary>
    public const int WalkableAreaMask = NavigationWorld.WalkableArea;

    /// <summary>Farthest a candidate point is pushed out beyond the ring.</summary>
    private const float MaxPushOut = 11f;

    /// <summary>How far inside the ring a sampled point may fall back and still be used.</summary>
    private const float RingTolerance = 2f;

    /// <summary>Height of a candidate point when the navigation surface is searched; just below the ground.</summary>
    private const float SampleHeight = -0.4f;

    /// <summary>The horde size above which the demolisher walks the streets.</summary>
    public const int DemolisherBandAbove = 80;

    /// <summary>The horde size above which the machine gunner does, up to the demolisher's band.</summary>
    public const int GunnerBandAbove = 60;

    /// <summary>The horde size above which the special shotgun defender does, up to the machine gunner's band.</summary>
    public const int ShotgunBandAbove = 40;

    /// <summary>Radius of the spawn ring; also how far the navigation surface is searched.</summary>
    public float InnerRadius = 22f;
    public int layerMask;
    public Template? CivilTr;
    public Template? CowboyTr;
    public Template? Demolisher;
    public Template? CowboyShotgun;
    public Template? CowboyMinigun;
    public GameManager? gameManager;
    public GameObject? player;

    public override void Awake()
    {
        player = World.FindWithTag("Player");
        gameManager = World.FindObjectOfType<GameManager>();
    }

    public override void FixedUpdate() => InstCharacter();

    private void InstCharacter()
    {
        if (gameManager == null)
            return;
        gameManager.RemoveNullUnits();
        if (gameManager.Units.Count >= gameManager.UnitsLimit)
            return;

        var centre = Transform.Position;
        float angle = Random.Inclusive(0, 359) * GameMath.Deg2Rad;
        var candidate = new Vector3(centre.X + InnerRadius * MathF.Cos(angle), 2f, centre.Z + InnerRadius * MathF.Sin(angle));
        float pushOut = Random.Range(0f, MaxPushOut);
        candidate += GameMath.Normalize(candidate - centre) * pushOut;
        candidate.Y = SampleHeight;

        if (!World.Navigation.SamplePosition(candidate, out var hit, InnerRadius, WalkableAreaMask))
            return;
        var onSurface = hit.Position;
        if (Vector3.Distance(onSurface, centre) < InnerRadius - RingTolerance)
            return;
        // Units stand on the surface itself: the town's ground is at its height.
        var spawn = onSurface;

        int hordeSize = HordeSize();
        ref GameObject? slot = ref gameManager.ActiveShotgun;
        Template? special;
        if (hordeSize > DemolisherBandAbove)
        {
            slot = ref gameManager.ActiveDemolisher;
            special = Demolisher;
        }
        else if (hordeSize > GunnerBandAbove)
        {
            slot = ref gameManager.ActiveSMG;
            special = CowboyMinigun;
        }
        else if (hordeSize > ShotgunBandAbove)
        {
            special = CowboyShotgun;
        }
        else
        {
            InstantiateNpc(spawn);
            return;
        }

        // A band whose defender is not in the game yet places ordinary units.
        if (slot.Alive() || special == null)
        {
            InstantiateNpc(spawn);
            return;
        }
        var unit = Place(special, spawn);
        slot = unit;
        gameManager.Units.Add(unit);
        gameManager.Cowboys.Add(unit);
    }

    /// <summary>A shotgun defender in about one of five spawns while the defender limit allows, else a townsperson.</summary>
    public void InstantiateNpc(Vector3 pos)
    {
        if (gameManager != null && gameManager.Cowboys.Count < gameManager.CowboysLimit && Random.Value() > 0.8f)
            InstantiateCowboy(pos);
        else
            InstantiateCivil(pos);
    }

    public void InstantiateCivil(Vector3 pos)
    {
        if (CivilTr == null || gameManager == null)
            return;
        var unit = Place(CivilTr, pos);
        gameManager.Units.Add(unit);
        if (IsNight() && Random.Value() > 0.8f)
        {
            var civil = unit.GetComponent<Civil>();
            if (civil != null)
                civil.HasTorch = true;
        }
    }

    public void InstantiateCowboy(Vector3 pos)
    {
        if (CowboyTr == null || gameManager == null)
            return;
        var unit = Place(CowboyTr, pos);
        gameManager.Units.Add(unit);
        gameManager.Cowboys.Add(unit);
    }

    public void InstantiateCowboyShotgun(Vector3 pos)
    {
        if (CowboyShotgun == null || gameManager == null)
            return;
        var unit = Place(CowboyShotgun, pos);
        gameManager.Units.Add(unit);
        gameManager.Cowboys.Add(unit);
    }

    /// <summary>The machine gunner, once a tutorial has allowed it; an ordinary defender before that.</summary>
    public void InstantiateCowboyMinigun(Vector3 pos)
    {
        if (gameManager == null)
            return;
        if (!gameManager.canSpawnSMG || CowboyMinigun == null)
        {
            InstantiateCowboy(pos);
            return;
        }
        var unit = Place(CowboyMinigun, pos);
        gameManager.Units.Add(unit);
    }

    /// <summary>Ordinary minions plus bonus zombies, as the size bands count the horde.</summary>
    public static int HordeSize(PlayerController leader) => leader.Minions.Count + leader.AllBonusCharacters.Count;

    private int HordeSize()
    {
        var leader = player.Alive() ? player!.GetComponent<PlayerController>() : null;
        return leader != null ? HordeSize(leader) : 0;
    }

    private GameObject Place(Template template, Vector3 pos) => Instantiate(template, pos, Transform.Rotation);

    /// <summary>The day-night cycle on the session manager's object says it is night.</summary>
    private bool IsNight() => gameManager != null && gameManager.GetComponent<DayNightCycle>() is { Night: true };
}
