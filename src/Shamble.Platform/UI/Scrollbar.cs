using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.UI;

/// <summary>
/// A vertical scroll bar: <see cref="ValueControl.Value"/> 1 is the top, 0 the bottom;
/// <see cref="Size"/> is the handle's share of the track (the visible share of the content).
/// Dragging moves the value.
/// </summary>
public sealed class Scrollbar : ValueControl
{
    private float _size = 1f;

    public Scrollbar()
        : base(1f)
    {
    }

    /// <summary>The handle; the scroll bar places it by value and size.</summary>
    public Widget? HandleRect { get; set; }

    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            ShowValue();
        }
    }

    private protected override float KeepInRange(float value) => Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);

    private protected override void ShowValue()
    {
        if (!HandleRect.Alive())
            return;
        float bottom = Value * (1f - _size);
        HandleRect!.AnchorMin = new Vector2(0f, bottom);
        HandleRect.AnchorMax = new Vector2(1f, bottom + _size);
        HandleRect.AnchoredPosition = Vector2.Zero;
        HandleRect.SizeDelta = Vector2.Zero;
    }

    /// <summary>The value that centres the handle on the pointer; none when the handle fills the track.</summary>
    private protected override float? ValueAt(Vector2 position)
    {
        var rect = ScreenRect;
        float travel = rect.Height * (1f - _size);
        if (travel <= 0f)
            return null;
        float handleBottom = position.Y - rect.Height * _size * 0.5f - rect.Y;
        return handleBottom / travel;
    }
}
