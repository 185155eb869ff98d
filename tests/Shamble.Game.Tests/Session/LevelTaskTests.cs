/*
 * Checks how the campaign's tasks advance: SetRuleIndex makes a rule from the RuleManager current,
 * CheckRuleRequirements counts reports towards it, and a completed rule gives way to the next
 * after a second. The current rule, its count and its index are static on GameManager, while the
 * delays run on the fixture's world clock, so tests move time with Wait. RecordingAction stands in
 * for a rule's action and notes which calls reach it and how often.
 */
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class LevelTaskTests
{
    /// <summary>
    /// A rule action that does nothing but record its calls; it is attached as a component and then
    /// assigned to a rule's ruleAction.
    /// </summary>
    private sealed class RecordingAction : RuleActions
    {
        public int StartCalls;
        /// <summary>
        /// How many start calls are refused before one succeeds; 0 accepts the first.
        /// </summary>
        public int NotReadyFor;
        public readonly List<int> Reports = [];
        public int Completions;

        /// <summary>
        /// The counter rises before the comparison, so with NotReadyFor at 2 the calls return
        /// false, false, true.
        /// </summary>
        public override bool StartAction() => ++StartCalls > NotReadyFor;

        public override void RequirementsAction(int count) => Reports.Add(count);

        public override void AfterCompleteAction() => Completions++;
    }

    /// <summary>
    /// The holder must exist before a test calls SetRuleIndex, because without one no rule becomes
    /// current.
    /// </summary>
    private static (SessionFixture City, RuleManager Holder) CityWithTasks(params LevelRule[] rules)
    {
        var city = new SessionFixture();
        var holder = new GameObject(city.World, "Tasks").AddComponent<RuleManager>();
        holder.rules = rules;
        return (city, holder);
    }

    [Fact]
    public void Completing_a_task_makes_the_next_current_a_second_later()
    {
        var (city, holder) = CityWithTasks(new LevelRule("a", RuleType.DestroyBuildings, 3), new LevelRule("b", RuleType.DestroyBuildings, 5));
        var action = holder.GameObject.AddComponent<RecordingAction>();
        holder.rules[0].ruleAction = action;
        int raised = 0;
        // Subscribed before the first rule is set, so the expected total of 2 covers both that
        // rule and its successor.
        GameManager.OnRuleSet += () => raised++;
        GameManager.SetRuleIndex(0);

        city.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        city.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        Assert.Same(holder.rules[0], GameManager.currentRule);
        city.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);

        // The third report clears the current rule at once, although the next one comes only a
        // second later. A report made in that gap belongs to no rule, so it neither completes the
        // old one again nor counts towards the next.
        Assert.Null(GameManager.currentRule);
        Assert.Equal(1, action.Completions);
        Assert.Equal([1, 1, 1], action.Reports);
        city.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        Assert.Equal(1, action.Completions);

        // The two waits stand on either side of the one-second delay: 0.9 s is too early, 1.1 s in
        // total is enough. By then the count is back at 0 and one closed level is stored.
        city.Wait(0.9f);
        Assert.Null(GameManager.currentRule);
        city.Wait(0.2f);
        Assert.Same(holder.rules[1], GameManager.currentRule);
        Assert.Equal(0, GameManager._requirementCount);
        Assert.Equal(1, GameManager._currentRuleIndex);
        Assert.Equal(1, city.World.Settings.GetInt("LevelsClosedCount"));
        Assert.Equal(2, raised);
    }

    /// <summary>
    /// The rule needs just one report, so a single report counted under the wrong kind would
    /// complete it and show up in every assertion.
    /// </summary>
    [Theory]
    [InlineData(RuleType.KillMachineGunner)]
    [InlineData(RuleType.GatherCrowdZombies)]
    [InlineData(RuleType.JustTapOnButton)]
    public void Reports_of_another_kind_change_nothing(RuleType other)
    {
        var (city, holder) = CityWithTasks(new LevelRule("a", RuleType.DestroyBuildings, 1));
        var action = holder.GameObject.AddComponent<RecordingAction>();
        holder.rules[0].ruleAction = action;
        GameManager.SetRuleIndex(0);

        city.Manager.CheckRuleRequirements(other, 1);

        Assert.Same(holder.rules[0], GameManager.currentRule);
        Assert.Equal(0, GameManager._requirementCount);
        Assert.Empty(action.Reports);
    }

    [Fact]
    public void After_the_last_task_play_goes_on_without_one()
    {
        var (city, _) = CityWithTasks(new LevelRule("only", RuleType.DestroyBuildings, 1));
        GameManager.SetRuleIndex(0);
        // Listening starts after the first rule is set, so any call counted here would come from a
        // further rule, and there is none.
        int raised = 0;
        GameManager.OnRuleSet += () => raised++;

        city.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        city.Wait(1.5f);

        Assert.Null(GameManager.currentRule);
        Assert.Equal(0, raised);
        // The index still moves past the end of the one-rule array; it is the current rule that
        // stays null, and later reports then leave the count at 0.
        Assert.Equal(1, GameManager._currentRuleIndex);
        city.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        Assert.Equal(0, GameManager._requirementCount);
    }

    [Fact]
    public void A_start_action_that_is_not_ready_is_asked_again_every_half_second()
    {
        var (city, holder) = CityWithTasks(new LevelRule("a", RuleType.DestroyBuildings, 1));
        var action = holder.GameObject.AddComponent<RecordingAction>();
        action.NotReadyFor = 2;
        holder.rules[0].ruleAction = action;
        GameManager.SetRuleIndex(0);

        // Setting the rule does not ask the action at once. The first request comes at 0.5 s, and
        // the two after it, at about 1.0 and 1.5 s, fall within the next wait. The third is
        // accepted, so the last two seconds add no call.
        Assert.Equal(0, action.StartCalls);
        city.Wait(0.55f);
        Assert.Equal(1, action.StartCalls);
        city.Wait(1.1f);
        Assert.Equal(3, action.StartCalls);
        city.Wait(2f);
        Assert.Equal(3, action.StartCalls);
    }

    [Fact]
    public void A_task_without_an_action_completes_by_its_count()
    {
        var (city, holder) = CityWithTasks(new LevelRule("a", RuleType.KillMachineGunner, 2), new LevelRule("b", RuleType.DestroyBuildings, 1));
        GameManager.SetRuleIndex(0);

        // One report may carry more than one unit: 2 meets the requirement of 2 in a single call,
        // and the missing ruleAction does not stop the rule from completing.
        city.Manager.CheckRuleRequirements(RuleType.KillMachineGunner, 2);
        city.Wait(1.1f);

        Assert.Same(holder.rules[1], GameManager.currentRule);
    }

    [Fact]
    public void A_crowd_task_counts_the_squad_not_the_reports()
    {
        var (city, holder) = CityWithTasks(new LevelRule("crowd", RuleType.GatherCrowdZombies, 20), new LevelRule("next", RuleType.DestroyBuildings, 1));
        var leader = new GameObject(city.World, "Leader").AddComponent<PlayerController>();
        city.Manager.playerController = leader;
        GameManager.SetRuleIndex(0);
        // Adds a minion first and reports afterwards, because the check reads the squad's size at
        // the moment of the report.
        void Join()
        {
            leader.Minions.Add(new GameObject(city.World, "Minion").AddComponent<ZombieAI>());
            city.Manager.CheckRuleRequirements(RuleType.GatherCrowdZombies, 1);
        }

        for (int i = 0; i < 19; i++)
            Join();
        // Nineteen joins less three leaves 16, and the next join makes 17. Twenty reports have
        // been made by now, so a rule that summed them would already be complete.
        leader.Minions.RemoveRange(0, 3);
        Join();
        Assert.Same(holder.rules[0], GameManager.currentRule);
        Assert.Equal(17, leader.Minions.Count);

        // Two more joins make 19, one short of the required 20; the third reaches it and completes
        // the rule.
        Join();
        Join();
        Assert.Same(holder.rules[0], GameManager.currentRule);
        Join();
        Assert.Null(GameManager.currentRule);
    }

    [Fact]
    public void A_crowd_report_without_a_leader_counts_an_empty_squad()
    {
        // The requirement is 1 and the report says 1, so the rule would complete if the reported
        // number were used. With no leader the squad counts as 0 and the rule stays.
        var (city, holder) = CityWithTasks(new LevelRule("crowd", RuleType.GatherCrowdZombies, 1));
        GameManager.SetRuleIndex(0);

        city.Manager.CheckRuleRequirements(RuleType.GatherCrowdZombies, 1);

        Assert.Same(holder.rules[0], GameManager.currentRule);
    }

    [Fact]
    public void Without_a_task_holder_no_task_becomes_current()
    {
        var city = new SessionFixture();

        GameManager.SetRuleIndex(0);
        city.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);

        Assert.Null(GameManager.currentRule);
    }

    /// <summary>
    /// The first holder stays the shared Instance. The later one destroys only its own component
    /// during AddComponent, and the object that carries it lives on.
    /// </summary>
    [Fact]
    public void A_second_task_holder_removes_itself()
    {
        var (city, first) = CityWithTasks(new LevelRule("a", RuleType.DestroyBuildings, 1));
        var secondObject = new GameObject(city.World, "Tasks2");
        var second = secondObject.AddComponent<RuleManager>();

        Assert.Same(first, RuleManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.True(secondObject.Alive());
    }
}
