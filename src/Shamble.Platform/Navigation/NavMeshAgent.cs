using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Platform.Navigation;

/// <summary>
/// Walks its object across the ground along the shortest path on the navigation surface to a
/// destination, speeding up and slowing down by <see cref="Acceleration"/> and turning towards
/// where it walks by <see cref="AngularSpeed"/>. The object's height is left as it is. Moved once
/// per frame after Update. Remove it with <c>World.Destroy(agent)</c>.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private readonly List<Vector3> _corners = [];
    private Vector3 _requested;
    private int _corner;
    private bool _pathPending;
    private bool _hasDestination;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far from the end of its path.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>While set, the agent brakes and stands; its path is kept for when it walks again.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent is going: the surface point nearest to the last destination given.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>Distance left along the path; while the path is still being found, the straight distance to the destination.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasDestination)
                return 0f;
            var position = Transform.Position;
            if (_corners.Count == 0)
                return GameMath.FlatDistance(position, Destination);
            float total = GameMath.FlatDistance(position, _corners[_corner]);
            for (int i = _corner + 1; i < _corners.Count; i++)
                total += GameMath.FlatDistance(_corners[i - 1], _corners[i]);
            return total;
        }
    }

    public Vector3 Velocity { get; private set; }

    public bool HasPath => _corners.Count > 0;

    /// <summary>True from a new destination until its path is found.</summary>
    public bool PathPending => _pathPending;

    /// <summary>The path's turning points, start and end included.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public float Radius { get; set; } = 0.5f;

    internal int AgentIndex { get; set; } = -1;

    public bool UpdateRotation { get; set; } = true;

    /// <summary>Sends the agent towards the surface point nearest to <paramref name="target"/>; false when there is no surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        var navigation = World.Navigation;
        var surface = navigation.Surface;
        if (surface == null || IsDestroyed || !float.IsFinite(target.X) || !float.IsFinite(target.Z))
            return false;
        if (_hasDestination && GameMath.Approximately(target, _requested))
            return true;
        // Unlimited reach across the ground: a building's middle gives the nearest spot beside it.
        if (!surface.Nearest(new Vector3(target.X, surface.GroundHeight, target.Z), float.PositiveInfinity, NavigationWorld.AllAreas, out var goal, out _))
            return false;
        _requested = target;
        Destination = goal;
        _hasDestination = true;
        if (!_pathPending)
        {
            _pathPending = true;
            navigation.RequestPath(this);
        }
        return true;
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once and forgets its path.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
    }

    public void ResetPath()
    {
        _corners.Clear();
        _corner = 0;
        _hasDestination = false;
        _pathPending = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Finds the path to the destination; true if that took a search over the surface.</summary>
    internal bool ComputePath(NavSurface surface)
    {
        if (IsDestroyed || !_pathPending)
            return false;
        _pathPending = false;
        var position = Transform.Position;
        var ground = new Vector3(position.X, surface.GroundHeight, position.Z);
        if (!surface.Nearest(ground, World.Navigation.PathSnapDistance, NavigationWorld.AllAreas, out var start, out _))
        {
            _corners.Clear();
            return false;
        }
        bool straight = surface.LineIsWalkable(start, Destination);
        if (!surface.FindPath(start, Destination, _corners, allowPartial: true, out _))
            _corners.Clear();
        // The first corner is where the agent stands, or the surface's edge if it stood off it.
        _corner = 0;
        return !straight;
    }

    /// <summary>Whether the rest of the path (from where the agent stands on) passes over the cells of <paramref name="rect"/>.</summary>
    internal bool PathCrosses(NavSurface surface, NavSurface.CellRect rect)
    {
        if (_corners.Count == 0)
            return false;
        var from = Transform.Position;
        for (int i = Math.Max(_corner, 0); i < _corners.Count; i++)
        {
            if (surface.Crosses(from, _corners[i], rect))
                return true;
            from = _corners[i];
        }
        return false;
    }

    internal void OnSurfaceRebuilt()
    {
        if (_hasDestination && !_pathPending)
        {
            _pathPending = true;
            World.Navigation.RequestPath(this);
        }
    }

    internal void Move(NavSurface surface, float dt)
    {
        var position = Transform.Position;
        var desired = Vector3.Zero;
        bool last = false;
        bool arrived = false;
        float toCorner = 0f;
        if (_corners.Count > 0 && !IsStopped)
        {
            // Turning points within this frame's stride are passed, so a fast agent never turns back for one.
            float stride = MathF.Max(0.05f, Velocity.Length() * dt);
            while (_corner < _corners.Count - 1 && GameMath.FlatDistance(position, _corners[_corner]) <= stride)
                _corner++;
            last = _corner == _corners.Count - 1;
            float remaining = RemainingDistance;
            if (remaining > StoppingDistance + 1e-3f)
            {
                var target = _corners[_corner];
                toCorner = GameMath.FlatDistance(position, target);
                var direction = GameMath.Normalize(GameMath.Flat(target - position));
                // Brake in time to stop at the end without overshooting it.
                float brake = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (remaining - StoppingDistance));
                desired = direction * MathF.Min(Speed, brake);
            }
            else
            {
                arrived = true;
            }
        }
        // Braking brought it to a crawl on arrival: stand at once rather than drift past the end.
        var velocity = arrived ? Vector3.Zero : GameMath.MoveTowards(Velocity, desired, MathF.Max(Acceleration, 0f) * dt);
        var step = velocity * dt;
        if (last && toCorner > 0f && step.Length() > toCorner)
        {
            step = GameMath.Normalize(step) * toCorner;
            velocity = step / dt;
        }
        var next = position + step;
        if (step != Vector3.Zero && !surface.IsWalkable(next, NavigationWorld.AllAreas) && surface.IsWalkable(position, NavigationWorld.AllAreas))
        {
            // Never walk off the surface: slide along its edge, or stand.
            var alongX = position + new Vector3(step.X, 0f, 0f);
            var alongZ = position + new Vector3(0f, 0f, step.Z);
            if (surface.IsWalkable(alongX, NavigationWorld.AllAreas))
                next = alongX;
            else if (surface.IsWalkable(alongZ, NavigationWorld.AllAreas))
                next = alongZ;
            else
                next = position;
            velocity = (next - position) / dt;
        }
        Velocity = velocity;
        if (next != position)
            Transform.Position = next;

        if (UpdateRotation && velocity.LengthSquared() > 1e-4f)
        {
            var facing = GameMath.LookRotation(GameMath.Flat(velocity));
            Transform.Rotation = GameMath.RotateTowards(Transform.Rotation, facing, AngularSpeed * dt);
        }
    }

    protected internal override void OnAttached() => World.Navigation.Register(this);

    protected internal override void OnDetached()
    {
        World.Navigation.Unregister(this);
        _pathPending = false;
    }
}
