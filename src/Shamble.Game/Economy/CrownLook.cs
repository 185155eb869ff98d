using Shamble.Platform.Rendering;

namespace Shamble.Game.Economy;

/// <summary>The picture of a rank tier's crown: its shape and colour.</summary>
public sealed record CrownLook(Sprite Sprite, Color Color)
{
    private static readonly Sprite CrownShape = new("Crown", SpriteShape.Crown);

    /// <summary>Gold for ranks 1 to 10, silver for 11 to 20, bronze beyond.</summary>
    public static readonly IReadOnlyList<CrownLook> Tiers =
    [
        new(CrownShape, new Color(1f, 0.82f, 0.25f)),
        new(CrownShape, new Color(0.78f, 0.8f, 0.85f)),
        new(CrownShape, new Color(0.8f, 0.5f, 0.25f)),
    ];

    /// <summary>The crown of a rank: index 0 up to 10, 1 up to 20, 2 above (also past 30).</summary>
    public static int IndexFor(int rank) => rank <= 10 ? 0 : rank <= 20 ? 1 : 2;

    public void Paint(Image image)
    {
        image.Sprite = Sprite;
        image.Color = Color;
    }
}
