using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>Volumes, bodies, casts and the trigger and collision reports.</summary>
public sealed class PhysicsWorld(World world)
{
    public World World { get; } = world;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        hit = default;
        return false;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Layers.All) =>
        Raycast(from, to - from, out hit, Vector3.Distance(from, to), layerMask);

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.All, bool includeTriggers = false) => 0;

    /// <summary>One physics step: moves bodies, resolves contacts, delivers reports.</summary>
    internal void Step(float dt)
    {
    }
}
