using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;
using TaskStatus = Shamble.Game.Session.TaskStatus;

namespace Shamble.Game.Tools;

// The autoplay player and the tutorials: it reads a dialog that waits for it (the look of
// WindowLook) and then presses its button, as a player who has understood. In the lessons mode
// it also does what the running lesson asks: it buys the two bonus zombies the arrows point at, saves its badges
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
    /// Set once the player has been through the whole chain in this run: the lessons that a new
    /// city (after a break, a restart) shows again it only reads and closes.
    /// </summary>
    private bool _chainLearnt;

    /// <summary>The player does what the skill lessons ask (the lessons mode): it costs play, so the plain player only reads them.</summary>
    public bool FollowsLessons;

    /// <summary>The player follows the lessons it is shown: in the lessons mode, until it has been through the chain.</summary>
    private bool Follows => FollowsLessons && !_chainLearnt;

    /// <summary>Set once the player has finished the gold lesson in this run: it knows a shaman bought ends it.</summary>
    private bool _goldLearnt;

    /// <summary>Notes the lessons the player has finished, for the cities still to come in this run.</summary>
    private void NoteLessonsLearnt()
    {
        if (!_goldLearnt && World.FindObjectOfType<GoldUp_Tutorial>() is { CurrentStatus: TaskStatus.Finished })
            _goldLearnt = true;
        if (!_chainLearnt && World.FindObjectOfType<DemomanHunt_Tutorial>() is { CurrentStatus: TaskStatus.Finished })
            _chainLearnt = true;
    }

    /// <summary>
    /// The row a running lesson points at on the shop page, when the player can pay for it: a
    /// bonus zombie of a kind the first lesson still asks for, or the gold lesson's shaman.
    /// </summary>
    private ShopOffer? TutorialOrder(World world, ShopOffer? soldier, ShopOffer? armoured, ShopOffer? shaman)
    {
        var lesson = world.FindObjectOfType<BuyZombies_Tutorial>();
        if (lesson != null && lesson.InProcess)
        {
            if (soldier != null && Shown(lesson.m_soldierArrow))
                return soldier;
            if (armoured != null && Shown(lesson.m_reverserArrow))
                return armoured;
        }
        if (!Follows)
            return null;
        // The gold lesson a second time: the shaman bought (and the shop closed) ends it.
        var gold = world.FindObjectOfType<GoldUp_Tutorial>();
        if (shaman != null && gold != null && gold.InProcess && (Shown(gold.m_arrowBuyShaman) || (_goldLearnt && !gold.m_tmp)))
            return shaman;
        return null;
    }

    /// <summary>
    /// While the gold lesson waits for its badge target the player spends nothing: a shaman
    /// bought before the target ends the lesson without the badges it teaches to gather.
    /// </summary>
    private bool SavesBadges(World world) =>
        Follows && !_goldLearnt && world.FindObjectOfType<GoldUp_Tutorial>() is { InProcess: true, m_tmp: false } gold && !Shown(gold.m_arrowBuyShaman);

    /// <summary>The squad-growth lesson still counts machine gunner kills.</summary>
    private bool LessonWantsGunners(World world) =>
        Follows && world.FindObjectOfType<GrowSquad_Tutorial>() is { InProcess: true } grow && grow.m_currentKillSMG < GrowSquad_Tutorial.GunnersWanted;

    /// <summary>The task or the lesson of the moment asks for machine gunners.</summary>
    private bool GunnersWanted(World world) =>
        GameManager.currentRule?.RuleType == RuleType.KillMachineGunner || LessonWantsGunners(world);

    /// <summary>The demolisher lesson still counts kills.</summary>
    private bool LessonWantsDemolishers(World world) =>
        Follows && world.FindObjectOfType<DemomanHunt_Tutorial>() is { InProcess: true } hunt && hunt.m_currentKills < DemomanHunt_Tutorial.KillsWanted;

    /// <summary>The shop lesson has not begun: the tavern has not fallen yet.</summary>
    private bool ChainWaitsForTavern(World world) =>
        Follows && world.FindObjectOfType<BuyZombies_Tutorial>() is { CurrentStatus: TaskStatus.NotBegin };

    /// <summary>
    /// The horde size from which the player stops growing its horde while machine gunners are
    /// wanted: one walks the streets only while the horde is in its band (a larger horde meets
    /// the demolisher instead), and one raise or mass infection must not carry it past the band.
    /// </summary>
    private const int GunnerBandHold = CharacterGenerator.GunnerBandAbove + 4;

    /// <summary>
    /// The task (in any mode) or the lesson asks for machine gunners and the horde has reached
    /// their band: no raise, no mass infection, no siege, no chase of townsfolk and no bonus
    /// zombies; the player goes after the gunner, and after the demolisher of a horde grown past
    /// the band, whose dynamite thins it back into it.
    /// </summary>
    private bool HoldsGrowth(PlayerController leader) =>
        CharacterGenerator.HordeSize(leader) >= GunnerBandHold
        && (GameManager.currentRule?.RuleType == RuleType.KillMachineGunner || (FollowsLessons && GunnersWanted(World)));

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
