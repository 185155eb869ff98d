/*
 * Plays target tasks in a started city where fewer buildings stand than the task asks for. Each
 * test first collapses buildings, then makes the task current, because the targets are marked from
 * what stands at that moment. Rebuilding and collapsing single buildings afterwards shows how the
 * shortfall is made up. The tests read progress from static members of BuildingKeeper and
 * GameManager.
 */
using Shamble.Game.City;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Scenes;

/// <summary>Destroy-the-marked-buildings tasks in the real city, when its buildings run short.</summary>
[Collection("Game")]
public sealed class TargetTaskTests
{
    private static (HeadlessHost Host, List<Building> Buildings) City()
    {
        var host = TestGame.Start(CityScene.BuildIndex);
        host.RunFor(0.5f);
        var keeper = host.World.FindObjectOfType<BuildingKeeper>()!;
        // Takes the buildings in child order, so an index such as buildings[3] means the same
        // building throughout a test.
        var buildings = Enumerable.Range(0, keeper.Transform.ChildCount)
            .Select(i => keeper.Transform.GetChild(i).GameObject.GetComponent<Building>()!).ToList();
        return (host, buildings);
    }

    /// <summary>
    /// Swaps the first rule of this type for one with the wanted count, then selects it by index.
    /// The rule list must already hold such a rule: FindIndex would otherwise give -1 and the
    /// assignment would throw.
    /// </summary>
    private static void MakeCurrent(RuleType type, int count)
    {
        var holder = RuleManager.Instance!;
        int index = Array.FindIndex(holder.rules, r => r.RuleType == type);
        holder.rules[index] = new LevelRule("Task_Target_3", type, count);
        GameManager.SetRuleIndex(index);
    }

    /// <summary>
    /// One point more than the remaining health brings the building down in a single hit.
    /// </summary>
    private static void Collapse(Building building) => building.GetDamage(building.Health + 1);

    private static void Rebuild(Building building)
    {
        // Health is restored before activation, so code that reacts to activation finds a full
        // building.
        building.Health = building.MaxHealth;
        building.GameObject.SetActive(true);
    }

    [Fact]
    public void A_target_task_that_starts_with_every_building_down_is_won_by_any_building_that_falls()
    {
        var (host, buildings) = City();
        foreach (var building in buildings)
            Collapse(building);
        MakeCurrent(RuleType.DestroyTargetBuildings, 2);
        Assert.Empty(BuildingKeeper.targetBuildings);
        Assert.True(BuildingKeeper.AnyCollapseCounts);

        Rebuild(buildings[3]);
        Rebuild(buildings[5]);
        // With no targets marked, each of these two falls counts: the first brings the count to 1,
        // the second meets the 2 asked and clears the rule.
        Collapse(buildings[3]);
        Assert.Equal(1, GameManager._requirementCount);
        Collapse(buildings[5]);

        Assert.Null(GameManager.currentRule);
        host.RunFor(1.2f);
        Assert.NotEqual(RuleType.DestroyTargetBuildings, GameManager.currentRule?.RuleType);
    }

    [Fact]
    public void When_fewer_buildings_stand_than_the_task_asks_the_rest_is_marked_as_the_city_is_rebuilt()
    {
        var (host, buildings) = City();
        for (int i = 2; i < buildings.Count; i++)
            Collapse(buildings[i]);
        MakeCurrent(RuleType.DestroyTargetBuildings, 3);
        Assert.Equal(2, BuildingKeeper.targetBuildings.Count);

        Rebuild(buildings[6]);
        Collapse(buildings[0]);
        // The marked building fell with one still to mark: the rebuilt one is marked now.
        Assert.True(buildings[6].isRuleTarget);
        Collapse(buildings[1]);
        // The third fall completes the task: the two buildings marked at the start, 0 and 1, plus
        // the rebuilt 6.
        Collapse(buildings[6]);

        Assert.Null(GameManager.currentRule);
        host.Step();
    }
}
