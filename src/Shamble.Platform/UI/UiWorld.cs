using Shamble.Platform.Core;

namespace Shamble.Platform.UI;

/// <summary>The screen-space canvas: widgets, pointer routing, the joystick.</summary>
public sealed class UiWorld(World world)
{
    public World World { get; } = world;

    /// <summary>Routes this frame's pointer to the widget under it, before any Update runs.</summary>
    internal void BeginFrame()
    {
    }
}
