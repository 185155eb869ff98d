using System.Collections;
using Shamble.Game.City;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Tutorials;

/// <summary>
/// The task dialog: shows what the current task asks each time a new task becomes current. A
/// dialog that waits for its next button is interactable and holds the game in the near-freeze
/// until the player taps it; one without a button lets the game run and closes itself after
/// <see cref="ShowSeconds"/> of game time. A <see cref="RuleType.JustTapOnButton"/> task is done
/// by the tap, or by the dialog closing by itself.
/// </summary>
public sealed class TutorialMovement : Behaviour
{
    /// <summary>Game seconds a dialog stays up before it closes by itself.</summary>
    public const float ShowSeconds = 7f;

    public GameObject? _cursor;
    public Text? _ruleDescription;
    public Button? _buttonNext;

    private GameManager? _gameManager;
    private Coroutine? _waitForTheButton;

    /// <summary>Raised each time the dialog shows a task, after its texts are set.</summary>
    public event Action? Shown;

    public override void Start()
    {
        GameManager.OnRuleSet += TrySetTutor;
        _gameManager = MainCameraParent.Session(World);
        _buttonNext?.AddListener(() =>
        {
            GameObject.SetActive(false);
            _gameManager?.CheckRuleRequirements(RuleType.JustTapOnButton, 1);
        });
        if (GameManager.currentRule != null)
            TrySetTutor();
        else
            GameObject.SetActive(false);
    }

    public override void OnDestroy() => GameManager.OnRuleSet -= TrySetTutor;

    private void TrySetTutor()
    {
        var rule = GameManager.currentRule;
        if (rule == null || IsDestroyed)
            return;
        if (_buttonNext.Alive())
            _buttonNext!.GameObject.SetActive(rule.needButton);
        if (_ruleDescription.Alive())
            _ruleDescription!.Value = LocalizationManager.Text(rule.tutorialDescriptionKey);
        var group = GetComponent<CanvasGroup>();
        if (group != null)
            group.Interactable = group.BlocksRaycasts = false;
        StopCoroutine(_waitForTheButton);
        _waitForTheButton = null;
        GameObject.SetActive(true);
        // The dialog holds the game only while it waits for its button, and only once it has
        // settled, so the street under it is in motion when it opens.
        if (group != null && rule.needButton)
            _waitForTheButton = StartCoroutine(WaitForTheButton(group));
        Shown?.Invoke();
    }

    /// <summary>Game seconds between a dialog with a button opening and its holding the game.</summary>
    public const float SettleSeconds = 0.3f;

    private IEnumerator WaitForTheButton(CanvasGroup group)
    {
        yield return new WaitForSeconds(SettleSeconds);
        group.Interactable = group.BlocksRaycasts = true;
    }

    public override void OnEnable() => StartCoroutine(CloseAfterReading());

    private IEnumerator CloseAfterReading()
    {
        yield return new WaitForSeconds(ShowSeconds);
        GameObject.SetActive(false);
        AdditionalFeatures.SetNormal(World);
        if (GameManager.currentRule is { RuleType: RuleType.JustTapOnButton })
            _gameManager?.CheckRuleRequirements(RuleType.JustTapOnButton, 1);
    }

    public override void Update()
    {
        // A full pause (the pause window, the result window) wins over the near-freeze.
        if (GetComponent<CanvasGroup>() is { Interactable: true } && World.Clock.TimeScale != 0f)
            AdditionalFeatures.SetPause(World);
    }

    public override void OnDisable()
    {
        if (World.Clock.TimeScale != 0f)
            AdditionalFeatures.SetNormal(World);
        if (_cursor.Alive())
            _cursor!.SetActive(false);
    }

    /// <summary>Called by the dialog's presentation when it has settled: normal speed a moment later.</summary>
    public void PlayTime() => StartCoroutine(SetTimeScaleByDelay(1f, 0.1f));

    /// <summary>Called by the dialog's presentation as it opens: slowed speed a moment later.</summary>
    public void StopTime() => StartCoroutine(SetTimeScaleByDelay(0.01f, 0.1f));

    private IEnumerator SetTimeScaleByDelay(float value, float delay)
    {
        yield return new WaitForSeconds(delay);
        World.Clock.TimeScale = value;
    }
}
