/*
 * Checks the banner that announces a finished task. CityWithBanner builds a session with a list of
 * rules and a banner made of a label and a canvas group. The tests start a rule with SetRuleIndex,
 * report progress through the manager, and then read the label and the group's alpha as time
 * passes. SetRuleIndex is static, so the class joins the "Game" collection, whose test classes do
 * not run in parallel with one another.
 */
using Shamble.Game.CameraHud;
using Shamble.Game.Session;
using Shamble.Game.Tests.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Tests.CameraHud;

[Collection("Game")]
public sealed class TaskBannerTests
{
    /// <summary>
    /// Reports its own progress from inside StartAction, so the rule reaches its required count
    /// while it is still being started.
    /// </summary>
    private sealed class CompleteAtOnce : RuleActions
    {
        /// <summary>
        /// Must be set before the rule starts, as StartAction uses it without a null check.
        /// </summary>
        public GameManager? Manager;

        // The kind of task that is already done when it starts: the start reports its progress.
        public override bool StartAction()
        {
            Manager!.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
            return true;
        }

        public override void RequirementsAction(int count)
        {
        }

        public override void AfterCompleteAction()
        {
        }
    }

    // The fixture's texts name the tasks: "Stats1" reads "Kills: ", "Stats2" "Time: ".
    private static (SessionFixture City, RuleManager Holder, TaskBanner Banner) CityWithBanner(params LevelRule[] rules)
    {
        var city = new SessionFixture();
        var holder = new GameObject(city.World, "Tasks").AddComponent<RuleManager>();
        // The rules, label and group are all assigned before the first frame, so the components
        // find them when they start.
        holder.rules = rules;
        var panel = new GameObject(city.World, "TaskBanner");
        var banner = panel.AddComponent<TaskBanner>();
        banner.label = new GameObject(city.World, "Text", panel.Transform).AddComponent<Text>();
        banner.group = panel.AddComponent<CanvasGroup>();
        city.Host.Step();
        return (city, holder, banner);
    }

    [Fact]
    public void A_completed_task_shows_its_banner_for_a_while_then_the_banner_fades_away()
    {
        var (city, _, banner) = CityWithBanner(new LevelRule("Stats1", RuleType.DestroyBuildings, 1));
        GameManager.SetRuleIndex(0);
        city.Host.Step();
        // Starting a task shows nothing; only its completion does.
        Assert.Equal(0f, banner.group!.Alpha);

        // The rule requires a count of 1, so this single report completes it.
        city.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        city.Host.Step();
        Assert.Equal(1f, banner.group.Alpha);
        Assert.EndsWith("Kills: ", banner.label!.Value);

        // Stops half a fade before the end of the showing time. The fade fills the last
        // FadeSeconds, so the alpha is about one half here; the wide range allows for whole
        // frames.
        city.Wait(TaskBanner.ShowSeconds - TaskBanner.FadeSeconds / 2f);
        Assert.InRange(banner.group.Alpha, 0.1f, 0.9f);
        // A full fade more goes half a fade past the end, where the banner must be invisible.
        city.Wait(TaskBanner.FadeSeconds);
        Assert.Equal(0f, banner.group.Alpha);
    }

    [Fact]
    public void A_task_complete_the_instant_it_starts_shows_its_banner_too()
    {
        var (city, holder, banner) = CityWithBanner(
            new LevelRule("Stats1", RuleType.DestroyBuildings, 1),
            new LevelRule("Stats2", RuleType.DestroyBuildings, 1));
        var instant = holder.GameObject.AddComponent<CompleteAtOnce>();
        instant.Manager = city.Manager;
        // Only the second rule has the instant action, so it completes with no further report from
        // the test.
        holder.rules[1].ruleAction = instant;
        GameManager.SetRuleIndex(0);
        // Completes the first rule; the manager starts the second after NextTaskDelay.
        city.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);

        // The extra 0.6 s lets the second task start and complete while its banner is still at
        // full strength.
        city.Wait(GameManager.NextTaskDelay + 0.6f);

        // The label now names the second task, so its banner has replaced the one for the first.
        Assert.EndsWith("Time: ", banner.label!.Value);
        Assert.Equal(1f, banner.group!.Alpha);
    }
}
