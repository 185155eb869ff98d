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

    /// <summary>
    /// The narrowest the canvas may be, in canvas units (0 for no limit): a window narrower than
    /// this for its height (a portrait window) scales by its width instead, so the HUD still fits across.
    /// </summary>
    public float ReferenceWidth { get; set; }

    /// <summary>Pixels per canvas unit now.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ReferenceHeight <= 0f)
                return 1f;
            float scale = World.Screen.Height / ReferenceHeight;
            return ReferenceWidth > 0f ? MathF.Min(scale, World.Screen.Width / ReferenceWidth) : scale;
        }
    }

    /// <summary>The whole window.</summary>
    public Rect ScreenRect => new(0f, 0f, World.Screen.Width, World.Screen.Height);

    protected internal override void OnAttached() => World.Ui.Register(this);

    protected internal override void OnDetached() => World.Ui.Unregister(this);
}
