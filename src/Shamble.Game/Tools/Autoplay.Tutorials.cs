using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;
using TaskStatus = Shamble.Game.Session.TaskStatus;

namespace Shamble.Game.Tools;

// The autoplay player and the tutorials: it reads a dialog that waits for it (the look of
// WindowLook) and then presses its button, as a player who has understood; and it does what
// the running lesson asks: it buys the two bonus zombies the arrows point at, saves its badges
// for the shaman until the gold lesson's target is reached and then buys the shaman it points
// at, keeps its horde where the machine gunners walk and goes after them while their lesson
// (or the gunner task) counts them, then after the demolishers; and before the chain begins it
// brings the tavern down, whose fall starts it.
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

    /// <summary>
    /// The row a running lesson points at on the shop page, when the player can pay for it: a
    /// bonus zombie of a kind the first lesson still asks for, or the gold lesson's shaman.
    /// </summary>
    private static ShopOffer? TutorialOrder(World world, ShopOffer? soldier, ShopOffer? armoured, ShopOffer? shaman)
    {
        var lesson = world.FindObjectOfType<BuyZombies_Tutorial>();
        if (lesson != null && lesson.InProcess)
        {
            if (soldier != null && Shown(lesson.m_soldierArrow))
                return soldier;
            if (armoured != null && Shown(lesson.m_reverserArrow))
                return armoured;
        }
        var gold = world.FindObjectOfType<GoldUp_Tutorial>();
        if (shaman != null && gold != null && gold.InProcess && Shown(gold.m_arrowBuyShaman))
            return shaman;
        return null;
    }

    /// <summary>
    /// While the gold lesson waits for its badge target the player spends nothing: a shaman
    /// bought before the target ends the lesson without the badges it teaches to gather.
    /// </summary>
    private static bool SavesBadges(World world) =>
        world.FindObjectOfType<GoldUp_Tutorial>() is { InProcess: true, m_tmp: false } gold && !Shown(gold.m_arrowBuyShaman);

    /// <summary>The squad-growth lesson still counts machine gunner kills.</summary>
    private static bool LessonWantsGunners(World world) =>
        world.FindObjectOfType<GrowSquad_Tutorial>() is { InProcess: true } grow && grow.m_currentKillSMG < GrowSquad_Tutorial.GunnersWanted;

    /// <summary>The task or the lesson of the moment asks for machine gunners.</summary>
    private static bool GunnersWanted(World world) =>
        GameManager.currentRule?.RuleType == RuleType.KillMachineGunner || LessonWantsGunners(world);

    /// <summary>The demolisher lesson still counts kills.</summary>
    private static bool LessonWantsDemolishers(World world) =>
        world.FindObjectOfType<DemomanHunt_Tutorial>() is { InProcess: true } hunt && hunt.m_currentKills < DemomanHunt_Tutorial.KillsWanted;

    /// <summary>The shop lesson has not begun: the tavern has not fallen yet.</summary>
    private static bool ChainWaitsForTavern(World world) =>
        world.FindObjectOfType<BuyZombies_Tutorial>() is { CurrentStatus: TaskStatus.NotBegin };

    /// <summary>
    /// The horde size from which the player stops growing its horde while machine gunners are
    /// wanted: one walks the streets only while the horde is in its band (a larger horde meets
    /// the demolisher instead), and one raise or mass infection must not carry it past the band.
    /// </summary>
    private const int GunnerBandHold = CharacterGenerator.GunnerBandAbove + 4;

    /// <summary>
    /// The task or the lesson asks for machine gunners and the horde has reached their band: no
    /// raise, no mass infection, no siege, no chase of townsfolk and no bonus zombies; the player
    /// goes after the gunner, and after the demolisher of a horde grown past the band, whose
    /// dynamite thins it back into it.
    /// </summary>
    private bool HoldsGrowth(PlayerController leader) =>
        CharacterGenerator.HordeSize(leader) >= GunnerBandHold && GunnersWanted(World);

    private static bool Shown(GameObject? marker) => marker.Alive() && marker!.ActiveSelf;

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
