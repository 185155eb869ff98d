using System.Numerics;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.UI;

/// <summary>
/// A control the player presses: it catches presses inside its rectangle and, when
/// <see cref="Interactable"/> (and every interface group above it allows), reacts to them.
/// Its <see cref="TargetGraphic"/> is tinted by state.
/// </summary>
public abstract class Selectable : Widget
{
    protected Selectable() => RaycastTarget = true;

    public bool Interactable { get; set; } = true;

    private Image? _targetGraphic;

    /// <summary>The image tinted by state (normally the control's background).</summary>
    public Image? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic != null && _targetGraphic.TintSource == this)
                _targetGraphic.TintSource = null;
            _targetGraphic = value;
            if (value != null)
                value.TintSource = this;
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint while the keyboard or the pad has the focus on this control.</summary>
    public Color FocusedColor { get; set; } = new(1f, 0.93f, 0.7f);

    /// <summary>True while the keyboard or the pad has the focus here and it is shown.</summary>
    public bool HasVisibleFocus => World.Ui.Focus is { Visible: true } focus && focus.Current == this;

    /// <summary>True while a press that began on this control is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and under groups that are interactable.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiWorld.GroupState(this).Interactable;

    /// <summary>The tint the back end applies to <see cref="TargetGraphic"/>.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledColor : IsPressed ? PressedColor : HasVisibleFocus ? FocusedColor : NormalColor;

    internal override void OnPointerDown(Vector2 position) => IsPressed = true;

    internal override void OnPointerUp(Vector2 position, bool inside) => IsPressed = false;
}
