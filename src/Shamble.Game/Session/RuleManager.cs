using System.Collections;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// Holds the campaign's task list across scene loads. The first one made stays; a later one
/// removes itself. Task actions live on this object or below it.
/// </summary>
public sealed class RuleManager : Behaviour
{
    public static RuleManager? Instance
    {
        get => GameSession.Current.RuleManager;
        set => GameSession.Current.RuleManager = value;
    }

    public LevelRule[] rules = [];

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
        World.Log.Info(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return index >= 0 && index < rules.Length ? rules[index] : null;
    }

    /// <summary>Asks the start action every 0.5 s until it is ready.</summary>
    private IEnumerator InvokeRuleStartAction(int index)
    {
        yield return new WaitForSeconds(0.5f);
        if (index < 0 || index >= rules.Length)
            yield break;
        var action = rules[index].ruleAction;
        if (action.Alive() && !action!.StartAction())
            StartCoroutine(InvokeRuleStartAction(index));
    }
}
