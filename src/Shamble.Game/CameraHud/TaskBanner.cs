using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.CameraHud;

/// <summary>
/// The banner that says a task is done: "Task complete:" and the task, for
/// <see cref="ShowSeconds"/> of real time, fading out over the last <see cref="FadeSeconds"/>.
/// It hears every completion as it happens, so a task that is complete the instant it starts
/// is shown too. While it is hidden (transparent) it takes no room in the HUD.
/// </summary>
public sealed class TaskBanner : Behaviour
{
    public const float ShowSeconds = 2.5f;
    public const float FadeSeconds = 0.5f;

    public Text? label;
    public CanvasGroup? group;

    private GameSession? _session;
    private double _shownAt = double.NegativeInfinity;

    public override void OnEnable()
    {
        _session = GameSession.Current;
        _session.TaskCompleted += Show;
        Refresh();
    }

    public override void OnDisable()
    {
        if (_session != null)
            _session.TaskCompleted -= Show;
        _session = null;
    }

    public void Show(LevelRule rule)
    {
        if (label.Alive())
            label!.Value = LocalizationManager.Text("Hud_Task_Done") + LocalizationManager.Text(rule.tutorialDescriptionKey);
        _shownAt = World.Clock.UnscaledTime;
        Refresh();
    }

    public override void Update() => Refresh();

    private void Refresh()
    {
        if (!group.Alive())
            return;
        float left = ShowSeconds - (float)(World.Clock.UnscaledTime - _shownAt);
        group!.Alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
    }
}
