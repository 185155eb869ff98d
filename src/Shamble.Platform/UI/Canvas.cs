using Shamble.Platform.Core;

namespace Shamble.Platform.UI;

/// <summary>
/// Root of screen-space widgets. Canvases draw in <see cref="SortOrder"/> (higher on top), and
/// widgets inside one in hierarchy order. Sizes and offsets are in canvas units: pixels at
/// <see cref="ReferenceHeight"/>, scaled with the window's height.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>The window height at which one canvas unit is one pixel; 0 turns scaling off.</summary>
    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>Pixels per canvas unit now.</summary>
    public float ScaleFactor => ReferenceHeight > 0f ? World.Screen.Height / ReferenceHeight : 1f;

    /// <summary>The whole window.</summary>
    public Rect ScreenRect => new(0f, 0f, World.Screen.Width, World.Screen.Height);

    protected internal override void OnAttached() => World.Ui.Register(this);

    protected internal override void OnDetached() => World.Ui.Unregister(this);
}
