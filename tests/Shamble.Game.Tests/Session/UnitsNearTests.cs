using System.Numerics;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Xunit;

namespace Shamble.Game.Tests.Session;

public class UnitsNearTests
{
    /// <summary>
    /// The copied answer must always be the live one: townsfolk walking during the frame, one
    /// removed, one added, one replaced in its place, a whole new registry, a new frame; for a
    /// registry the grid serves, one too large for it, and one with a straggler far off that
    /// stretches the grid's cells.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(30, true)]
    [InlineData(100, false)]
    public void AnswersAsTheLivePositionsDo(int size, bool straggler)
    {
        var world = new HeadlessHost(new WorldOptions { Seed = 3, RethrowExceptions = true }).World;
        var random = new System.Random(7);
        Vector3 RandomPoint() => new((float)random.NextDouble() * 60f - 30f, 0f, (float)random.NextDouble() * 60f - 30f);
        var units = new UnitRegistry();
        for (int i = 0; i < size; i++)
        {
            var unit = new GameObject(world, "Unit");
            unit.Transform.Position = RandomPoint();
            units.Add(unit);
        }
        if (straggler)
        {
            var far = new GameObject(world, "Straggler");
            far.Transform.Position = new Vector3(4000f, 0f, -2500f);
            units.Add(far);
        }
        var near = new UnitsNear();
        long frame = 1;
        int asked = 0, yes = 0;
        for (int round = 0; round < 400; round++)
        {
            switch (round % 40)
            {
                case 10:
                    world.Destroy(units[random.Next(units.Count)]);
                    break;
                case 20:
                    var newcomer = new GameObject(world, "Newcomer");
                    newcomer.Transform.Position = RandomPoint();
                    units.Add(newcomer);
                    break;
                case 25:
                    units.RemoveAt(random.Next(units.Count));
                    break;
                case 28:
                    var replacement = new GameObject(world, "Replacement");
                    replacement.Transform.Position = RandomPoint();
                    units[random.Next(units.Count)] = replacement;
                    break;
                case 30:
                    units = [.. units];
                    break;
                case 39:
                    frame++;
                    // Between frames anyone may have gone anywhere.
                    foreach (var unit in units)
                        if (unit.Alive() && unit.Name != "Straggler")
                            unit.Transform.Position = RandomPoint();
                    break;
            }
            // Within a frame, a walker's step.
            var walker = units[random.Next(units.Count)];
            if (walker.Alive())
                walker.Transform.Position += new Vector3(0.1f, 0f, -0.1f);
            for (int q = 0; q < 20; q++)
            {
                var point = RandomPoint();
                float reach = (float)random.NextDouble() * 9f;
                bool live = UnitsNear.AnyWithinLive(units, point, reach);
                Assert.Equal(live, near.AnyWithin(units, point, reach, frame));
                asked++;
                if (live)
                    yes++;
            }
        }
        // Both answers came up often enough to mean something.
        Assert.InRange(yes, asked / 10, asked - asked / 10);
    }

    /// <summary>
    /// A unit that jumps further than the slack after the frame's copy (a builder set down at its
    /// wreck): with anyone the copy puts close, the live positions decide; with nobody close the
    /// copy's "no" stands until the next frame, as the horde has always seen it.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, false)]
    [InlineData(false, 2, true)]
    public void A_jump_past_the_slack_is_seen_when_someone_is_close_or_from_the_next_frame(bool someoneClose, long askedInFrame, bool expected)
    {
        var world = new HeadlessHost(new WorldOptions { Seed = 3, RethrowExceptions = true }).World;
        var point = new Vector3(0f, 0f, 0f);
        const float reach = 7f;
        var jumper = new GameObject(world, "Builder");
        jumper.Transform.Position = new Vector3(0f, 0f, 20f);
        var other = new GameObject(world, "Townsperson");
        other.Transform.Position = someoneClose ? new Vector3(8f, 0f, 0f) : new Vector3(-30f, 0f, 0f);
        var units = new UnitRegistry { other, jumper };
        var near = new UnitsNear();

        Assert.False(near.AnyWithin(units, point, reach, frame: 1));
        jumper.Transform.Position = new Vector3(0f, 0f, 6.5f);

        Assert.Equal(expected, near.AnyWithin(units, point, reach, askedInFrame));
    }

    /// <summary>The reach counts on the ground plane and includes its edge, wherever the grid's cells fall.</summary>
    [Theory]
    [InlineData(5f, 0f, 0f, true)]
    [InlineData(0f, 0f, -5f, true)]
    [InlineData(3f, 30f, 4f, true)]
    [InlineData(5.001f, 0f, 0f, false)]
    [InlineData(3.6f, 0f, 3.6f, false)]
    public void The_edge_of_the_reach_is_within_it(float dx, float dy, float dz, bool expected)
    {
        var world = new HeadlessHost(new WorldOptions { Seed = 3, RethrowExceptions = true }).World;
        var units = new UnitRegistry();
        // Neighbours on either side, so the asking point falls between cells.
        foreach (var x in new[] { -40f, 35f, 90f })
        {
            var unit = new GameObject(world, "Unit");
            unit.Transform.Position = new Vector3(x, 0f, x / 2f);
            units.Add(unit);
        }
        var point = new Vector3(12.5f, 0f, -4.25f);
        var edge = new GameObject(world, "Edge");
        edge.Transform.Position = point + new Vector3(dx, dy, dz);
        units.Add(edge);

        Assert.Equal(expected, UnitsNear.AnyWithinLive(units, point, 5f));
        Assert.Equal(expected, new UnitsNear().AnyWithin(units, point, 5f, frame: 1));
    }

    /// <summary>A registry emptied, or left with only the removed, is near nobody, wherever the last one stood.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_registry_of_nobody_is_near_nobody(bool keepTheRemoved)
    {
        var world = new HeadlessHost(new WorldOptions { Seed = 3, RethrowExceptions = true }).World;
        var unit = new GameObject(world, "Townsperson");
        unit.Transform.Position = new Vector3(3f, 0f, 4f);
        var units = new UnitRegistry { unit };
        var near = new UnitsNear();
        Assert.True(near.AnyWithin(units, Vector3.Zero, 7f, frame: 1));

        if (keepTheRemoved)
            world.Destroy(unit);
        else
            units.Clear();

        Assert.False(near.AnyWithin(units, Vector3.Zero, 7f, frame: 1));
        Assert.False(near.AnyWithin(units, Vector3.Zero, 7f, frame: 2));
    }
}
