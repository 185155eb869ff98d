using Shamble.Platform.Rendering;

namespace Shamble.Platform.UI;

/// <summary>A text label. Font size is in canvas units.</summary>
public sealed class Text : Widget
{
    public string Value { get; set; } = "";

    /// <summary>In canvas units; <see cref="PixelFontSize"/> is what the back end draws.</summary>
    public float FontSize { get; set; } = 24f;

    public float PixelFontSize => FontSize * CanvasScale;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>The colour to draw with: alpha × the groups' opacity.</summary>
    public Color DisplayColor => Color.WithAlpha(Color.A * EffectiveAlpha);

    /// <summary>Breaks long lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>
    /// Above 0, a text too big for its box is drawn smaller, down to this size (canvas units),
    /// rather than spilling out: long lines first wrap (when <see cref="Wrap"/>), then shrink.
    /// </summary>
    public float MinFontSize { get; set; }
}
