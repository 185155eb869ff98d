/*
 * Keeps an on/off state that a pointer release inside flips through IsOn, which updates the
 * checkmark before telling listeners.
 */
using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.UI;

/// <summary>An on/off switch; a click flips it and raises <see cref="ValueChanged"/>.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public event Action<bool>? ValueChanged;

    /// <summary>Shown while the toggle is on.</summary>
    public Image? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Has no equality check, so passing false to a new toggle still hides a checkmark assigned
    /// just before.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark.Alive())
            Checkmark!.Enabled = value;
    }

    internal override void OnPointerUp(Vector2 position, bool inside)
    {
        base.OnPointerUp(position, inside);
        if (!inside || !IsInteractable)
            return;
        // Raised before the flip, so ControlUsed handlers still read the old IsOn.
        World.Ui.NotifyControlUsed(this);
        IsOn = !IsOn;
    }
}
