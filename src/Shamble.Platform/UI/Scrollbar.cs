using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.UI;

/// <summary>
/// A vertical scroll bar: <see cref="Value"/> 1 is the top, 0 the bottom; <see cref="Size"/> is the
/// handle's share of the track (the visible share of the content). Dragging moves the value.
/// </summary>
public sealed class Scrollbar : Selectable
{
    private float _value = 1f;
    private float _size = 1f;

    public event Action<float>? ValueChanged;

    /// <summary>The handle; the scroll bar places it by value and size.</summary>
    public Widget? HandleRect { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            float before = _value;
            SetValueWithoutNotify(value);
            if (_value != before)
                ValueChanged?.Invoke(_value);
        }
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            PlaceHandle();
        }
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
        PlaceHandle();
    }

    internal override void OnPointerDown(Vector2 position)
    {
        base.OnPointerDown(position);
        SetFromPointer(position);
    }

    internal override void OnPointerDrag(Vector2 position) => SetFromPointer(position);

    private void SetFromPointer(Vector2 position)
    {
        if (!IsInteractable)
            return;
        var rect = ScreenRect;
        float travel = rect.Height * (1f - _size);
        if (travel <= 0f)
            return;
        float handleBottom = position.Y - rect.Height * _size * 0.5f - rect.Y;
        Value = handleBottom / travel;
    }

    private void PlaceHandle()
    {
        if (!HandleRect.Alive())
            return;
        float bottom = _value * (1f - _size);
        HandleRect!.AnchorMin = new Vector2(0f, bottom);
        HandleRect.AnchorMax = new Vector2(1f, bottom + _size);
        HandleRect.AnchoredPosition = Vector2.Zero;
        HandleRect.SizeDelta = Vector2.Zero;
    }
}
