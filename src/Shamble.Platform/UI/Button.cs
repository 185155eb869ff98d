using System.Numerics;

namespace Shamble.Platform.UI;

/// <summary>A push button: <see cref="Clicked"/> is raised when a press that began on it is released over it.</summary>
public sealed class Button : Selectable
{
    public event Action? Clicked;

    public void AddListener(Action listener) => Clicked += listener;

    public void RemoveListener(Action listener) => Clicked -= listener;

    public void RemoveAllListeners() => Clicked = null;

    /// <summary>Clicks the button as the player would (nothing happens when it is not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable)
            return;
        World.Ui.NotifyControlUsed(this);
        Clicked?.Invoke();
    }

    internal override void OnPointerUp(Vector2 position, bool inside)
    {
        base.OnPointerUp(position, inside);
        if (inside)
            Click();
    }
}
