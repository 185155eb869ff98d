using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.UI;

/// <summary>A horizontal slider between <see cref="MinValue"/> and <see cref="MaxValue"/>; pressing or dragging sets the value under the pointer.</summary>
public sealed class Slider : Selectable
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;

    public event Action<float>? ValueChanged;

    /// <summary>Filled from the left up to the value.</summary>
    public Image? FillImage { get; set; }

    /// <summary>Moved along the slider to the value.</summary>
    public Widget? Handle { get; set; }

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            SetValueWithoutNotify(_value);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            SetValueWithoutNotify(_value);
        }
    }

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

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue => _maxValue > _minValue ? (_value - _minValue) / (_maxValue - _minValue) : 0f;

    public void SetValueWithoutNotify(float value)
    {
        float low = MathF.Min(_minValue, _maxValue), high = MathF.Max(_minValue, _maxValue);
        if (!float.IsFinite(value))
            value = low;
        value = Math.Clamp(value, low, high);
        if (WholeNumbers)
            value = MathF.Round(value, MidpointRounding.ToEven);
        _value = value;
        if (FillImage.Alive())
        {
            FillImage!.Fill = FillMethod.Horizontal;
            FillImage.FillAmount = NormalizedValue;
        }
        if (Handle.Alive())
        {
            Handle!.AnchorMin = new Vector2(NormalizedValue, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(NormalizedValue, Handle.AnchorMax.Y);
        }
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
        float t = rect.Width > 0f ? Math.Clamp((position.X - rect.X) / rect.Width, 0f, 1f) : 0f;
        Value = _minValue + t * (_maxValue - _minValue);
    }
}
