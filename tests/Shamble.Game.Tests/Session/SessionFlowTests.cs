/*
 * Plays a campaign of three tasks in a tiny city scene and checks which task is current, how many
 * the store counts as closed and how often start actions run after reloads, restarts and resets.
 * The nested Game sets up a world for each test, which then picks a task, completes it through
 * CheckRuleRequirements and lets simulated time pass. The current task and its index are static on
 * GameManager, so they outlive a scene and could leak from one test into the next; the set-up
 * therefore begins with GameSession.Reset.
 */
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Session;

/// <summary>The campaign across reloads and restarts of a small city scene with its own session manager.</summary>
[Collection("Game")]
public sealed class SessionFlowTests
{
    /// <summary>
    /// One instance serves all three tasks, so Starts adds up over the whole campaign and does not
    /// tell which task was started.
    /// </summary>
    private sealed class CountingStart : RuleActions
    {
        public int Starts;

        public override bool StartAction()
        {
            Starts++;
            return true;
        }

        public override void RequirementsAction(int count)
        {
        }

        public override void AfterCompleteAction()
        {
        }
    }

    private sealed class Game
    {
        public Game()
        {
            GameSession.Reset();
            Host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true }, deltaTime: 0.02f);
            Holder = new GameObject(World, "Tasks").AddComponent<RuleManager>();
            // Each task asks for a single destroyed building, so one
            // CheckRuleRequirements(DestroyBuildings, 1) completes whichever is current.
            Holder.rules = [new LevelRule("a", RuleType.DestroyBuildings, 1), new LevelRule("b", RuleType.DestroyBuildings, 1), new LevelRule("c", RuleType.DestroyBuildings, 1)];
            Start = Holder.GameObject.AddComponent<CountingStart>();
            foreach (var rule in Holder.rules)
                rule.ruleAction = Start;
            World.Scenes.Register(1, "city", world => new GameObject(world, "CameraRig").AddComponent<GameManager>());
            World.Scenes.LoadSceneNow(1);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public RuleManager Holder { get; }
        public CountingStart Start { get; }
        /// <summary>
        /// Searched for on each read, because every load of the scene builds a new GameManager; a
        /// kept reference would still point at the old city's.
        /// </summary>
        public GameManager Manager => World.FindObjectOfType<GameManager>()!;

        public void Reload()
        {
            World.Scenes.LoadScene(1);
            Host.Step();
        }
    }

    [Fact]
    public void A_city_reload_during_the_wait_before_the_next_task_keeps_the_next_task()
    {
        var game = new Game();
        GameManager.SetRuleIndex(0);
        game.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        // Between a completion and the next task nothing is current, and this null proves that the
        // reload below falls into that wait.
        Assert.Null(GameManager.currentRule);

        game.Reload();
        // 1.1 s is 55 frames of 0.02 s, enough for the wait to end.
        game.Host.RunFor(1.1f);

        Assert.Same(game.Holder.rules[1], GameManager.currentRule);
        Assert.Equal(1, game.World.Settings.GetInt(SaveKeys.LevelsClosedCount));
    }

    [Fact]
    public void A_fast_restart_starts_the_campaign_over_and_runs_the_first_task_start_action_again()
    {
        var game = new Game();
        GameManager.SetRuleIndex(0);
        game.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        game.Host.RunFor(1.1f);
        Assert.Equal(1, GameManager._currentRuleIndex);
        // Task 1's own start action has to run before the count is taken, or it would slip into
        // the difference checked below.
        game.Host.RunFor(0.6f);
        int startsBefore = game.Start.Starts;

        game.Manager.FastRestart();
        game.Host.RunFor(0.6f);

        Assert.Same(game.Holder.rules[0], GameManager.currentRule);
        Assert.Equal(0, game.World.Settings.GetInt(SaveKeys.LevelsClosedCount));
        Assert.Equal(startsBefore + 1, game.Start.Starts);
        // The next completion goes on to task 1, in step with the store.
        game.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        game.Host.RunFor(1.1f);
        Assert.Same(game.Holder.rules[1], GameManager.currentRule);
        Assert.Equal(1, game.World.Settings.GetInt(SaveKeys.LevelsClosedCount));
    }

    [Fact]
    public void A_city_reloaded_while_a_task_runs_asks_its_start_action_again_once()
    {
        var game = new Game();
        GameManager.SetRuleIndex(1);
        game.Host.RunFor(0.6f);
        Assert.Equal(1, game.Start.Starts);

        game.Reload(); // the task stays current; the new city's leader needs its arrow again
        game.Host.RunFor(0.6f);

        Assert.Same(game.Holder.rules[1], GameManager.currentRule);
        Assert.Equal(2, game.Start.Starts);
    }

    [Fact]
    public void A_fast_restart_during_the_wait_drops_the_next_task_that_was_waiting()
    {
        var game = new Game();
        GameManager.SetRuleIndex(1);
        game.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);

        game.Manager.FastRestart();
        // Task 2 was the one waiting. This run is longer than the 1.1 s that ends the wait
        // elsewhere, so a leftover would have replaced task 0 by now.
        game.Host.RunFor(1.5f);

        Assert.Same(game.Holder.rules[0], GameManager.currentRule);
        Assert.Equal(0, game.World.Settings.GetInt(SaveKeys.LevelsClosedCount));
    }

    [Fact]
    public void A_reset_keeps_the_city_and_starts_the_campaign_over_in_step_with_the_cleared_store()
    {
        var game = new Game();
        // Store and index both stand at 2, so a reset that missed either would show: the
        // completion below must lead to task 1 and a count of 1.
        game.World.Settings.SetInt(SaveKeys.LevelsClosedCount, 2);
        GameManager.SetRuleIndex(2);
        var manager = game.Manager;
        manager.m_tutorBuyZStarted = true;

        manager.SetReset();
        game.Host.RunFor(0.6f);

        Assert.Same(manager, game.Manager);
        Assert.False(manager.m_tutorBuyZStarted);
        Assert.Same(game.Holder.rules[0], GameManager.currentRule);
        manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        game.Host.RunFor(1.1f);
        Assert.Same(game.Holder.rules[1], GameManager.currentRule);
        Assert.Equal(1, game.World.Settings.GetInt(SaveKeys.LevelsClosedCount));
    }

    [Fact]
    public void The_longest_time_a_task_stayed_current_is_kept()
    {
        var game = new Game();
        GameManager.SetRuleIndex(0);
        game.Host.RunFor(3f);
        game.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        // The next task becomes current only after the wait, so it lasts less than 2 s and must
        // not replace the 3 s of the first. The 0.05 s on either side leaves room for two frames.
        game.Host.RunFor(2f);
        game.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);

        Assert.InRange(GameSession.Current.Counters.LongestTaskSeconds, 2.95, 3.05);
    }
}
