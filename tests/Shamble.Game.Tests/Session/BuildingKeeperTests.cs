/*
 * Checks how the keeper picks and marks the buildings of a destruction task, and how the nearest
 * one is found, on a small row of buildings instead of the real city. City builds the row and adds
 * the keeper last; tests then ask for a number of targets and compare names. The marked and
 * unmarked lists are static on BuildingKeeper, so they are read from the class and not from the
 * instance. The names are compared in list order, which makes the order of choice part of what is
 * tested.
 */
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class BuildingKeeperTests
{
    /// <summary>A keeper over buildings named by letter; those in <paramref name="withEffect"/> have a first child named "RoofFX".</summary>
    private static (World World, BuildingKeeper Keeper, Dictionary<string, GameObject> Buildings) City(string names, string withEffect, LevelRule? current = null)
    {
        GameSession.Reset();
        // The rule is set after the reset and before the keeper is added, since a marking task
        // that is already current is handled at the keeper's creation.
        GameManager.currentRule = current;
        var world = new HeadlessHost(new WorldOptions { RethrowExceptions = true }).World;
        var group = new GameObject(world, "Buildings");
        var byName = new Dictionary<string, GameObject>();
        for (int i = 0; i < names.Length; i++)
        {
            var building = new GameObject(world, names[i].ToString(), group.Transform);
            // The buildings stand 10 units apart from the origin on, so an earlier letter is
            // nearer to Vector3.Zero unless a test moves it.
            building.Transform.Position = new Vector3(10f * i, 0, 0);
            // This is the building's first child, and its name decides whether the building counts
            // as a rooftop one.
            new GameObject(world, withEffect.Contains(names[i]) ? "RoofFX" : "Window", building.Transform);
            building.AddComponent<Building>();
            byName[names[i].ToString()] = building;
        }
        // The keeper comes last because it works on the children of its group, which have to exist
        // by then.
        var keeper = group.AddComponent<BuildingKeeper>();
        return (world, keeper, byName);
    }

    private static string Names(List<GameObject> list) => string.Concat(list.ConvertAll(b => b.Name));

    /// <summary>
    /// A, B and C are rooftops and D is not. One pass takes every other rooftop, A and C, the next
    /// takes B, and D comes only when the rooftops are used up. So 3 gives ACB, 5 stops at the four
    /// there are, and 0 or less marks none.
    /// </summary>
    [Theory]
    [InlineData(1, "A", "BCD")]
    [InlineData(2, "AC", "BD")]
    [InlineData(3, "ACB", "D")]
    [InlineData(4, "ACBD", "")]
    [InlineData(5, "ACBD", "")]
    [InlineData(0, "", "ABCD")]
    [InlineData(-1, "", "ABCD")]
    public void As_many_as_the_task_asks_are_marked_rooftops_first_every_other_one_on_a_pass(int count, string marked, string left)
    {
        var (_, keeper, _) = City("ABCD", withEffect: "ABC");

        keeper.SetRuleDestroyTargetBuildings(count);

        Assert.Equal(marked, Names(BuildingKeeper.targetBuildings));
        Assert.Equal(left, Names(BuildingKeeper.buildings!));
    }

    [Fact]
    public void A_fallen_rooftop_building_is_not_marked()
    {
        var (_, keeper, buildings) = City("ABC", withEffect: "ABC");
        buildings["A"].SetActive(false);

        keeper.SetRuleDestroyTargetBuildings(2);

        Assert.Equal("BC", Names(BuildingKeeper.targetBuildings));
        // The fallen building stays in the list of unmarked ones; it is passed over, not dropped.
        Assert.Equal("A", Names(BuildingKeeper.buildings!));
    }

    [Fact]
    public void Marked_buildings_are_task_targets_with_a_green_outline()
    {
        var (_, keeper, buildings) = City("AB", withEffect: "A");

        keeper.SetRuleDestroyTargetBuildings(1);

        Assert.True(buildings["A"].GetComponent<Building>()!.isRuleTarget);
        // The outline is what shows a target to the player, so an unmarked building must not have
        // the component at all.
        Assert.Equal(new Color(0, 1, 0, 1), buildings["A"].GetComponent<Outline>()!.Color);
        Assert.False(buildings["B"].GetComponent<Building>()!.isRuleTarget);
        Assert.Null(buildings["B"].GetComponent<Outline>());
    }

    [Fact]
    public void A_marked_building_that_falls_leaves_the_targets_and_the_nearest_remaining_is_next()
    {
        var (_, keeper, buildings) = City("ABC", withEffect: "ABC");
        keeper.SetRuleDestroyTargetBuildings(2);
        Assert.Equal("AC", Names(BuildingKeeper.targetBuildings));

        // The building is taken off directly and is still standing, so its absence from the
        // targets comes from this call and not from its being inactive.
        BuildingKeeper.UnsetOnTargetBuildings(buildings["A"]);

        Assert.Equal("C", Names(BuildingKeeper.targetBuildings));
        Assert.Same(buildings["C"], NearestBuilding.Find(BuildingKeeper.targetBuildings, Vector3.Zero));
    }

    [Fact]
    public void A_later_target_task_finds_the_whole_city_again_and_the_earlier_marks_are_taken_off()
    {
        var (_, keeper, buildings) = City("ABCDEF", withEffect: "ABCDEF");
        keeper.SetRuleDestroyTargetBuildings(3);
        Assert.Equal("ACE", Names(BuildingKeeper.targetBuildings));
        BuildingKeeper.UnsetOnTargetBuildings(buildings["A"]);
        buildings["A"].SetActive(false);

        keeper.SetRuleDestroyTargetBuildings(3);

        // A has fallen, so every other one of the standing B, C, D, E and F gives B, D and F. C
        // was marked before and has to be available again, but it is not chosen.
        Assert.Equal("BDF", Names(BuildingKeeper.targetBuildings));
        Assert.False(buildings["C"].GetComponent<Building>()!.isRuleTarget);
        // Dropping out of the targets has to undo both signs of a mark, the flag and the outline.
        Assert.Null(buildings["C"].GetComponent<Outline>());
        Assert.True(buildings["D"].GetComponent<Building>()!.isRuleTarget);
    }

    [Fact]
    public void A_city_without_rooftops_marks_standing_buildings_instead()
    {
        var (_, keeper, buildings) = City("ABC", withEffect: "");
        buildings["A"].SetActive(false);

        keeper.SetRuleDestroyTargetBuildings(2);

        // Without rooftops the choice falls back on plain buildings, but the fallen A is still
        // left out.
        Assert.Equal("BC", Names(BuildingKeeper.targetBuildings));
    }

    [Fact]
    public void A_marking_task_made_current_before_the_keeper_exists_is_marked_at_its_creation()
    {
        // No call for marking follows here, so the mark on A can only come from the keeper's
        // creation.
        var (_, _, _) = City("AB", withEffect: "AB", current: new LevelRule("t", RuleType.DestroyTargetBuildings, 1));

        Assert.Equal("A", Names(BuildingKeeper.targetBuildings));
    }

    [Fact]
    public void Nearest_building_takes_the_first_of_equal_distances_and_skips_fallen_and_destroyed_ones()
    {
        var (world, _, buildings) = City("ABC", withEffect: "");
        // C is first in the list but 20 units away. A at -5 and B at 5 are equally near, so A wins
        // by its earlier place in the list.
        var list = new List<GameObject> { buildings["C"], buildings["A"], buildings["B"] };
        buildings["A"].Transform.Position = new Vector3(-5, 0, 0);
        buildings["B"].Transform.Position = new Vector3(5, 0, 0);

        Assert.Same(buildings["A"], NearestBuilding.Find(list, Vector3.Zero));
        buildings["A"].SetActive(false);
        Assert.Same(buildings["B"], NearestBuilding.Find(list, Vector3.Zero));
        // B stays in the list after it is destroyed and no frame is run, so the search itself has
        // to pass over it.
        world.Destroy(buildings["B"]);
        Assert.Same(buildings["C"], NearestBuilding.Find(list, Vector3.Zero));
        Assert.Null(NearestBuilding.Find([], Vector3.Zero));
    }
}
