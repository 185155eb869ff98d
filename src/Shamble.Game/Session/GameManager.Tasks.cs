using System.Collections;
using Shamble.Game.City;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

// The level tasks: which task is current, its progress, and the step to the next one.
public sealed partial class GameManager
{
    /// <summary>
    /// Makes task <paramref name="index"/> current with no progress. Past the end of the campaign
    /// no task becomes current and nobody is told.
    /// </summary>
    public static void SetRuleIndex(int index)
    {
        _requirementCount = 0;
        _currentRuleIndex = index;
        var holder = RuleManager.Instance;
        currentRule = holder.Alive() ? holder!.GetRule(index) : null;
        if (currentRule != null)
            OnRuleSet?.Invoke();
    }

    /// <summary>
    /// Reports progress of a kind. Reports of another kind, or while no task is current, change
    /// nothing. A crowd task measures the leader's ordinary minions, the others count reports.
    /// </summary>
    public void CheckRuleRequirements(RuleType type, int count)
    {
        Counters.Count(type, count);
        var rule = currentRule;
        if (rule == null || rule.RuleType != type)
            return;
        if (rule.ruleAction.Alive())
            rule.ruleAction!.RequirementsAction(count);
        _requirementCount += count;
        int progress = type == RuleType.GatherCrowdZombies ? CrowdSize() : _requirementCount;
        if (progress >= rule.CountToWin)
            StartCoroutine(WinCoroutine());
    }

    /// <summary>Completes the current task at once and makes the next one current a second later.</summary>
    public IEnumerator WinCoroutine()
    {
        var rule = currentRule;
        if (rule?.ruleAction.Alive() == true)
            rule.ruleAction!.AfterCompleteAction();
        currentRule = null;
        Counters.TasksCompleted++;
        GameSounds.Play(World, GameSound.TaskComplete);
        yield return new WaitForSeconds(1f);
        int closed = Settings.GetInt("LevelsClosedCount") + 1;
        Settings.SetInt("LevelsClosedCount", closed);
        SetRuleIndex(closed);
    }

    private int CrowdSize()
    {
        var leader = playerController.Alive() ? playerController : Horde.PlayerController.Instance;
        return leader.Alive() ? leader!.Minions.Count : 0;
    }

    /// <summary>A campaign has been started in this run of the app.</summary>
    internal static bool StartedOnce;

    /// <summary>Clears the static task state and its listeners; for tests.</summary>
    internal static void ResetTaskState()
    {
        StartedOnce = false;
        OnRuleSet = null;
        currentRule = null;
        _requirementCount = 0;
        _currentRuleIndex = 0;
    }
}
