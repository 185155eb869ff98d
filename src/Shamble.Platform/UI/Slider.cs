using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.UI;

/// <summary>A horizontal slider between <see cref="MinValue"/> and <see cref="MaxValue"/>; pressing or dragging sets the value under the pointer.</summary>
public sealed class Slider : ValueControl
{
    private float _minValue;
    private float _maxValue = 1f;

    public Slider()
        : base(0f)
    {
    }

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
            SetValueWithoutNotify(Value);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            SetValueWithoutNotify(Value);
        }
    }

    /// <summary>Moves the value by <paramref name="steps"/> tenths of the range (whole steps for whole numbers): the keyboard's and the pad's way to slide.</summary>
    public void Nudge(int steps)
    {
        if (IsInteractable)
            Value += steps * (WholeNumbers ? 1f : (_maxValue - _minValue) / 10f);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue => _maxValue > _minValue ? (Value - _minValue) / (_maxValue - _minValue) : 0f;

    private protected override float KeepInRange(float value)
    {
        float low = MathF.Min(_minValue, _maxValue), high = MathF.Max(_minValue, _maxValue);
        if (!float.IsFinite(value))
            value = low;
        value = Math.Clamp(value, low, high);
        return WholeNumbers ? MathF.Round(value, MidpointRounding.ToEven) : value;
    }

    private protected override void ShowValue()
    {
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

    private protected override float? ValueAt(Vector2 position)
    {
        var rect = ScreenRect;
        float t = rect.Width > 0f ? Math.Clamp((position.X - rect.X) / rect.Width, 0f, 1f) : 0f;
        return _minValue + t * (_maxValue - _minValue);
    }
}
