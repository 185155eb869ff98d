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
    /// removed, one added, a whole new registry, a new frame.
    /// </summary>
    [Fact]
    public void AnswersAsTheLivePositionsDo()
    {
        var world = new HeadlessHost(new WorldOptions { Seed = 3, RethrowExceptions = true }).World;
        var random = new System.Random(7);
        Vector3 RandomPoint() => new((float)random.NextDouble() * 60f - 30f, 0f, (float)random.NextDouble() * 60f - 30f);
        var units = new List<GameObject>();
        for (int i = 0; i < 30; i++)
        {
            var unit = new GameObject(world, "Unit");
            unit.Transform.Position = RandomPoint();
            units.Add(unit);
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
                case 30:
                    units = [.. units];
                    break;
                case 39:
                    frame++;
                    // Between frames anyone may have gone anywhere.
                    foreach (var unit in units)
                        if (unit.Alive())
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
}
