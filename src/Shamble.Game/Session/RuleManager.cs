using System.Collections;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// Holds the campaign's task list across scene loads. The first one made stays; a later one
/// removes itself. Task actions live on this object or below it. It also runs the short wait
/// between a completed task and the next, so that wait survives a reload of the city.
/// </summary>
public sealed class RuleManager : Behaviour
{
    public static RuleManager? Instance
    {
        get => GameSession.Current.RuleManager;
        set => GameSession.Current.RuleManager = value;
    }

    public LevelRule[] rules = [];

    private Coroutine? _nextRule;

    /// <summary>The task whose start action is waiting to be asked (again), if any.</summary>
    private int? _startPendingFor;

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        World.Scenes.DontDestroyOnLoad(GameObject);
    }

    public override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Starts the task's start action and returns the task; no task past the end of the list.</summary>
    public LevelRule? GetRule(int index)
    {
        StartCoroutine(InvokeRuleStartAction(index));
        World.Log.Info($"Task {index.ToString(System.Globalization.CultureInfo.InvariantCulture)} is current.");
        return index >= 0 && index < rules.Length ? rules[index] : null;
    }

    /// <summary>
    /// Asks the current task's start action again: a city that starts while a task is current
    /// (a reload, a restart) has a new leader and new buildings for the task's arrow to point at.
    /// </summary>
    public void ResumeCurrentAction()
    {
        int index = GameManager._currentRuleIndex;
        if (GameManager.currentRule != null && _startPendingFor != index)
            StartCoroutine(InvokeRuleStartAction(index));
    }

    /// <summary>The campaign's length.</summary>
    public int Count => rules.Length;

    /// <summary>After <paramref name="delay"/> seconds of game time the level closes and the next task becomes current.</summary>
    public void StartNextRule(float delay)
    {
        CancelNextRule();
        _nextRule = StartCoroutine(NextRuleAfter(delay));
    }

    /// <summary>Drops a next task still waiting to follow a completed one.</summary>
    public void CancelNextRule()
    {
        StopCoroutine(_nextRule);
        _nextRule = null;
    }

    /// <summary>A next task is waiting to follow a completed one.</summary>
    public bool NextRulePending => _nextRule != null;

    private IEnumerator NextRuleAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        _nextRule = null;
        GameManager.CloseLevel(World);
    }

    /// <summary>Asks the start action every 0.5 s until it is ready, while its task is still the current one.</summary>
    private IEnumerator InvokeRuleStartAction(int index)
    {
        _startPendingFor = index;
        yield return new WaitForSeconds(0.5f);
        if (_startPendingFor == index)
            _startPendingFor = null;
        if (index < 0 || index >= rules.Length || index != GameManager._currentRuleIndex)
            yield break;
        var action = rules[index].ruleAction;
        if (action.Alive() && !action!.StartAction())
            StartCoroutine(InvokeRuleStartAction(index));
    }
}
