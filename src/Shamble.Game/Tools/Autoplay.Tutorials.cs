using Shamble.Game.Economy;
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
        foreach (var skill in World.FindObjectsOfType<SkillTutorial>())
            if (TutorialButton(skill.ShownDialog()?.GameObject) is { } button)
                return button;
        return TutorialButton(World.FindObjectOfType<ShopTutorial>()?.ShopTutorialWindow1)
            ?? TutorialButton(World.FindObjectOfType<Tutorial>()?.TutorialWindow);
    }

    /// <summary>The kind the bonus-zombie lesson points at on the shop page, when the player can pay for it.</summary>
    private static ShopOffer? TutorialOrder(World world, ShopOffer? soldier, ShopOffer? armoured)
    {
        var lesson = world.FindObjectOfType<BuyZombies_Tutorial>();
        if (lesson == null || !lesson.InProcess)
            return null;
        if (soldier != null && lesson.m_soldierArrow.Alive() && lesson.m_soldierArrow!.ActiveSelf)
            return soldier;
        if (armoured != null && lesson.m_reverserArrow.Alive() && lesson.m_reverserArrow!.ActiveSelf)
            return armoured;
        return null;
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
