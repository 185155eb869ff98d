using Shamble.Platform.Rendering;

namespace Shamble.Platform.UI;

/// <summary>
/// A picture for images. Pictures are made in code: either a built-in shape the back end draws,
/// or a small pixel grid (row by row from the bottom, <see cref="Width"/> × <see cref="Height"/>).
/// Shared between images and compared by reference.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, SpriteShape shape = SpriteShape.Rectangle)
    {
        Name = name;
        Shape = shape;
    }

    public Sprite(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"Sprite '{name}' needs {width}×{height} pixels, got {pixels.Length}.", nameof(pixels));
        Name = name;
        Shape = SpriteShape.Pixels;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public SpriteShape Shape { get; }

    public int Width { get; }

    public int Height { get; }

    public Color[]? Pixels { get; }

    public override string ToString() => Name;
}
