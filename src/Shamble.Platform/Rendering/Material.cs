namespace Shamble.Platform.Rendering;

/// <summary>How a surface looks: colour, glow and transparency. Shareable; compared by reference.</summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; } = "Material";

    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off itself (black for none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn with alpha blending after the solid surfaces.</summary>
    public bool Transparent { get; set; }

    public override string ToString() => Name;
}
