using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.Navigation;

/// <summary>The navigation surface of the scene and its agents.</summary>
public sealed class NavigationWorld(World world)
{
    /// <summary>Area mask of the walkable area.</summary>
    public const int WalkableArea = 1;

    /// <summary>Area mask that takes every area.</summary>
    public const int AllAreas = -1;

    public World World { get; } = world;

    public bool IsBuilt { get; private set; }

    public void Build(NavigationBuildSettings settings) => IsBuilt = true;

    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        return false;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        return false;
    }

    /// <summary>Moves the agents along their paths; runs after Update.</summary>
    internal void Step(float dt)
    {
    }
}
