using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;

namespace Shamble.Game.Tutorials;

/// <summary>
/// What a newcomer is told once per profile: the first task dialog adds how the horde loses
/// health as it walks and how the leader's bites heal it; the first defender in view gets a
/// callout about the danger number over its head; the infection button's first light gets a
/// callout about what it does. Each is stored when shown, so the store's reset brings them back.
/// A callout stays <see cref="CalloutSeconds"/> of real time beside what it explains, and lets
/// the game run and every press through.
/// </summary>
public sealed class NewcomerHints : Behaviour
{
    public const float CalloutSeconds = 6f;

    /// <summary>Real seconds between two looks for a defender in view.</summary>
    public const float LookEvery = 0.25f;

    public TutorialMovement? TaskDialog;
    public Button? InfectionButton;

    /// <summary>The infection button's glow: direct children with the emitters that light it.</summary>
    public GameObject? InfectionGlow;

    /// <summary>The callout: its panel and its text.</summary>
    public Widget? Callout;
    public Text? CalloutText;

    /// <summary>The HUD, which the callout keeps clear of.</summary>
    public HudLayout? Hud;

    private Widget? _target;
    private Vector2 _offset;
    private double _hideAt;
    private double _nextLook;
    private readonly List<Widget> _hudPlaced = [];

    /// <summary>Counts a one-time hint for the run's statistics.</summary>
    public static void CountShown() => GameSession.Current.Counters.HintsShown++;

    // Before the dialog's own start, which shows the first task.
    public override void Awake()
    {
        if (TaskDialog != null)
            TaskDialog.Shown += OnTaskDialog;
    }

    public override void Start() => HideCallout();

    public override void OnDestroy()
    {
        if (TaskDialog != null)
            TaskDialog.Shown -= OnTaskDialog;
    }

    private bool Shown(string key) => World.Settings.GetInt(key) == 1;

    private void OnTaskDialog()
    {
        if (Shown(SaveKeys.HintDecay) || TaskDialog!._ruleDescription is not { } description)
            return;
        description.Value += "\n\n" + LocalizationManager.Text("Hint_Decay");
        Store(SaveKeys.HintDecay);
    }

    private void Store(string key)
    {
        World.Settings.SetInt(key, 1);
        CountShown();
    }

    public override void Update()
    {
        double now = World.Clock.UnscaledTime;
        if (Callout != null && Callout.GameObject.ActiveSelf)
        {
            if (now >= _hideAt || !_target.Alive() || !_target!.IsActiveAndEnabled)
                HideCallout();
            else
                Place();
            return;
        }
        // Over a paused or held game, and while the task dialog waits for its button, the callouts wait.
        if (World.Clock.TimeScale != 1f || DialogWaits())
            return;
        if (!Shown(SaveKeys.HintInfection) && InfectionLit())
        {
            ShowCallout("Hint_Infection", InfectionButton!, new Vector2(-250f, 110f));
            Store(SaveKeys.HintInfection);
            return;
        }
        if (!Shown(SaveKeys.HintDanger) && now >= _nextLook)
        {
            _nextLook = now + LookEvery;
            if (BadgeInView() is { } badge)
            {
                ShowCallout("Hint_Danger", badge, new Vector2(0f, 80f));
                Store(SaveKeys.HintDanger);
            }
        }
    }

    private bool DialogWaits() =>
        TaskDialog.Alive() && TaskDialog!.GameObject.ActiveSelf && TaskDialog._buttonNext.Alive() && TaskDialog._buttonNext!.GameObject.ActiveSelf;

    private bool InfectionLit()
    {
        if (!InfectionButton.Alive() || !InfectionButton!.IsInteractable || !InfectionGlow.Alive())
            return false;
        var glow = InfectionGlow!.Transform;
        for (int i = 0; i < glow.ChildCount; i++)
            if (glow.GetChild(i).GameObject.GetComponent<Platform.Particles.ParticleEmitter>() is { EmissionEnabled: true })
                return true;
        return false;
    }

    /// <summary>The danger badge of a defender that is on the screen and not under the HUD, or null.</summary>
    private Widget? BadgeInView()
    {
        CollectHud();
        foreach (var label in World.FindObjectsOfType<DefenderLabel>())
            if (label.Badge.Alive() && label.Badge!.GameObject.ActiveSelf && !ScreenSpot.Covers(label.Badge.ScreenRect, _hudPlaced))
                return label.Badge;
        return null;
    }

    private void CollectHud()
    {
        _hudPlaced.Clear();
        if (Hud.Alive())
            Hud!.CollectPlaced(_hudPlaced);
    }

    private void ShowCallout(string key, Widget target, Vector2 offset)
    {
        if (Callout == null || CalloutText == null)
            return;
        CalloutText.Value = LocalizationManager.Text(key);
        _target = target;
        _offset = offset;
        _hideAt = World.Clock.UnscaledTime + CalloutSeconds;
        Callout.GameObject.SetActive(true);
        Place();
    }

    /// <summary>Beside the target, kept whole inside the window, off the HUD and off the target itself.</summary>
    private void Place()
    {
        var at = _target!.ScreenPosition + _offset * Callout!.CanvasScale;
        CollectHud();
        if (!_hudPlaced.Contains(_target))
            _hudPlaced.Add(_target);
        Callout.MoveTo(ScreenSpot.ClearOf(World, at, Callout.ScreenRect.Size, _hudPlaced));
    }

    private void HideCallout()
    {
        _target = null;
        if (Callout != null)
            Callout.GameObject.SetActive(false);
    }
}
