/*
 * Supplies the goals and rewards of four chained skill tutorials, while SkillTutorial keeps their
 * status, dialogs and handover. Begin shows dialog 1 and calls OnBegin; the public methods, or
 * Update while shamans are counted, then report progress until a closing dialog comes up, whose
 * End sets Finished and so begins the next tutorial. Rewards are given when the goal is met, not
 * in End. Dialog ids count from 1 and one beyond Dialogs is only logged as an error, so the arrays
 * need at least 2, 4, 3 and 2 entries in chain order.
 */
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using TaskStatus = Shamble.Game.Session.TaskStatus;

namespace Shamble.Game.Tutorials;

/// <summary>
/// The first skill tutorial: buy one bonus zombie of each kind (arrows at both buy buttons),
/// then close the shop. Begins when the tavern first falls; its reward is the infection button.
/// </summary>
public sealed class BuyZombies_Tutorial : SkillTutorial
{
    public GameObject? m_reverserArrow;
    public GameObject? m_soldierArrow;
    public Button? m_injectButton;
    public GameObject? m_exitFromShop;

    /// <summary>
    /// With no predecessor, SetReset subscribes to nothing, so this tutorial starts only when Begin
    /// is called on it directly.
    /// </summary>
    protected override SkillTutorial? Previous() => null;

    public override void SetReset()
    {
        base.SetReset();
        Show(m_exitFromShop, false);
        Show(m_reverserArrow, false);
        Show(m_soldierArrow, false);
    }

    protected override void OnBegin()
    {
        Show(m_reverserArrow, true);
        Show(m_soldierArrow, true);
    }

    /// <summary>The shop opened: its own pause takes over from the dialog.</summary>
    public void OpenShop()
    {
        // False leaves the time scale alone; true would set the game running again behind the open
        // shop.
        if (InProcess)
            SetActiveDialog(0, false);
    }

    /// <summary>A bonus zombie is about to be bought: of the second kind when <paramref name="reverser"/>.</summary>
    public void BuyZombie(bool reverser)
    {
        // Outside the tutorial a purchase only clears leftover arrows and unlocks nothing.
        if (!InProcess)
        {
            Show(m_reverserArrow, false);
            Show(m_soldierArrow, false);
            Show(m_exitFromShop, false);
            return;
        }
        Show(reverser ? m_reverserArrow : m_soldierArrow, false);
        // The arrows themselves record what is still to buy: a hidden or missing one counts as
        // done. Buying the soldier first leaves the reverser arrow active and nothing happens;
        // buying the reverser next finds both hidden and gives the reward.
        if (!m_reverserArrow.Alive() || !m_reverserArrow!.ActiveSelf)
            if (!m_soldierArrow.Alive() || !m_soldierArrow!.ActiveSelf)
            {
                if (m_injectButton.Alive())
                    m_injectButton!.Interactable = true;
                Show(m_exitFromShop, true);
            }
    }

    public void CloseShop()
    {
        if (!InProcess)
            return;
        Show(m_reverserArrow, false);
        Show(m_soldierArrow, false);
        Show(m_exitFromShop, false);
        // Holds the game again for the closing dialog, now that the shop is gone.
        SetActiveDialog(2, true);
    }

    protected override void OnEnd() => _ads?.ShowAdsByTutorial();
}

/// <summary>
/// The second: gather badges up to a shaman's price, buy the shaman in the shop and come back;
/// its reward is the rise button.
/// </summary>
public sealed class GoldUp_Tutorial : SkillTutorial
{
    public const int DefaultPriceShaman = 400;

    public GameObject? m_arrowBuyShaman;
    public GameObject? m_arrowBackShop;
    public Button? m_riseButton;
    public int m_priceShaman = DefaultPriceShaman;
    /// <summary>
    /// Set once the shaman is bought during the tutorial; until then leaving the shop opens no
    /// dialog.
    /// </summary>
    public bool m_tmp;

    private GameManager? _gameManager;

    /// <summary>
    /// Looked up when SetReset runs; if none is found, no finished tutorial will begin this one.
    /// </summary>
    protected override SkillTutorial? Previous() => World.FindObjectOfType<BuyZombies_Tutorial>();

    public override void SetReset()
    {
        base.SetReset();
        Show(m_arrowBuyShaman, false);
        Show(m_arrowBackShop, false);
        m_tmp = false;
    }

    protected override void OnBegin()
    {
        _gameManager = City.MainCameraParent.Session(World);
        // Subscribes before the check below, so that a total already at the price can unsubscribe
        // again. With 400 badges stored, dialog 4 replaces dialog 1 at once and later badge
        // changes don't reopen it.
        if (_gameManager != null)
            _gameManager.onChangeBadgesCount += UpdateBadges;
        int total = World.Settings.GetInt(SaveKeys.Badges);
        m_progressBar?.Caption("Skill_Bar_Badges");
        m_progressBar?.Init(0, m_priceShaman, total);
        UpdateBadges(total);
    }

    private void UpdateBadges(int value)
    {
        m_progressBar?.UpdateValue(value);
        if (value < m_priceShaman)
            return;
        // The price needs reaching only once; spending the badges afterwards must not restart the
        // count.
        if (_gameManager != null)
            _gameManager.onChangeBadgesCount -= UpdateBadges;
        _gameManager = null;
        OnTakeGold();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (_gameManager != null)
            _gameManager.onChangeBadgesCount -= UpdateBadges;
    }

    private void OnTakeGold()
    {
        // Badges can reach the price while the shop is open, so it is closed before the dialog
        // takes the screen.
        if (m_pauseMenu.Alive() && m_pauseMenu!.IsShopEnable)
            m_pauseMenu.DisableShop();
        m_progressBar?.Hide();
        SetActiveDialog(4, true);
    }

    /// <summary>The badge dialog's button: into the shop, an arrow at the shaman.</summary>
    public void ObShopClick()
    {
        // The dialog goes without resuming time, since the shop opens right after it.
        SetActiveDialog(0, false);
        m_pauseMenu?.EnableShop(true);
        Show(m_arrowBuyShaman, true);
    }

    public void OnBuyShaman()
    {
        if (!InProcess)
            return;
        Show(m_arrowBuyShaman, false);
        Show(m_arrowBackShop, true);
        m_tmp = true;
        if (m_riseButton.Alive())
            m_riseButton!.Interactable = true;
    }

    public void OnShopExitClick()
    {
        if (!m_tmp)
            return;
        Show(m_arrowBackShop, false);
        // The badges no longer matter: the shaman is bought.
        m_progressBar?.Hide();
        SetActiveDialog(2, true);
    }
}

/// <summary>The third: three shamans in the squad, then five machine gunners killed; one more shaman allowed.</summary>
public sealed class GrowSquad_Tutorial : SkillTutorial
{
    public const int ShamansWanted = 3;
    public const int GunnersWanted = 5;

    public PlayerController? m_playerController;
    public bool m_firstPart = true;
    public byte m_currentKillSMG;

    protected override SkillTutorial? Previous() => World.FindObjectOfType<GoldUp_Tutorial>();

    public override void SetReset()
    {
        m_playerController = PlayerController.Instance;
        base.SetReset();
        m_firstPart = true;
        m_currentKillSMG = 0;
    }

    protected override void OnBegin()
    {
        m_firstPart = true;
        m_progressBar?.Caption("Skill_Bar_Shamans");
        m_progressBar?.Init(0, ShamansWanted, 0);
        m_currentKillSMG = 0;
    }

    public override void Update()
    {
        // Polls the squad each frame of the first part only, so losing a shaman after the third
        // has joined doesn't undo the step.
        if (!InProcess || !m_firstPart || !m_playerController.Alive())
            return;
        int shamans = m_playerController!.BonusCharacters3.Count;
        m_progressBar?.UpdateValue(shamans);
        if (shamans < ShamansWanted)
            return;
        var manager = City.MainCameraParent.Session(World);
        // Comes before the second part, which can't be completed without machine gunners to kill.
        if (manager != null)
            manager.canSpawnSMG = true;
        m_progressBar?.Hide();
        SetActiveDialog(2, true);
        m_firstPart = false;
    }

    /// <summary>The second dialog's button: the bar now counts machine gunners.</summary>
    public void PrepareSecondPart()
    {
        if (!InProcess && m_firstPart)
            return;
        SetActiveDialog(0, true);
        m_progressBar?.Caption("Skill_Bar_Gunners");
        // Starts from the kills already counted, as gunners may die before this button is pressed:
        // two such kills open the bar at 2 of 5.
        m_progressBar?.Init(0, GunnersWanted, m_currentKillSMG);
        m_progressBar?.Show();
    }

    public void OnKillSMG()
    {
        if (!InProcess && m_firstPart)
            return;
        m_currentKillSMG++;
        m_progressBar?.UpdateValue(m_currentKillSMG);
        // Testing for equality pays on the fifth kill; a sixth makes 6 and returns without a
        // second reward.
        if (m_currentKillSMG != GunnersWanted)
            return;
        SetActiveDialog(3, true);
        m_progressBar?.Hide();
        GrantShamanAllowance();
    }
}

/// <summary>The fourth: eight demolishers killed; one more shaman allowed.</summary>
public sealed class DemomanHunt_Tutorial : SkillTutorial
{
    public const int KillsWanted = 8;

    public byte m_currentKills;

    protected override SkillTutorial? Previous() => World.FindObjectOfType<GrowSquad_Tutorial>();

    public override void SetReset()
    {
        base.SetReset();
        m_currentKills = 0;
    }

    protected override void OnBegin()
    {
        m_progressBar?.Caption("Skill_Bar_Demolishers");
        m_progressBar?.Init(0, KillsWanted, 0);
        m_currentKills = 0;
    }

    public void OnKill()
    {
        // The count stops at 8, so kills made while the closing dialog waits can't grant the
        // allowance again.
        if (!InProcess || m_currentKills >= KillsWanted)
            return;
        m_currentKills++;
        m_progressBar?.UpdateValue(m_currentKills);
        if (m_currentKills != KillsWanted)
            return;
        // Reached on the eighth kill, when the count goes from 7 to 8; the tutorial stays in
        // process until this dialog's button calls End.
        SetActiveDialog(2, true);
        m_progressBar?.Hide();
        GrantShamanAllowance();
    }
}
