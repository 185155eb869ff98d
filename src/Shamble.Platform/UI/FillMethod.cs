namespace Shamble.Platform.UI;

/// <summary>How an image shows its <see cref="Image.FillAmount"/>: not at all, from the left, from the bottom, or clockwise from the top.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial,
}
