/*
 * Checks which unit CharacterGenerator places, where, and when it holds back. The nested Spawner
 * sets up a TownFixture with a navigation surface and a generator at the origin, whose templates
 * build empty objects, so a unit's name tells which template was chosen. Tests set the horde size
 * and the manager's limits, step the town through Spawn or Step, and then read the unit registry
 * and the manager's defender slots.
 */
using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Navigation;

namespace Shamble.Game.Tests.Townsfolk;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests never overlap with
/// others in "Game".
/// </summary>
[Collection("Game")]
public sealed class CharacterGeneratorTests
{
    private const float Radius = 22f;

    /// <summary>A spawner at the origin over open ground, with templates that build bare objects named after their kind.</summary>
    private sealed class Spawner
    {
        /// <summary>
        /// The ground parameter is half the side of the square navigation surface, so the default
        /// gives 200 by 200 m, well beyond the spawn ring.
        /// </summary>
        public Spawner(float ground = 100f, ulong seed = 1)
        {
            Town = new TownFixture(seed);
            Town.World.Navigation.Build(new NavigationBuildSettings { MinX = -ground, MinZ = -ground, MaxX = ground, MaxZ = ground, CellSize = 1f });
            Generator = new GameObject(Town.World, "Spawner").AddComponent<CharacterGenerator>();
            Generator.InnerRadius = Radius;
            Generator.CivilTr = new Template("civil", static _ => { });
            Generator.CowboyTr = new Template("cowboy", static _ => { });
            Generator.CowboyShotgun = new Template("shotgun", static _ => { });
            Generator.CowboyMinigun = new Template("minigun", static _ => { });
            Generator.Demolisher = new Template("demolisher", static _ => { });
            Generator.gameManager = Town.Manager;
            Generator.player = Town.Leader.GameObject;
            // Set high so that the unit limit plays no part unless a test lowers it.
            Town.Manager.UnitsLimit = 1000;
        }

        public TownFixture Town { get; }

        public CharacterGenerator Generator { get; }

        public UnitRegistry Units => Town.Manager.Units;

        /// <summary>A squad of <paramref name="size"/> ordinary minions, kept far from everything.</summary>
        public void Horde(int size)
        {
            // Only the length of the leader's Minions list is meant to matter here; the zombies
            // all stand on one spot.
            for (int i = 0; i < size; i++)
            {
                var zombie = new GameObject(Town.World, "Minion").AddComponent<ZombieAI>();
                zombie.Transform.Position = TownFixture.LeaderStart;
                Town.Leader.Minions.Add(zombie);
            }
        }

        /// <summary>Runs physics steps until <paramref name="count"/> units have been placed (or 10 s pass).</summary>
        public void Spawn(int count)
        {
            // Counts from the present size, so calls add up. Running out of frames does not fail
            // here, so callers have to check what was placed.
            int target = Units.Count + count;
            Town.Host.StepUntil(() => Units.Count >= target, maxFrames: 500);
        }

        /// <summary>
        /// The newest entry in the registry; it throws if nothing has been placed yet.
        /// </summary>
        public string Last => Units[^1].Name;

        public GameObject Bare(string name) => new(Town.World, name);
    }

    /// <summary>
    /// One in five of 200 is 40, and the range 25 to 60 leaves room for chance. By day the range is
    /// exactly zero.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 25, 60)]
    public void Townspeople_placed_at_night_carry_a_lit_torch_one_in_five_and_none_by_day(bool night, int fewest, int most)
    {
        var spawner = new Spawner();
        spawner.Generator.CivilTr = spawner.Town.Templates.Townsperson;
        var cycle = spawner.Town.Manager.GameObject.AddComponent<Shamble.Game.City.DayNightCycle>();
        // Disabled so that the cycle does not move on by itself and Night stays as the test sets
        // it.
        cycle.Enabled = false;
        cycle.Night = night;

        // Lays out 20 columns by 10 rows, 2 m apart. Integer division picks the row: i = 45 gives
        // column 5 and row 2, thus x = 10 and z = 4.
        for (int i = 0; i < 200; i++)
            spawner.Generator.InstantiateCivil(new Vector3(i % 20 * 2f, 0f, i / 20 * 2f));
        spawner.Town.Step();

        var civils = spawner.Units.Select(u => u.GetComponent<Civil>()!).ToArray();
        Assert.InRange(civils.Count(c => c.HasTorch), fewest, most);
        Assert.All(civils, c => Assert.Equal(c.HasTorch, c.Torchlight!.ActiveInHierarchy));
        Assert.All(civils.Where(c => c.HasTorch), c =>
            Assert.Contains(c.Torchlight!.GetComponentsInChildren<Shamble.Platform.Rendering.Light>(), l => l.Kind == Shamble.Platform.Rendering.LightKind.Point));
    }

    /// <summary>
    /// The rows sit on both sides of each border: up to 40 is ordinary, 41 to 60 shotgun, 61 to 80
    /// minigun, and from 81 demolisher.
    /// </summary>
    [Theory]
    [InlineData(40, "civil")]
    [InlineData(41, "shotgun")]
    [InlineData(60, "shotgun")]
    [InlineData(61, "minigun")]
    [InlineData(80, "minigun")]
    [InlineData(81, "demolisher")]
    public void The_horde_size_band_chooses_the_special_defender(int hordeSize, string placed)
    {
        var spawner = new Spawner();
        spawner.Horde(hordeSize);

        spawner.Spawn(1);

        Assert.Single(spawner.Units);
        Assert.Equal(placed, spawner.Last);
        var manager = spawner.Town.Manager;
        // A special defender must fill exactly one slot and also count among the manager's
        // Cowboys; a civil does neither.
        var slotted = new[] { manager.ActiveShotgun, manager.ActiveSMG, manager.ActiveDemolisher };
        Assert.Equal(placed == "civil" ? 0 : 1, Array.FindAll(slotted, static s => s != null).Length);
        Assert.Equal(placed == "civil" ? 0 : 1, manager.Cowboys.Count);
    }

    [Fact]
    public void A_live_special_defender_keeps_its_band_ordinary_until_its_object_is_gone()
    {
        var spawner = new Spawner();
        spawner.Horde(50);
        spawner.Spawn(1);
        var first = spawner.Town.Manager.ActiveShotgun;
        Assert.NotNull(first);

        // The horde of 50 still calls for a shotgun, but the slot is taken, so these five are
        // ordinary.
        spawner.Spawn(5);
        Assert.Same(first, spawner.Town.Manager.ActiveShotgun);
        Assert.Equal(5, spawner.Units.Count(static u => u.Name == "civil"));

        // Six units less the destroyed one leaves five, and the next step brings a new shotgun
        // defender, making six again.
        spawner.Town.World.Destroy(first);
        spawner.Town.Step();
        Assert.Equal(6, spawner.Units.Count);
        Assert.Equal("shotgun", spawner.Last);
        Assert.NotSame(first, spawner.Town.Manager.ActiveShotgun);
    }

    [Fact]
    public void Another_band_s_live_defender_does_not_block_the_current_band()
    {
        var spawner = new Spawner();
        // Fills the shotgun slot by hand, while a horde of 90 falls in the demolisher band, which
        // looks only at its own slot.
        spawner.Town.Manager.ActiveShotgun = spawner.Bare("old shotgun");
        spawner.Horde(90);

        spawner.Spawn(1);

        Assert.Equal("demolisher", spawner.Last);
    }

    [Fact]
    public void Nothing_is_placed_while_the_registry_is_full_whatever_the_horde()
    {
        var spawner = new Spawner();
        spawner.Town.Manager.UnitsLimit = 13;
        for (int i = 0; i < 13; i++)
            spawner.Units.Add(spawner.Bare("resident"));
        // A horde of 100 would call for a demolisher, so this shows that the unit limit comes
        // before the band.
        spawner.Horde(100);

        spawner.Town.Step(50);

        Assert.Equal(13, spawner.Units.Count);
        Assert.Null(spawner.Town.Manager.ActiveDemolisher);
    }

    [Fact]
    public void Destroyed_entries_never_block_spawning()
    {
        var spawner = new Spawner();
        // The registry is full only if the destroyed entry counts. One new civil beside the
        // resident shows that the dead entry was dropped and its place used.
        spawner.Town.Manager.UnitsLimit = 2;
        var gone = spawner.Bare("gone");
        spawner.Units.Add(gone);
        spawner.Units.Add(spawner.Bare("resident"));
        spawner.Town.World.Destroy(gone);

        spawner.Town.Step(5);

        Assert.Equal(2, spawner.Units.Count);
        Assert.Equal("civil", spawner.Last);
    }

    /// <summary>
    /// One in five of 300 is 60, hence 40 to 90 when the limit is out of reach. A limit of 2 is met
    /// exactly, and 0 allows none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 2, 2)]
    [InlineData(1000, 40, 90)]
    public void About_one_ordinary_spawn_in_five_is_a_defender_within_the_limit(int limit, int fewest, int most)
    {
        var spawner = new Spawner();
        spawner.Town.Manager.CowboysLimit = limit;

        spawner.Spawn(300);

        int cowboys = spawner.Units.Count(static u => u.Name == "cowboy");
        Assert.InRange(cowboys, fewest, most);
        // With no horde there are no special defenders, so the manager's list holds just these
        // ordinary ones.
        Assert.Equal(cowboys, spawner.Town.Manager.Cowboys.Count);
    }

    [Fact]
    public void Units_stand_on_the_ground_on_the_ring_or_up_to_eleven_metres_beyond_it()
    {
        var spawner = new Spawner();

        spawner.Spawn(100);

        foreach (var unit in spawner.Units)
        {
            var p = unit.Transform.Position;
            Assert.Equal(0f, p.Y, 4);
            // With a radius of 22 this accepts 20 to 33.01 m from the spawner. The bare units have
            // no behaviour to move them, so they are measured where they were placed.
            Assert.InRange(GameMath.FlatDistance(p, Vector3.Zero), Radius - 2f, Radius + 11.01f);
        }
    }

    [Fact]
    public void A_ring_off_the_navigation_surface_places_nobody()
    {
        // Even the corners of this square are only about 17 m from the spawner, so no point of the
        // 22 m ring has ground under it.
        var spawner = new Spawner(ground: 12f);

        spawner.Town.Step(100);

        Assert.Empty(spawner.Units);
    }

    [Fact]
    public void A_band_whose_defender_is_not_in_town_places_ordinary_units()
    {
        var spawner = new Spawner();
        // A null template must send the band back to ordinary units rather than stop spawning, and
        // the slot must stay empty.
        spawner.Generator.Demolisher = null;
        spawner.Horde(90);

        spawner.Spawn(3);

        Assert.All(spawner.Units, static u => Assert.Equal("civil", u.Name));
        Assert.Null(spawner.Town.Manager.ActiveDemolisher);
    }
}
