/*
 * Checks the version counter of UnitRegistry, which lets a reader see that the entries changed
 * without comparing them. Each row names one operation, run on a fresh registry of three units,
 * and says whether the version should move.
 */
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Xunit;

namespace Shamble.Game.Tests.Session;

public class UnitRegistryTests
{
    /// <summary>
    /// Every change of the entries moves the version (the horde's copy of the registry trusts an
    /// unmoved one without looking), and what leaves the entries as they were does not.
    /// </summary>
    [Theory]
    [InlineData("add", true)]
    [InlineData("add range", true)]
    [InlineData("remove", true)]
    [InlineData("remove at", true)]
    [InlineData("replace", true)]
    [InlineData("clear", true)]
    [InlineData("remove gone, one gone", true)]
    [InlineData("remove someone absent", false)]
    [InlineData("remove gone, none gone", false)]
    [InlineData("read", false)]
    public void The_version_moves_exactly_when_the_entries_change(string change, bool moves)
    {
        var world = new HeadlessHost(new WorldOptions { Seed = 3, RethrowExceptions = true }).World;
        var a = new GameObject(world, "A");
        var b = new GameObject(world, "B");
        var c = new GameObject(world, "C");
        var stranger = new GameObject(world, "Stranger");
        var units = new UnitRegistry { a, b, c };
        // The copy and the version are taken after the three adds of the initialiser, so only the
        // operation under test counts.
        var before = units.ToList();
        int version = units.Version;

        switch (change)
        {
            case "add": units.Add(stranger); break;
            case "add range": units.AddRange([stranger]); break;
            case "remove": Assert.True(units.Remove(b)); break;
            case "remove at": units.RemoveAt(0); break;
            case "replace": units[1] = stranger; break;
            case "clear": units.Clear(); break;
            // The unit is destroyed first, so RemoveGone has one entry to drop; without that, as
            // in the row further down, the version must stay.
            case "remove gone, one gone": world.Destroy(b); units.RemoveGone(); break;
            case "remove someone absent": Assert.False(units.Remove(stranger)); break;
            case "remove gone, none gone": units.RemoveGone(); break;
            case "read": _ = units[2]; _ = units.Contains(a); foreach (var _ in units) { } break;
        }

        Assert.Equal(moves, units.Version != version);
        // Compares the entries themselves, so a row with a wrong expectation fails even if the
        // version agrees with it.
        Assert.Equal(moves, !units.SequenceEqual(before));
    }
}
