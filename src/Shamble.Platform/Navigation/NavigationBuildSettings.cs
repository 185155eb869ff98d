namespace Shamble.Platform.Navigation;

/// <summary>What <see cref="NavigationWorld.Build"/> makes the surface from.</summary>
public sealed class NavigationBuildSettings
{
    /// <summary>The walkable ground rectangle, in world X and Z.</summary>
    public float MinX { get; set; }

    public float MinZ { get; set; }

    public float MaxX { get; set; }

    public float MaxZ { get; set; }

    /// <summary>Side of one surface cell in metres.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>How far the surface keeps from obstacles.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Layers of the solid volumes that cut the surface.</summary>
    public int ObstacleLayerMask { get; set; } = Physics.LayerMask.All;

    /// <summary>Height of the ground; surface points lie at it.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Obstacles that lie wholly above this height over the ground (or wholly below the ground) do not cut the surface.</summary>
    public float AgentHeight { get; set; } = 2f;
}
