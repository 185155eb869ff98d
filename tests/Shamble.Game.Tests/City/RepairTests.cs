/*
 * Checks the rebuilding of a fallen house: when a crew is sent, how fast it works, what happens
 * when builders are lost, and what a finished repair leaves behind. RepairCity prepares the street
 * with one house already collapsed, and its Crew method starts a repair with a chosen number of
 * builders. Tests of the sending itself call BuildRandomBuilding on the manager instead. From
 * there the fixture is stepped, and the wreck, bar, scaffold, crew and navigation surface are
 * inspected.
 */
using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.City;
using Shamble.Game.Tests.Siege;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Navigation;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.City;

/// <summary>
/// The shared collection keeps these tests from running in parallel with the other game tests.
/// </summary>
[Collection("Game")]
public sealed class RepairTests
{
    /// <summary>The street of the siege fixture with its west house fallen, a repair bar, and the navigation surface over it all.</summary>
    private sealed class RepairCity
    {
        public readonly SiegeFixture City = new();
        public readonly Building House;
        public readonly Wreck Wreck;
        public readonly GameObject Bar;

        public RepairCity()
        {
            // The builder template must be set before a crew can be sent through the manager.
            City.Manager.BuilderTr = City.Townsfolk.Builder;
            Bar = new GameObject(City.World, "WreckBar");
            Bar.AddComponent<Image>();
            // The order of these two children matters: Back becomes child 0 and Fill child 1, and
            // the Fill property reads the bar by that index.
            new GameObject(City.World, "Back", Bar.Transform).AddComponent<Image>();
            new GameObject(City.World, "Fill", Bar.Transform).AddComponent<Image>();
            Bar.SetActive(false);
            City.Manager.WreckHealthbar = Bar;
            // The surface is built while the house still stands, so the collapse that follows has
            // to open the ground under it. The navigation test relies on this order.
            City.World.Navigation.Build(new NavigationBuildSettings
            {
                MinX = -40, MinZ = -10, MaxX = 40, MaxZ = 50,
                ObstacleLayerMask = Layers.Mask(Layers.Building, Layers.Obstacle),
            });
            House = City.Buildings[0];
            City.Collapse(House);
            Wreck = City.Manager.Derbis[0].GetComponent<Wreck>()!;
            // The leader waits behind the houses, out of the builders' sight.
            LeaderAt(12f);
        }

        public void LeaderAt(float metresBehind) =>
            City.Leader.Transform.Position = Wreck.Transform.Position + new Vector3(0f, 0f, metresBehind);

        /// <summary>Starts a repair with a crew of exactly <paramref name="count"/>, then lets the rate be shared out.</summary>
        public List<Civil> Crew(int count)
        {
            // Crew starts the repair directly, because BuildRandomBuilding sends either 4 or 5
            // builders and the rate tests need an exact number.
            Wreck.StartRepair();
            var crew = new List<Civil>();
            for (int i = 0; i < count; i++)
            {
                var builder = City.World.Instantiate(City.Townsfolk.Builder, Wreck.Transform.Position + new Vector3(i - 2f, 0f, -2f), Quaternion.Identity);
                // A builder has to be linked in three places: the manager's units, the wreck's
                // builder list and the builder's own Wreck reference. They stand 2 m before the
                // wreck, 1 m apart.
                City.Manager.Units.Add(builder);
                Wreck.Builders.Add(builder);
                var civil = builder.GetComponent<Civil>()!;
                civil.Wreck = Wreck.GameObject;
                crew.Add(civil);
            }
            City.Step(6); // past the 0.1 s after which the rate is shared
            return crew;
        }

        public float Fill => Bar.Transform.GetChild(1).GameObject.GetComponent<Image>()!.FillAmount;
    }

    /// <summary>
    /// The leader must be between about 8 m and 60 m away. The cases lie just inside and just
    /// outside each limit.
    /// </summary>
    [Theory]
    [InlineData(7.9f, false)]
    [InlineData(8.05f, true)]
    [InlineData(59.95f, true)]
    [InlineData(60.1f, false)]
    public void A_crew_goes_only_to_a_wreck_at_middle_distance_from_the_leader(float distance, bool sent)
    {
        var city = new RepairCity();
        city.City.Leader.Transform.Position = city.Wreck.Transform.Position + new Vector3(distance, 0f, 0f);

        city.City.Manager.BuildRandomBuilding();

        Assert.Equal(sent, city.Wreck.Repair);
        Assert.Equal(sent, city.City.Manager.Repair);
        if (!sent)
        {
            Assert.Empty(city.Wreck.Builders);
            return;
        }
        // The size of the crew varies, so both 4 and 5 are accepted, and each builder must also be
        // among the manager's units.
        Assert.InRange(city.Wreck.Builders.Count, 4, 5);
        Assert.All(city.Wreck.Builders, b => Assert.Contains(b, city.City.Manager.Units));
        Assert.All(city.Wreck.Builders, b => Assert.Equal(CharacterType.Builder, b.GetComponent<Civil>()!.Type));
        Assert.Same(city.Wreck.GameObject, city.City.Manager.SelectedWreck);
        Assert.True(city.Bar.ActiveSelf);
        Assert.True(city.Wreck.UiPref.Alive());
        Assert.Same(city.Wreck.GameObject, city.Wreck.UiPref!.GetComponent<UiFollowBounds>()!.Target);
        Assert.True(city.Wreck._Scaffold.Alive());
        int units = city.City.Manager.Units.Count;

        // A wreck already under repair gets no second crew.
        city.City.Manager.BuildRandomBuilding();
        Assert.Equal(units, city.City.Manager.Units.Count);
    }

    [Fact]
    public void Without_wrecks_the_rebuild_call_does_nothing()
    {
        var city = new SiegeFixture();
        // The template is set, so a missing one cannot be the reason that nothing happens.
        city.Manager.BuilderTr = city.Townsfolk.Builder;
        int units = city.Manager.Units.Count;

        city.Manager.BuildRandomBuilding();

        Assert.False(city.Manager.Repair);
        Assert.Equal(units, city.Manager.Units.Count);
    }

    /// <summary>
    /// The shares add up to nearly the same total: 5 × 106 = 530 and 4 × 132 = 528 health a second.
    /// </summary>
    [Theory]
    [InlineData(5, 106f)]
    [InlineData(4, 132f)]
    public void Each_builder_adds_its_share_of_the_rate(int builders, float each)
    {
        var city = new RepairCity();
        Assert.Equal(1000, city.Wreck.MaxHealth);

        city.Crew(builders);
        // Health is read after Crew has stepped past the sharing of the rate, so the full second
        // that follows runs at the steady speed.
        float before = city.Wreck.CurrentHealth;
        city.City.Step(50); // one second

        Assert.Equal(each, city.Wreck.RepairSpeedForBuilder);
        Assert.Equal(each * builders, city.Wreck.CurrentHealth - before, 1f);
        Assert.Equal(city.Wreck.CurrentHealth / 1000f, city.Fill, 3);
    }

    [Fact]
    public void Builders_killed_slow_the_repair_and_the_last_one_gone_loses_it_but_keeps_the_scaffold()
    {
        var city = new RepairCity();
        var crew = city.Crew(5);
        crew[0].Death();
        crew[1].Death();
        float before = city.Wreck.CurrentHealth;
        city.City.Step(25);
        // The three left keep their share of 106 each, and the rate is not shared out again: 25
        // frames are half a second, so 3 × 106 × 0.5 = 159 health is gained.
        Assert.Equal(3 * 106f * 0.5f, city.Wreck.CurrentHealth - before, 1f);
        var scaffold = city.Wreck._Scaffold;

        // The last three leave in three different ways, by death, by running away and by being
        // destroyed, and each must count as a lost builder.
        crew[2].Death();
        crew[3].RunAway();
        city.City.World.Destroy(crew[4].GameObject); // walked out of the populated area
        city.City.Step();

        Assert.False(city.Wreck.Repair);
        Assert.Equal(0f, city.Wreck.CurrentHealth);
        Assert.False(city.City.Manager.Repair);
        Assert.False(city.Bar.ActiveSelf);
        Assert.False(city.Wreck.UiPref.Alive());
        Assert.True(scaffold.Alive());
        Assert.Same(scaffold, city.Wreck._Scaffold);
        Assert.Equal(1, city.City.Manager.Counters.RepairsStopped);

        // A later crew picks the work up from nothing, on the same scaffold.
        city.Crew(5);
        Assert.Same(scaffold, city.Wreck._Scaffold);
        Assert.True(city.Wreck.Repair);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(20f, false)]
    public void A_finished_repair_stands_the_building_up_whole_and_the_crew_wanders_off_or_goes(float leaderDistance, bool crewStays)
    {
        var city = new RepairCity();
        city.LeaderAt(leaderDistance);
        var crew = city.Crew(5);
        // The wreck and scaffold objects are kept in locals because the finished repair destroys
        // both, and the checks below still need them.
        var wreck = city.Wreck.GameObject;
        var scaffold = city.Wreck._Scaffold;

        int frames = 0;
        // The loop ends when the wreck is gone, or after 200 frames (4 s) so that a stalled repair
        // fails the test and does not hang it.
        while (wreck.Alive() && frames++ < 200)
            city.City.Step();

        Assert.InRange(frames * SiegeFixture.Dt, 1.8f, 2f); // 530 a second: about 1.9 s
        Assert.True(city.House.GameObject.ActiveSelf);
        Assert.Equal(city.House.MaxHealth, city.House.Health);
        Assert.False(wreck.Alive());
        Assert.False(scaffold.Alive());
        Assert.Empty(city.City.Manager.Derbis);
        Assert.False(city.Bar.ActiveSelf);
        Assert.False(city.City.Manager.Repair);
        Assert.Equal(1, city.City.Manager.Counters.RepairsCompleted);
        // With the leader 10 m away the crew stays and remains in the unit list; at 20 m the
        // builders are removed from both the world and the list.
        Assert.All(crew, c => Assert.Equal(crewStays, c.GameObject.Alive()));
        Assert.All(crew, c => Assert.Equal(crewStays, city.City.Manager.Units.Contains(c.GameObject)));
        // Nobody is left inside the walls that rose around them.
        var footprint = city.House.Footprint();
        // When the crew has gone this loop has nothing to check. A builder exactly on the edge of
        // the footprint counts as outside.
        foreach (var c in crew.Where(c => c.GameObject.Alive()))
        {
            var p = c.Transform.Position;
            Assert.False(p.X > footprint.Min.X && p.X < footprint.Max.X && p.Z > footprint.Min.Z && p.Z < footprint.Max.Z, $"a builder stands inside at {p}");
        }
    }

    [Fact]
    public void The_navigation_surface_opens_the_fallen_houses_ground_and_closes_it_when_it_stands_again()
    {
        var city = new RepairCity();
        var navigation = city.City.World.Navigation;
        var middle = city.House.Transform.Position;
        // The house has already fallen, so its middle can be walked on, and a path across it needs
        // only the two end points as corners.
        Assert.True(navigation.SamplePosition(middle, out _, 0.3f, NavigationWorld.WalkableArea));
        var corners = new List<Vector3>();
        var west = middle + new Vector3(-6f, 0f, 0f);
        var east = middle + new Vector3(6f, 0f, 0f);
        Assert.True(navigation.CalculatePath(west, east, corners));
        Assert.Equal(2, corners.Count);

        city.Crew(5);
        // These 110 frames are 2.2 s, longer than the roughly 1.9 s that five builders need, so
        // the house stands again and the path must bend around it.
        city.City.Step(110);

        Assert.False(navigation.SamplePosition(middle, out _, 0.3f, NavigationWorld.WalkableArea));
        Assert.True(navigation.CalculatePath(west, east, corners));
        Assert.True(corners.Count > 2);
    }
}
