using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Platform.Navigation;

/// <summary>
/// The navigation surface of the scene and its agents. <see cref="Build"/> makes the surface once
/// per scene from the walkable ground minus the footprints of the static solids (volumes without
/// a loose body, on the obstacle layers), kept the agent radius away from them. Agents move once
/// per frame, after Update; their path searches are spread over frames (a straight line in the
/// open needs no search at all), so thousands of agents changing destination cost little.
/// </summary>
public sealed class NavigationWorld(World world)
{
    /// <summary>Area mask of the walkable area.</summary>
    public const int WalkableArea = 1;

    /// <summary>Area mask that takes every area.</summary>
    public const int AllAreas = -1;

    private readonly List<NavMeshAgent> _agents = [];
    private readonly Queue<NavMeshAgent> _pathRequests = new();
    private NavSurface? _surface;

    public World World { get; } = world;

    public bool IsBuilt => _surface != null;

    /// <summary>How far a path's ends may lie off the surface and still be taken to its nearest point.</summary>
    public float PathSnapDistance { get; set; } = 2f;

    /// <summary>Most path searches run per frame; the other agents keep their old path one more frame.</summary>
    public int MaxPathSearchesPerFrame { get; set; } = 64;

    /// <summary>Once the frame's searches have looked at this many cells, no further search starts this frame (one always runs).</summary>
    public int MaxSearchCellsPerFrame { get; set; } = 40_000;

    internal NavSurface? Surface => _surface;

    /// <summary>Agents whose new path has not been searched yet.</summary>
    public int PendingPathRequests => _pathRequests.Count;

    /// <summary>
    /// Builds the surface from the walkable rectangle and the static solids in the scene now. Called
    /// while a scene is built in the background, it reads the solids now, carves the surface on a
    /// worker thread and puts it in place when that scene is activated.
    /// </summary>
    public void Build(NavigationBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Task<NavSurface>? carving = null;
        if (World.Scenes.AtActivation(() => Use(carving!.Result), () => carving = CarveInBackground(settings)))
            return;
        World.Physics.SyncTransforms();
        Use(new NavSurface(settings, World.Physics.Colliders));
    }

    private void Use(NavSurface surface)
    {
        _surface = surface;
        foreach (var agent in _agents)
            agent.OnSurfaceRebuilt();
    }

    /// <summary>
    /// The surface the scene being built will have: the solids kept across loads and those of the
    /// new scene that count now, read on this thread, carved on another.
    /// </summary>
    private Task<NavSurface> CarveInBackground(NavigationBuildSettings settings)
    {
        World.Physics.SyncTransforms();
        var obstacles = new List<WorldShape>();
        foreach (var c in World.Physics.Colliders)
            if (c.GameObject.Scene == World.Scenes.Persistent && NavSurface.IsObstacle(c, c.AttachedRigidbody, c.Shape, settings))
                obstacles.Add(c.Shape);
        foreach (var component in World.Scenes.SceneForNewObjects.Waiting!)
        {
            if (component is not Collider { IsActiveAndEnabled: true } c)
                continue;
            var shape = c.ComputeShape();
            if (NavSurface.IsObstacle(c, c.FindBody(), shape, settings))
                obstacles.Add(shape);
        }
        return Task.Run(() => new NavSurface(settings, obstacles));
    }

    /// <summary>
    /// Follows a change of the static solids over <paramref name="area"/> (a building that fell or
    /// stands again): only the surface there is rebuilt, and the agents whose path crosses it look
    /// for a new one. The solids must already be switched on or off.
    /// </summary>
    public void UpdateArea(Bounds area)
    {
        if (_surface == null)
            return;
        var rect = _surface.Refresh(area, World.Physics.Colliders);
        if (rect.IsEmpty)
            return;
        foreach (var agent in _agents)
            if (agent.PathCrosses(_surface, rect))
                agent.OnSurfaceRebuilt();
    }

    /// <summary>The nearest point of the surface in <paramref name="areaMask"/> within <paramref name="maxDistance"/> of <paramref name="source"/>.</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if (_surface == null || !_surface.Nearest(source, maxDistance, areaMask, out var point, out float distance))
            return false;
        hit = new NavMeshHit { Position = point, Distance = distance, Hit = true };
        return true;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with the shortest path's turning points, both ends included, on
    /// the surface from <paramref name="from"/> to <paramref name="to"/> (each taken to the nearest surface
    /// point within <see cref="PathSnapDistance"/>). False, with no corners, when there is no such path.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (_surface == null
            || !_surface.Nearest(from, PathSnapDistance, AllAreas, out var start, out _)
            || !_surface.Nearest(to, PathSnapDistance, AllAreas, out var goal, out _))
            return false;
        return _surface.FindPath(start, goal, corners, allowPartial: false, out _);
    }

    internal void Register(NavMeshAgent agent)
    {
        agent.AgentIndex = _agents.Count;
        _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent)
    {
        int index = agent.AgentIndex;
        if (index < 0)
            return;
        var moved = _agents[^1];
        _agents[index] = moved;
        moved.AgentIndex = index;
        _agents.RemoveAt(_agents.Count - 1);
        agent.AgentIndex = -1;
    }

    internal void RequestPath(NavMeshAgent agent) => _pathRequests.Enqueue(agent);

    /// <summary>Moves the agents along their paths; runs after Update.</summary>
    internal void Step(float dt)
    {
        if (_surface == null)
            return;
        int searches = 0;
        long cellsBefore = _surface.CellsSearched;
        while (_pathRequests.Count > 0 && searches < MaxPathSearchesPerFrame
               && (searches == 0 || _surface.CellsSearched - cellsBefore < MaxSearchCellsPerFrame))
        {
            var agent = _pathRequests.Dequeue();
            if (agent.ComputePath(_surface))
                searches++;
        }
        if (dt <= 0f)
            return;
        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (agent.IsActiveAndEnabled)
                agent.Move(_surface, dt);
        }
    }
}
