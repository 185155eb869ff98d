using Shamble.Platform.Rendering;

namespace Shamble.Platform.UI;

/// <summary>A coloured rectangle or sprite, optionally shown only up to <see cref="FillAmount"/>.</summary>
public sealed class Image : Widget
{
    private float _fillAmount = 1f;

    public Image() => RaycastTarget = true;

    public Color Color { get; set; } = Color.White;

    public Sprite? Sprite { get; set; }

    /// <summary>How much is shown, 0..1, along <see cref="Fill"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>Degrees the drawn shape turns anticlockwise about its centre (arrows that aim); its rectangle does not turn.</summary>
    public float Angle { get; set; }

    /// <summary>The control whose state tints this image (set by <see cref="Selectable.TargetGraphic"/>).</summary>
    public Selectable? TintSource { get; internal set; }

    /// <summary>The colour to draw with: own colour × the control's state tint, alpha × the groups' opacity.</summary>
    public Color DisplayColor
    {
        get
        {
            var color = TintSource is { IsDestroyed: false } source ? Color * source.CurrentTint : Color;
            return color.WithAlpha(color.A * EffectiveAlpha);
        }
    }
}
