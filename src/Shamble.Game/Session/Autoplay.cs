using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Platform.Core;
using Shamble.Platform.Input;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;

namespace Shamble.Game.Session;

/// <summary>
/// A simple player for unattended runs. It plays only through the input a person has: the
/// steering keys (which drive the same axes as the floating joystick) and taps on the screen,
/// applied at the start of the next frame as the window's back end would. It hunts the nearest
/// townsperson along the navigation surface, sidesteps when the way is blocked, and now and
/// then taps a building twice to send the horde at it — a marked task target first — and walks
/// into it until it falls.
/// </summary>
public sealed class Autoplay : Behaviour
{
    /// <summary>Seconds between two decisions of where to go.</summary>
    public const float DecisionPeriod = 0.2f;

    /// <summary>Seconds of hunting between two sieges.</summary>
    public const float SiegeEvery = 14f;

    /// <summary>A siege that has not brought the building down by then is given up.</summary>
    public const float SiegeGiveUp = 35f;

    /// <summary>The squad needed before the player sends it at a building.</summary>
    public const int SquadForSiege = 6;

    private const float TapGap = 0.35f;
    private const float HuntReach = 60f;
    private const float StuckCheckEvery = 1.2f;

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
    private float _nextSiege = SiegeEvery;
    private float _siegeStarted;
    private float _nextTap;
    private int _tapsLeft;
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
        var leader = PlayerController.Instance;
        float now = Time.TimeF;
        if (!leader.Alive() || leader!.Dead || World.Clock.TimeScale == 0f)
        {
            _steer = Vector3.Zero;
            World.MainThread.Post(_applyInput);
            return;
        }
        if (now >= _nextDecision)
        {
            _nextDecision = now + DecisionPeriod;
            Decide(leader, now);
        }
        World.MainThread.Post(_applyInput);
    }

    private void Decide(PlayerController leader, float now)
    {
        var from = leader.Transform.Position;
        var gm = MainCameraParent.Find<GameManager>(World);
        if (DismissRateWindow(gm))
            return;

        if (_mode == Mode.Hunt && now >= _nextSiege && leader.SquadSize >= SquadForSiege)
        {
            _building = ChooseBuilding(gm, from);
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

        if (_mode != Mode.Hunt && (!IsStanding(_building) || now - _siegeStarted > SiegeGiveUp))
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
                if (Vector3.Distance(from, goal) < 22f && ScreenPointOf(_building, out _))
                {
                    _mode = Mode.Siege;
                    _tapsLeft = 2;
                    _nextTap = now;
                }
                break;
            case Mode.Siege:
                goal = _building!.Transform.Position;
                if (_tapsLeft > 0 && now >= _nextTap && ScreenPointOf(_building, out var point))
                {
                    _pendingTap = point;
                    _tapsLeft--;
                    _nextTap = now + TapGap;
                }
                break;
            default:
                goal = HuntGoal(gm, from);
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

    /// <summary>The rate prompt's button that declines.</summary>
    public const string DeclineButtonName = "NoRateButton";

    // ---- Choosing ----

    private Vector3 HuntGoal(GameManager? gm, Vector3 from)
    {
        GameObject? nearest = null;
        float best = HuntReach;
        if (gm != null)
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

    /// <summary>A marked task target if there is one, else the nearest standing building.</summary>
    private static GameObject? ChooseBuilding(GameManager? gm, Vector3 from)
    {
        var target = Nearest(BuildingKeeper.targetBuildings, from);
        if (target != null)
            return target;
        return gm == null ? null : Nearest(gm.Buildings, from);
    }

    private static GameObject? Nearest(List<GameObject> buildings, Vector3 from)
    {
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (!IsStanding(b))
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

    private static bool IsStanding(GameObject? building) => building.Alive() && building!.ActiveInHierarchy;

    /// <summary>Where the building's walls show on screen, if they do.</summary>
    private bool ScreenPointOf(GameObject? building, out Vector2 point)
    {
        point = default;
        var camera = World.Rendering.MainCamera;
        if (!camera.Alive() || !building.Alive())
            return false;
        var screen = camera!.WorldToScreenPoint(building!.Transform.Position + new Vector3(0f, 3f, 0f));
        float w = World.Screen.Width, h = World.Screen.Height;
        if (screen.Z <= 0f || screen.X < 0.1f * w || screen.X > 0.9f * w || screen.Y < 0.15f * h || screen.Y > 0.8f * h)
            return false;
        point = new Vector2(screen.X, screen.Y);
        return true;
    }

    // ---- Steering ----

    private Vector3 SteerTowards(PlayerController leader, Vector3 from, Vector3 goal, float now)
    {
        if (now < _sidestepUntil)
            return _sidestep;

        var next = goal;
        if (World.Navigation.IsBuilt && World.Navigation.CalculatePath(from, goal, _corners))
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
        if (_mode != Mode.Siege && Blocked(from, direction, leader.layerMask))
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
            if (_mode != Mode.Siege && GameMath.FlatDistance(from, _stuckFrom) < 0.6f)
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
