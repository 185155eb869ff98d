/*
 * Drives a TaskLabel through two building tasks and checks that it ends with done/required, hides
 * its panel when a task completes and shows it again for the next.
 */
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class TaskLabelTests
{
    [Fact]
    public void The_task_line_shows_the_progress_and_hides_between_tasks()
    {
        var city = new SessionFixture();
        var holder = new GameObject(city.World, "Tasks").AddComponent<RuleManager>();
        holder.rules = [new LevelRule("Task_X", RuleType.DestroyBuildings, 2), new LevelRule("Task_Y", RuleType.DestroyBuildings, 1)];
        var panel = new GameObject(city.World, "Panel");
        var line = new GameObject(city.World, "Line").AddComponent<TaskLabel>();
        line.label = new GameObject(city.World, "Text", panel.Transform).AddComponent<Text>();
        line.panel = panel;
        GameManager.SetRuleIndex(0);

        city.Host.Step();
        // Only the end of the text is compared, so the wording before the count may change freely.
        Assert.EndsWith("0/2", line.label.Value);
        Assert.True(panel.ActiveSelf);

        city.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        city.Host.Step();
        Assert.EndsWith("1/2", line.label.Value);

        city.Manager.CheckRuleRequirements(RuleType.DestroyBuildings, 1);
        city.Host.Step();
        Assert.False(panel.ActiveSelf);

        // The next task appears after a pause; 1.1 s is enough for it, and the count restarts
        // against Task_Y's own total of 1.
        city.Wait(1.1f);
        Assert.True(panel.ActiveSelf);
        Assert.EndsWith("0/1", line.label.Value);
    }
}
