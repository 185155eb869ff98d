using Shamble.Game.Tutorials;
using Shamble.Platform.Core;

namespace Shamble.Game.Tools;

// The autoplay player and the tutorials: it reads a dialog that waits for it (the look of
// WindowLook) and then presses its button, as a player who has understood.
public sealed partial class Autoplay
{
    /// <summary>The button of the tutorial window that waits for the player, or null when none does.</summary>
    private Button? TutorialChoice()
    {
        var dialog = World.FindObjectOfType<TutorialMovement>();
        if (dialog != null && dialog._buttonNext.Alive() && dialog._buttonNext!.IsInteractable)
            return dialog._buttonNext;
        return TutorialButton(World.FindObjectOfType<ShopTutorial>()?.ShopTutorialWindow1)
            ?? TutorialButton(World.FindObjectOfType<Tutorial>()?.TutorialWindow);
    }

    /// <summary>The first button of a shown window.</summary>
    private static Button? TutorialButton(GameObject? window)
    {
        if (!window.Alive() || !window!.ActiveInHierarchy)
            return null;
        foreach (var button in window.GetComponentsInChildren<Button>())
            if (button.IsInteractable)
                return button;
        return null;
    }
}
