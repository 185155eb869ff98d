using Shamble.Game.CameraHud;
using Shamble.Game.Economy;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using TaskStatus = Shamble.Game.Session.TaskStatus;

namespace Shamble.Game.Tutorials;

/// <summary>
/// What the four skill tutorials share: a status from <see cref="TaskStatus.NotBegin"/> through
/// <see cref="TaskStatus.Process"/> to <see cref="TaskStatus.Finished"/>, announced by
/// <see cref="OnStatusChange"/>; their dialogs, of which one shows at a time (a shown dialog holds
/// the game in the near-freeze); a progress bar; and the chain: each one begins the moment the one
/// before it finishes. Every city start resets them.
/// </summary>
public abstract class SkillTutorial : Behaviour
{
    /// <summary>The dialogs, first to last; each is a group shown or hidden as a whole.</summary>
    public CanvasGroup?[] Dialogs = [];

    public UICustomProgressBar? m_progressBar;
    public ShowADS? _ads;
    public PauseMenu? m_pauseMenu;

    public TaskStatus CurrentStatus;

    public event Action<TaskStatus>? OnStatusChange;

    private SkillTutorial? _previous;

    /// <summary>The tutorial this one follows in the chain, or null for the first.</summary>
    protected abstract SkillTutorial? Previous();

    public bool InProcess => CurrentStatus == TaskStatus.Process;

    /// <summary>Back to the start: every dialog hidden, listening to the tutorial before it.</summary>
    public virtual void SetReset()
    {
        CurrentStatus = TaskStatus.NotBegin;
        SetActiveDialog(0, true);
        m_progressBar?.Hide();
        _previous = Previous();
        if (_previous != null)
            _previous.OnStatusChange += OnStatusPrev;
    }

    public override void Start() => SetReset();

    public override void OnDestroy()
    {
        if (_previous != null)
            _previous.OnStatusChange -= OnStatusPrev;
    }

    private void OnStatusPrev(TaskStatus status)
    {
        if (status != TaskStatus.Finished)
            return;
        if (_previous != null)
            _previous.OnStatusChange -= OnStatusPrev;
        _ads?.ShowAdsByTutorial();
        Begin();
    }

    public void Begin()
    {
        if (CurrentStatus != TaskStatus.NotBegin)
            return;
        if (m_pauseMenu.Alive() && m_pauseMenu!.IsShopEnable)
            m_pauseMenu.DisableShop();
        ChangeStatus(TaskStatus.Process);
        SetActiveDialog(1, true);
        OnBegin();
    }

    /// <summary>The member's own start, after its first dialog is up.</summary>
    protected abstract void OnBegin();

    /// <summary>Bound to the button of the last dialog.</summary>
    public void End()
    {
        if (CurrentStatus != TaskStatus.Process)
            return;
        SetActiveDialog(0, true);
        GameSession.Current.Counters.TutorialsFinished++;
        GameSession.Current.Counters.TutorialKindsFinished.Add(GetType().Name);
        OnEnd();
        ChangeStatus(TaskStatus.Finished);
    }

    /// <summary>The member's own end, before the next tutorial hears of it.</summary>
    protected virtual void OnEnd()
    {
    }

    /// <summary>The first dialog's button: the dialog goes, the progress bar comes, the tutorial goes on.</summary>
    public void CloseDialog()
    {
        SetActiveDialog(0, true);
        if (InProcess)
            m_progressBar?.Show();
    }

    protected void ChangeStatus(TaskStatus targetStatus)
    {
        if (targetStatus == CurrentStatus)
            return;
        CurrentStatus = targetStatus;
        OnStatusChange?.Invoke(targetStatus);
    }

    /// <summary>0 hides every dialog, k shows dialog k alone; with <paramref name="withTimeEdit"/> the game holds while one shows.</summary>
    protected void SetActiveDialog(byte id, bool withTimeEdit)
    {
        if (id > Dialogs.Length)
        {
            World.Log.Error("Wrong id: " + id);
            return;
        }
        for (int i = 0; i < Dialogs.Length; i++)
        {
            var dialog = Dialogs[i];
            if (dialog == null)
                continue;
            bool shown = i == id - 1;
            dialog.Alpha = shown ? 1f : 0f;
            dialog.BlocksRaycasts = dialog.Interactable = shown;
            dialog.GameObject.SetActive(shown);
        }
        if (withTimeEdit)
        {
            if (id == 0)
                AdditionalFeatures.SetNormal(World);
            else
                AdditionalFeatures.SetPause(World);
        }
    }

    /// <summary>The shown dialog, or null.</summary>
    public CanvasGroup? ShownDialog()
    {
        foreach (var dialog in Dialogs)
            if (dialog.Alive() && dialog!.GameObject.ActiveSelf)
                return dialog;
        return null;
    }

    /// <summary>The shaman allowance reward: one more shaman for badges, for good and in this level.</summary>
    protected void GrantShamanAllowance()
    {
        World.Settings.SetInt(SaveKeys.AdditiveThirdBonus, World.Settings.GetInt(SaveKeys.AdditiveThirdBonus) + 1);
        if (m_pauseMenu.Alive())
        {
            m_pauseMenu!.BonusAdd3++;
            World.Settings.SetInt(SaveKeys.BonusAdd3, m_pauseMenu.BonusAdd3);
        }
    }

    protected static void Show(GameObject? target, bool on)
    {
        if (target.Alive())
            target!.SetActive(on);
    }
}
