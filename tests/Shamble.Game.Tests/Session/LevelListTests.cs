/*
 * Checks the level window's list: switching the window on makes one numbered button per reached
 * level, and the back button switches it off and returns to the menu. LevelList builds the window
 * over a stored count of closed levels, and Numbers reads the labels back as one string. The
 * session is static state, so each set-up resets it and the class sits in the "Game" collection,
 * whose test classes xUnit does not run in parallel with each other.
 */
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class LevelListTests
{
    private static (HeadlessHost Host, LevelsController List, GameObject Group) LevelList(int closed, int levels)
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { RethrowExceptions = true });
        host.World.Settings.SetInt(SaveKeys.LevelsClosedCount, closed);
        var window = new GameObject(host.World, "LevelsWindow");
        // The window is off before the component is added, so the list is built only when a test
        // switches it on, after the group, prefab and rules are set.
        window.SetActive(false);
        var list = window.AddComponent<LevelsController>();
        var group = new GameObject(host.World, "Group", window.Transform);
        list._levelsGroup = group;
        list._levelButtonPrefab = new Template("LevelButton", root =>
        {
            root.AddComponent<Button>();
            new GameObject(root.World, "Label", root.Transform).AddComponent<Text>();
        });
        list._rules = Enumerable.Range(0, levels).Select(i => new LevelRule("Task" + i, RuleType.DestroyBuildings, 1)).ToArray();
        list._menu = new GameObject(host.World, "Menu");
        list._menu.SetActive(false);
        return (host, list, group);
    }

    /// <summary>
    /// Reads labels in child order and leaves out destroyed buttons, so leftovers of an earlier
    /// opening do not count.
    /// </summary>
    private static string Numbers(GameObject group) =>
        string.Join(",", Enumerable.Range(0, group.Transform.ChildCount).Select(i => group.Transform.GetChild(i).GameObject)
            .Where(b => b.Alive()).Select(b => b.GetComponentInChildren<Text>()!.Value));

    /// <summary>
    /// The count shown is closed plus one, capped at the number of rules: 2 closed of 5 shows 1 to
    /// 3, while 5 and 9 closed both show 5.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "1")]
    [InlineData(2, 5, "1,2,3")]
    [InlineData(5, 5, "1,2,3,4,5")]
    [InlineData(9, 5, "1,2,3,4,5")]
    public void The_list_shows_the_levels_reached_numbered_from_one(int closed, int levels, string shown)
    {
        var (_, list, group) = LevelList(closed, levels);

        list.GameObject.SetActive(true);

        Assert.Equal(shown, Numbers(group));
    }

    [Fact]
    public void Each_opening_rebuilds_the_list_and_a_new_game_shows_level_one_only()
    {
        var (host, list, group) = LevelList(2, 5);
        list.GameObject.SetActive(true);
        list.OnBackButtonClick();
        Assert.True(list._menu!.ActiveSelf);
        Assert.False(list.GameObject.ActiveSelf);
        host.Step();

        // The store still says two levels are closed, so only the new-game flag can cut the list
        // to "1". Going back clears that flag.
        list.SetNewGame();
        list.GameObject.SetActive(true);
        host.Step();

        Assert.Equal("1", Numbers(group));
        list.OnBackButtonClick();
        Assert.False(list._isNewGame);
    }
}
