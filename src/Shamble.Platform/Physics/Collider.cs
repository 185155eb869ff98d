using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>A volume on an object: solid or trigger.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
