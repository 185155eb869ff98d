using System.Numerics;

namespace Shamble.Platform.UI;

/// <summary>
/// A control holding a number that the pointer sets (sliders, scroll bars): a press on it, and
/// the drag that follows, move the value to the one under the pointer while the control is
/// interactable. Setting <see cref="Value"/> raises <see cref="ValueChanged"/> when the value
/// really changes; <see cref="SetValueWithoutNotify"/> does not. Each kind says how a value is
/// kept within its range, how its parts show it, and what value a pointer position stands for.
/// </summary>
public abstract class ValueControl : Selectable
{
    private float _value;

    private protected ValueControl(float initialValue) => _value = initialValue;

    public event Action<float>? ValueChanged;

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

    public void SetValueWithoutNotify(float value)
    {
        _value = KeepInRange(value);
        ShowValue();
    }

    /// <summary>The value this control can hold nearest to <paramref name="value"/> (also for one that is not a number).</summary>
    private protected abstract float KeepInRange(float value);

    /// <summary>Places the control's parts (fill, handle) to show <see cref="Value"/>.</summary>
    private protected abstract void ShowValue();

    /// <summary>The value the pointer at <paramref name="position"/> stands for; null where it stands for none.</summary>
    private protected abstract float? ValueAt(Vector2 position);

    internal override void OnPointerDown(Vector2 position)
    {
        base.OnPointerDown(position);
        FollowPointer(position);
    }

    internal override void OnPointerDrag(Vector2 position) => FollowPointer(position);

    private void FollowPointer(Vector2 position)
    {
        if (IsInteractable && ValueAt(position) is { } value)
            Value = value;
    }
}
