using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>Volumes, bodies, casts and the trigger and collision reports.</summary>
public sealed class PhysicsWorld(World world)
{
    public World World { get; } = world;

    /// <summary>One physics step: moves bodies, resolves contacts, delivers reports.</summary>
    internal void Step(float dt)
    {
    }
}
