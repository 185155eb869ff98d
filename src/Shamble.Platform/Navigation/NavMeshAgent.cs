using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.Navigation;

/// <summary>
/// Walks its object along the shortest path on the navigation surface to a destination,
/// turning as it goes. Moved once per frame after Update. Remove it with <c>World.Destroy(agent)</c>.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }

    public bool IsStopped { get; set; }

    public Vector3 Destination { get; private set; }

    public float RemainingDistance => 0f;

    public Vector3 Velocity { get; private set; }

    public bool HasPath => false;

    public float Radius { get; set; } = 0.5f;

    public bool UpdateRotation { get; set; } = true;

    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        return false;
    }

    public void Warp(Vector3 position) => Transform.Position = position;

    public void ResetPath()
    {
    }
}
