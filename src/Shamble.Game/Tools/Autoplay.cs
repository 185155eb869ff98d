using Shamble.Game.Session;
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Platform.Core;
using Shamble.Platform.Input;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tools;

/// <summary>
/// A simple player for unattended runs. It plays only through the input a person has: the
/// steering keys (which drive the same axes as the floating joystick) and taps on the screen,
/// applied at the start of the next frame as the window's back end would. Townsfolk outrun the
/// leader once scared, so it plays the way the city is won: it taps the nearest standing
/// building twice (a marked task target first) and walks into it until it falls, then hunts
/// the townsfolk that run out, along the navigation surface and around what blocks the way,
/// and presses the mass-infection button when it is ready and a crowd stands close.
/// </summary>
public sealed partial class Autoplay : Behaviour
{
    /// <summary>Seconds between two decisions of where to go.</summary>
    public const float DecisionPeriod = 0.2f;

    /// <summary>Seconds of hunting after a siege, while the released townsfolk are near.</summary>
    public const float SiegeEvery = 6f;

    /// <summary>A siege that has not brought the building down by then is given up.</summary>
    public const float SiegeGiveUp = 35f;

    /// <summary>The squad needed before the player sends it at a building.</summary>
    public const int SquadForSiege = 1;

    /// <summary>Townsfolk this close to the leader make the mass infection worth its charge.</summary>
    public const int CrowdForInfection = 3;

    /// <summary>The leader gives up a siege farther than 20 m from the building, so the horde is sent from closer.</summary>
    private const float SendRange = 15f;
    private const float TapGap = 0.35f;
    private const float BackOff = 0.8f;
    private const float HuntReach = 60f;
    private const float StuckCheckEvery = 1.2f;
    private const float DefenderReach = 16f;

    private enum Mode
    {
        Hunt,
        Approach,
        Siege,
    }

    private readonly List<Vector3> _corners = [];
    private readonly Action _applyInput;
    private Mode _mode;
    private Vector3 _steer;
    private float _nextDecision;
    private float _nextSiege = 1f;
    private float _siegeStarted;
    private float _nextTap;
    private int _tapsLeft;
    private float _backOffUntil;
    private GameObject? _building;
    private Vector2? _pendingTap;
    private Vector3 _stuckFrom;
    private float _nextStuckCheck;
    private float _sidestepUntil;
    private Vector3 _sidestep;
    private Vector3 _wanderGoal;
    private bool _hasWanderGoal;

    public Autoplay() => _applyInput = ApplyInput;

    /// <summary>Taps sent so far (each building is tapped twice: mark, then send).</summary>
    public int TapsSent { get; private set; }

    public override void Update()
    {
        if (AdvertStep() || PlaySessionFlow())
        {
            _steer = Vector3.Zero;
            World.MainThread.Post(_applyInput);
            return;
        }
        var leader = PlayerController.Instance;
        float now = Time.TimeF;
        if (ShopStep(leader))
        {
            _steer = Vector3.Zero;
            World.MainThread.Post(_applyInput);
            return;
        }
        if (!leader.Alive() || leader!.Dead || World.Clock.TimeScale == 0f)
        {
            _steer = Vector3.Zero;
            World.MainThread.Post(_applyInput);
            return;
        }
        if (now >= _nextDecision)
        {
            _nextDecision = now + (Naive ? NaiveReaction : DecisionPeriod);
            if (Naive)
                DecideNaively(leader);
            else
                Decide(leader, now);
        }
        World.MainThread.Post(_applyInput);
    }

    private void Decide(PlayerController leader, float now)
    {
        var from = leader.Transform.Position;
        var gm = MainCameraParent.Find<GameManager>(World);
        NoteLessonsLearnt();
        bool holds = HoldsGrowth(leader);
        if (DismissRateWindow(gm) || (!holds && (UseInfection(gm, from) || UseRaise(gm))) || OpenShop(leader, now))
            return;
        if ((AwayFromTrain(from) ?? AwayFromGunner(gm, leader.SquadSize, from)) is { } clear)
        {
            _steer = SteerTowards(leader, from, clear, now);
            return;
        }

        if (_mode == Mode.Hunt && now >= _nextSiege && leader.SquadSize >= SquadForSiege && !holds)
        {
            _building = ChooseBuilding(gm, from, leader.SquadSize);
            if (_building != null)
            {
                _mode = Mode.Approach;
                _siegeStarted = now;
            }
            else
            {
                _nextSiege = now + SiegeEvery;
            }
        }

        if (_mode != Mode.Hunt && (!IsStanding(_building) || now - _siegeStarted > SiegeGiveUp || InGunnerReach(gm, leader.SquadSize, _building!.Transform.Position)))
        {
            _mode = Mode.Hunt;
            _building = null;
            _nextSiege = now + SiegeEvery;
        }

        Vector3 goal;
        switch (_mode)
        {
            case Mode.Approach:
                goal = _building!.Transform.Position;
                if (Vector3.Distance(from, goal) < SendRange && ScreenPointOf(_building, from, out _))
                {
                    _mode = Mode.Siege;
                    _tapsLeft = 2;
                    _nextTap = now;
                }
                break;
            case Mode.Siege:
                goal = _building!.Transform.Position;
                if (_tapsLeft > 0 && now >= _nextTap && ScreenPointOf(_building, from, out var point))
                {
                    _pendingTap = point;
                    _tapsLeft--;
                    _nextTap = now + TapGap;
                    // The leader starts hitting when it comes into contact after the horde is
                    // sent, so it steps back before walking into the building.
                    if (_tapsLeft == 0)
                        _backOffUntil = now + BackOff;
                }
                if (now < _backOffUntil)
                {
                    _steer = GameMath.Normalize(GameMath.Flat(from - goal));
                    return;
                }
                // Both taps went out but the horde was not sent (the leader left its reach, or
                // the taps met something else): start over, from the approach.
                if (_tapsLeft == 0 && now > _nextTap + 1f && leader.SelectedBuilding != _building)
                    _mode = Mode.Approach;
                break;
            default:
                goal = HuntGoal(gm, from, holds);
                break;
        }
        _steer = SteerTowards(leader, from, goal, now);
    }

    /// <summary>The rate prompt covers the city: answer "not now" like a player who wants to play on.</summary>
    private bool DismissRateWindow(GameManager? gm)
    {
        if (gm == null || !gm.RateGameWindow.Alive() || !gm.RateGameWindow!.ActiveInHierarchy)
            return false;
        var button = CameraHud.Helper.FindInChildren(gm.RateGameWindow, DeclineButtonName)?.GetComponent<Widget>();
        if (button == null)
            return false;
        _pendingTap = button.ScreenRect.Center;
        _steer = Vector3.Zero;
        return true;
    }

    /// <summary>Presses the mass-infection button when it is ready and enough townsfolk stand within its reach.</summary>
    private bool UseInfection(GameManager? gm, Vector3 from)
    {
        if (gm == null || !gm.InfectionButton.Alive())
            return false;
        var button = gm.InfectionButton!.GetComponent<Button>();
        if (button == null || !button.IsInteractable)
            return false;
        int near = 0;
        var units = gm.Units;
        for (int i = 0; i < units.Count; i++)
            if (units[i].Alive() && units[i].GetComponent<Townsfolk.Civil>() != null
                && Vector3.Distance(from, units[i].Transform.Position) < InfectionAll.Reach - 1f)
                near++;
        if (near < CrowdForInfection)
            return false;
        _pendingTap = button.ScreenRect.Center;
        return true;
    }

    /// <summary>The rate prompt's button that declines.</summary>
    public const string DeclineButtonName = "NoRateButton";

    // ---- Choosing ----

    private Vector3 HuntGoal(GameManager? gm, Vector3 from, bool holdsGrowth)
    {
        if (SpecialDefenderGoal(gm, PlayerController.Instance?.SquadSize ?? 0, from, holdsGrowth) is { } special)
        {
            _hasWanderGoal = false;
            return special;
        }
        // Defenders never shoot the leader and fall to two of its bites: go for the gun first.
        var defender = gm == null ? null : NearestDefender(gm.Cowboys, from);
        if (defender != null)
        {
            _hasWanderGoal = false;
            return defender.Transform.Position;
        }
        GameObject? nearest = null;
        float best = HuntReach;
        if (gm != null && !holdsGrowth)
        {
            var units = gm.Units;
            for (int i = 0; i < units.Count; i++)
            {
                var unit = units[i];
                if (!unit.Alive() || !unit.ActiveInHierarchy)
                    continue;
                float d = Vector3.Distance(from, unit.Transform.Position);
                if (d < best)
                {
                    best = d;
                    nearest = unit;
                }
            }
        }
        if (nearest != null)
        {
            _hasWanderGoal = false;
            return nearest.Transform.Position;
        }
        // Nobody near: walk to a crossing of the streets, a new one each time one is reached.
        if (!_hasWanderGoal || GameMath.FlatDistance(from, _wanderGoal) < 3f)
        {
            var streets = Templates.CityLayout.StreetCentres;
            _wanderGoal = new Vector3(streets[Random.Inclusive(1, streets.Length - 2)], 0f, streets[Random.Inclusive(1, streets.Length - 2)]);
            _hasWanderGoal = true;
        }
        return _wanderGoal;
    }

    private static GameObject? NearestDefender(List<GameObject> defenders, Vector3 from)
    {
        GameObject? best = null;
        float bestDistance = DefenderReach;
        for (int i = 0; i < defenders.Count; i++)
        {
            var d = defenders[i];
            if (!d.Alive() || !d.ActiveInHierarchy || d.GetComponent<Townsfolk.Cowboy>() is not { Dead: false })
                continue;
            float distance = Vector3.Distance(from, d.Transform.Position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = d;
            }
        }
        return best;
    }

    /// <summary>
    /// The tavern while the shop lesson waits for its fall, else a marked task target if there
    /// is one, else the nearest standing building.
    /// </summary>
    private GameObject? ChooseBuilding(GameManager? gm, Vector3 from, int squad)
    {
        if (gm != null && ChainWaitsForTavern(World) && Tavern(gm) is { } tavern && !InGunnerReach(gm, squad, tavern.Transform.Position))
            return tavern;
        var target = Nearest(BuildingKeeper.targetBuildings, from, gm, squad);
        if (target != null)
            return target;
        return gm == null ? null : Nearest(gm.Buildings, from, gm, squad);
    }

    private GameObject? Nearest(List<GameObject> buildings, Vector3 from, GameManager? gm, int squad)
    {
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (!IsStanding(b) || InGunnerReach(gm, squad, b.Transform.Position))
                continue;
            float d = Vector3.Distance(from, b.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }
        return best;
    }

    private static GameObject? Tavern(GameManager gm)
    {
        foreach (var building in gm.Buildings)
            if (IsStanding(building) && building.GetComponent<Building>() is { isTavern: true })
                return building;
        return null;
    }

    private static bool IsStanding(GameObject? building) => building.Alive() && building!.ActiveInHierarchy;

    /// <summary>
    /// Where a tap would land on the building, if one can: the spot of its walls nearest the
    /// leader, then spots further in and higher up, each checked with the same ray a tap casts,
    /// so a tree or another building in front does not take the tap. Spots under the HUD's
    /// panels are left out.
    /// </summary>
    private bool ScreenPointOf(GameObject? building, Vector3 from, out Vector2 point)
    {
        point = default;
        var camera = World.Rendering.MainCamera;
        if (!camera.Alive() || !building.Alive())
            return false;
        var centre = building!.Transform.Position;
        var box = building.GetComponent<BoxCollider>();
        var size = box != null ? box.Size : new Vector3(4f, 4f, 4f);
        var middle = centre + (box != null ? box.Center : Vector3.Zero);
        float hx = MathF.Max(0f, size.X / 2f - 1f), hz = MathF.Max(0f, size.Z / 2f - 1f);
        var nearest = new Vector3(Math.Clamp(from.X, middle.X - hx, middle.X + hx), 0f, Math.Clamp(from.Z, middle.Z - hz, middle.Z + hz));
        var siege = MainCameraParent.Find<AttackBuildings>(World);
        int mask = siege != null ? siege.mask : Layers.All;
        for (int i = 0; i < SpotBlends.Length; i++)
        {
            var (towardsMiddle, heightShare) = SpotBlends[i];
            var spot = Vector3.Lerp(nearest, new Vector3(middle.X, 0f, middle.Z), towardsMiddle);
            spot.Y = MathF.Max(0.5f, size.Y * heightShare);
            var screen = camera!.WorldToScreenPoint(spot);
            float w = World.Screen.Width, h = World.Screen.Height;
            if (screen.Z <= 0f || screen.X < 0.22f * w || screen.X > 0.85f * w || screen.Y < 0.05f * h || screen.Y > 0.8f * h)
                continue;
            var tap = new Vector2(screen.X, screen.Y);
            if (!World.Physics.Raycast(camera.ScreenPointToRay(tap), out var hit, AttackBuildings.TapReach, mask) || hit.GameObject != building)
                continue;
            point = tap;
            return true;
        }
        return false;
    }

    /// <summary>Tap spots tried in turn: how far from the nearest wall towards the middle, and at what share of the height.</summary>
    private static readonly (float TowardsMiddle, float HeightShare)[] SpotBlends = [(0f, 0.3f), (0.5f, 0.6f), (1f, 0.95f), (0.25f, 0.9f)];

    // ---- Steering ----

    private Vector3 SteerTowards(PlayerController leader, Vector3 from, Vector3 goal, float now)
    {
        if (now < _sidestepUntil)
            return _sidestep;

        var next = goal;
        if (World.Navigation.IsBuilt && World.Navigation.CalculatePath(from, OnOpenGround(goal), _corners))
        {
            for (int i = 0; i < _corners.Count; i++)
            {
                if (GameMath.FlatDistance(from, _corners[i]) > 1f)
                {
                    next = _corners[i];
                    break;
                }
            }
        }
        var direction = GameMath.Normalize(GameMath.Flat(next - from));
        if (direction == Vector3.Zero)
            return Vector3.Zero;

        // Around what stands right ahead: try turning left and right in growing steps.
        // Once it touches the building it is sent against, the leader stays there on purpose.
        bool walkingIn = leader.FocusBuilding;
        if (!walkingIn && Blocked(from, direction, leader.layerMask))
        {
            for (int step = 1; step <= 4; step++)
            {
                var left = Vector3.Transform(direction, GameMath.Yaw(-45f * step));
                if (!Blocked(from, left, leader.layerMask))
                {
                    direction = left;
                    break;
                }
                var right = Vector3.Transform(direction, GameMath.Yaw(45f * step));
                if (!Blocked(from, right, leader.layerMask))
                {
                    direction = right;
                    break;
                }
            }
        }

        // Stuck for a while in the same place: step sideways for a moment.
        if (now >= _nextStuckCheck)
        {
            if (!walkingIn && GameMath.FlatDistance(from, _stuckFrom) < 0.6f)
            {
                _sidestep = Vector3.Transform(direction, GameMath.Yaw(Random.Value() < 0.5f ? 90f : -90f));
                _sidestepUntil = now + 0.8f;
            }
            _stuckFrom = from;
            _nextStuckCheck = now + StuckCheckEvery;
        }
        return direction;
    }

    private bool Blocked(Vector3 from, Vector3 direction, int mask)
    {
        int layers = mask != 0 ? mask : Layers.Mask(Layers.Obstacle, Layers.Building);
        return World.Physics.Raycast(from + new Vector3(0f, 0.9f, 0f), direction, out _, 1.6f, layers);
    }

    // ---- Input, applied at the start of the next frame like a device's ----

    private void ApplyInput()
    {
        if (IsDestroyed)
            return;
        var input = World.Input;
        const float diagonal = 0.38f; // sin 22.5°: eight directions
        input.SetKey(Key.D, _steer.X > diagonal);
        input.SetKey(Key.A, _steer.X < -diagonal);
        input.SetKey(Key.W, _steer.Z > diagonal);
        input.SetKey(Key.S, _steer.Z < -diagonal);
        if (_pendingTap is { } tap)
        {
            input.Tap(tap);
            _pendingTap = null;
            TapsSent++;
        }
    }

    public override void OnDestroy()
    {
        _steer = Vector3.Zero;
    }
}
