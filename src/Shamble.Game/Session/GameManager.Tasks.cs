using System.Collections;
using Shamble.Game.City;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

// The level tasks: which task is current, its progress, and the step to the next one.
public sealed partial class GameManager
{
    /// <summary>Seconds between a completed task and the next one.</summary>
    public const float NextTaskDelay = 1f;

    /// <summary>
    /// Makes task <paramref name="index"/> current with no progress. Past the end of the campaign
    /// no task becomes current and nobody is told. A next task still waiting to follow a completed
    /// one is dropped: the task set here wins.
    /// </summary>
    public static void SetRuleIndex(int index)
    {
        var session = GameSession.Current;
        _requirementCount = 0;
        _currentRuleIndex = index;
        var holder = RuleManager.Instance;
        if (holder.Alive())
            holder!.CancelNextRule();
        currentRule = holder.Alive() ? holder!.GetRule(index) : null;
        session.TaskStartedAt = currentRule != null ? holder!.World.Clock.Time : null;
        if (currentRule != null)
            session.RuleSet?.Invoke();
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

    /// <summary>
    /// Completes the current task at once; a second later the level counts as closed and the next
    /// task becomes current. The wait runs on the task holder, which outlives the city, so a
    /// reload of the city during it does not lose the next task.
    /// </summary>
    public IEnumerator WinCoroutine()
    {
        var rule = currentRule;
        if (rule?.ruleAction.Alive() == true)
            rule.ruleAction!.AfterCompleteAction();
        currentRule = null;
        Counters.TasksCompleted++;
        GameSounds.Play(World, GameSound.TaskComplete);
        var session = GameSession.Current;
        if (rule != null)
            session.TaskCompleted?.Invoke(rule);
        if (session.TaskStartedAt is double started)
            session.Counters.LongestTaskSeconds = Math.Max(session.Counters.LongestTaskSeconds, World.Clock.Time - started);
        session.TaskStartedAt = null;
        var holder = RuleManager.Instance;
        if (holder.Alive())
            holder!.StartNextRule(NextTaskDelay);
        else
            CloseLevel(World);
        yield break;
    }

    /// <summary>Counts the current level as closed in the store and makes the next task current.</summary>
    public static void CloseLevel(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int closed = world.Settings.GetInt(SaveKeys.LevelsClosedCount) + 1;
        world.Settings.SetInt(SaveKeys.LevelsClosedCount, closed);
        SetRuleIndex(closed);
    }

    private int CrowdSize()
    {
        var leader = playerController.Alive() ? playerController : Horde.PlayerController.Instance;
        return leader.Alive() ? leader!.Minions.Count : 0;
    }
}
