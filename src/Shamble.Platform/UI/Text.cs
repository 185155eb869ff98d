using Shamble.Platform.Rendering;

namespace Shamble.Platform.UI;

/// <summary>A text label. Font size is in canvas units.</summary>
public sealed class Text : Widget
{
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Breaks long lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; } = true;
}
