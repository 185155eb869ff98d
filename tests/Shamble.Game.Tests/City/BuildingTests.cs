/*
 * Checks how a building takes damage and what its collapse sets off: the wreck, the released
 * townsfolk, the experience and badges, the infection button, the task count and the end of a
 * siege. Each test builds a SiegeFixture, strikes a building through GetDamage or the fixture's
 * Collapse, and then reads the outcome from the building, the manager and the world's settings.
 * The last test strikes nothing and looks only at the parts the buildings are made with.
 */
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Session;
using Shamble.Game.Templates;
using Shamble.Game.Tests.Siege;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Application;
using Shamble.Platform.Core;

namespace Shamble.Game.Tests.City;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other. That matters here
/// because GameManager.currentRule, GameManager._requirementCount and
/// BuildingKeeper.targetBuildings are static and shared between tests.
/// </summary>
[Collection("Game")]
public sealed class BuildingTests
{
    /// <summary>
    /// The bonus is the whole hundreds of base health times 3 times the level: 1250 at level 1
    /// gains 12 × 3 = 36 and reaches 1286. The remainder is dropped, so 99 gains nothing even at
    /// level 10.
    /// </summary>
    [Theory]
    [InlineData(1000, 5, 1150)]
    [InlineData(1250, 1, 1286)]
    [InlineData(1250, 0, 1250)]
    [InlineData(99, 10, 99)]
    public void Full_health_grows_three_points_per_hundred_of_base_health_for_each_player_level(int baseHealth, int level, int expected)
    {
        var spot = SiegeFixture.Street[0] with { BaseHealth = baseHealth };
        var city = new SiegeFixture(level, [spot]);
        var building = city.Buildings[0];

        Assert.Equal(expected, building.MaxHealth);
        Assert.Equal(expected, building.Health);
    }

    [Fact]
    public void A_hit_as_large_as_the_health_collapses_the_building_with_all_it_releases()
    {
        var city = new SiegeFixture();
        var building = city.Buildings[0];
        // Danger, experience and the stored PlayerExp are set before the hit because the checks
        // below measure the collapse against these starting values.
        city.Manager.DangerLevel = 7;
        city.Manager.CurrentExperience = 0;
        city.World.Settings.SetInt("PlayerExp", 40);
        int health = building.Health;

        building.GetDamage(health);

        Assert.Equal(0, building.Health);
        Assert.False(building.GameObject.ActiveSelf);
        var wreck = Assert.Single(city.Manager.Derbis);
        Assert.Equal(building.Transform.Position, wreck.Transform.Position);
        // Half the danger level is rounded down, so the crowd is 3 + 3 = 6. With no experience to
        // begin with, this collapse leaves the level at 7 when the crowd is counted.
        Assert.Equal(3 + 7 / 2, city.Manager.Units.Count);
        Assert.All(city.Manager.Units, unit => Assert.NotNull(unit.GetComponent<Civil>()));
        // The collapse adds 100 to the 40 already stored.
        Assert.Equal(140, city.World.Settings.GetInt("PlayerExp"));
        Assert.Equal(1, city.Manager.destroysbuilding);
        Assert.Equal(1f / 3f, city.Manager.Healthbar!.FillAmount, 3);
        Assert.Contains(city.World.App.Haptics.Recorded, e => e.Kind == HapticKind.Success);
    }

    /// <summary>
    /// The crowd is 3 plus half the level, with a ceiling of 13: level 21 gives 3 + 10 = 13, while
    /// level 22 would give 14 and is held at 13.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 6)]
    [InlineData(7, 90, 7)] // the collapse's own danger raises the level to 8 before the crowd is counted
    [InlineData(21, 0, 13)]
    [InlineData(22, 0, 13)]
    [InlineData(40, 0, 13)]
    public void The_released_crowd_grows_with_the_danger_level_read_after_the_collapse(int danger, int experience, int released)
    {
        var city = new SiegeFixture();
        city.Manager.DangerLevel = danger;
        city.Manager.CurrentExperience = experience;

        city.Collapse(city.Buildings[0]);

        Assert.Equal(released, city.Manager.Units.Count);
    }

    [Fact]
    public void Released_townsfolk_stand_on_the_ground_around_the_door_and_flee_in_a_compass_heading()
    {
        var city = new SiegeFixture();
        var building = city.Buildings[0];
        // The door point lies 3 m from the building's position, against its forward axis. The
        // scatter is checked on X and Z separately, so the allowed area is a square around that
        // point.
        var door = building.Transform.Position - 3f * building.Transform.Forward;

        city.Collapse(building);

        foreach (var unit in city.Manager.Units)
        {
            var at = unit.Transform.Position;
            Assert.Equal(0f, at.Y);
            Assert.InRange(at.X - door.X, -Building.ReleaseScatter, Building.ReleaseScatter);
            Assert.InRange(at.Z - door.Z, -Building.ReleaseScatter, Building.ReleaseScatter);
            var civil = unit.GetComponent<Civil>()!;
            Assert.True(civil.Running);
            // Together these checks leave eight headings: X and Z are each -1, 0 or 1 and cannot
            // both be zero. A diagonal such as (1, 0, 1) is longer than one unit.
            Assert.NotEqual(Vector3.Zero, civil.Direction);
            Assert.Equal(0f, civil.Direction.Y);
            Assert.Contains(civil.Direction.X, new[] { -1f, 0f, 1f });
            Assert.Contains(civil.Direction.Z, new[] { -1f, 0f, 1f });
        }
    }

    [Fact]
    public void A_collapsed_building_ignores_every_further_hit_even_an_explosion()
    {
        var city = new SiegeFixture();
        var building = city.Buildings[0];
        city.Collapse(building);
        int units = city.Manager.Units.Count;

        // The building is already at zero health, so a second collapse would show as another
        // wreck, more units or a higher destroysbuilding count.
        building.GetDamage(999999);
        building.GetDamage(1);

        Assert.Equal(0, building.Health);
        Assert.Single(city.Manager.Derbis);
        Assert.Equal(units, city.Manager.Units.Count);
        Assert.Equal(1, city.Manager.destroysbuilding);
    }

    [Fact]
    public void An_explosion_brings_down_a_standing_building_at_once()
    {
        var city = new SiegeFixture();

        city.Buildings[2].GetDamage(999999);

        Assert.False(city.Buildings[2].GameObject.ActiveSelf);
        Assert.Single(city.Manager.Derbis);
    }

    [Fact]
    public void Every_second_collapse_re_arms_the_infection_button_and_lights_its_glow()
    {
        // Six copies of one street house, 12 m apart and without roof effects, let the alternation
        // be followed through three full rounds.
        var spots = Enumerable.Range(0, 6).Select(i => SiegeFixture.Street[0] with { Name = "House" + i, X = i * 12f, HasRoofEffect = false }).ToArray();
        var city = new SiegeFixture(spots: spots);
        var button = city.InfectionButton.GetComponent<Button>()!;
        var glow = city.Manager.InfectionButtonEffect!.GetComponentInChildren<Platform.Particles.ParticleEmitter>()!;
        var armedAfter = new List<bool>();

        foreach (var building in city.Buildings)
        {
            city.Collapse(building);
            armedAfter.Add(button.Interactable && glow.EmissionEnabled);
            // Both switches are turned off by hand after each reading, so a later true can only
            // come from the collapse just made and not from an earlier one.
            button.Interactable = false;
            glow.EmissionEnabled = false;
        }

        Assert.Equal([false, true, false, true, false, true], armedAfter);
    }

    [Fact]
    public void The_tavern_s_first_fall_pays_thirty_badges_once()
    {
        var city = new SiegeFixture();
        var tavern = city.Buildings[1];
        Assert.True(tavern.isTavern);

        city.Collapse(tavern);
        int afterFirst = city.Manager.BadgesGet;
        // The tavern is stood up again by hand, active and at full health, because a building at
        // zero health ignores hits. The badge total must then stay where the first fall left it.
        tavern.GameObject.SetActive(true);
        tavern.Health = tavern.MaxHealth;
        city.Collapse(tavern);

        Assert.Equal(GameManager.TavernBadges, afterFirst);
        Assert.Equal(GameManager.TavernBadges, city.Manager.BadgesGet);
        Assert.True(city.Manager.m_tutorBuyZStarted);
    }

    [Fact]
    public void Hits_jolt_the_building_around_its_resting_place_and_never_further()
    {
        var city = new SiegeFixture();
        var building = city.Buildings[0];
        var rest = building.startPos;

        // Forty hits of 10 take 400 health, which must stay below full health or the building
        // would fall midway. Each position is compared with startPos, so jolts that added up from
        // hit to hit would drift out of range.
        for (int i = 0; i < 40; i++)
        {
            building.GetDamage(10);
            var at = building.Transform.Position;
            Assert.InRange(at.X - rest.X, -Building.JoltRange, Building.JoltRange);
            Assert.InRange(at.Z - rest.Z, -Building.JoltRange, Building.JoltRange);
            Assert.Equal(rest.Y, at.Y);
            city.Step(6);
        }
        Assert.NotEqual(rest, building.Transform.Position);
        Assert.Equal(building.MaxHealth - 400, building.Health);
    }

    [Fact]
    public void A_marked_target_s_collapse_counts_for_the_task_and_leaves_the_target_list()
    {
        var city = new SiegeFixture();
        city.Keeper.SetRuleDestroyTargetBuildings(1);
        var target = city.Buildings.First(b => b.isRuleTarget);
        // Confirms that the target is listed before the collapse; without this, the DoesNotContain
        // check below could pass for a building that was never entered.
        Assert.Contains(target.GameObject, BuildingKeeper.targetBuildings);
        GameManager.currentRule = new LevelRule("Task", RuleType.DestroyTargetBuildings, 5);

        city.Collapse(target);

        Assert.DoesNotContain(target.GameObject, BuildingKeeper.targetBuildings);
        Assert.Equal(1, GameManager._requirementCount);
    }

    [Fact]
    public void A_collapse_ends_the_siege_hides_the_bar_and_drops_the_siege_outline()
    {
        var city = new SiegeFixture();
        var building = city.Buildings[2];
        city.Siege.TapOn(building.GameObject);
        city.Siege.TapOn(building.GameObject);
        // The bar is seen active only after a step, and checking that first gives meaning to the
        // later check that it is hidden.
        city.Step();
        Assert.True(city.Siege.HealthBar!.ActiveSelf);

        city.Collapse(building);
        city.Step();

        Assert.Null(city.Leader.SelectedBuilding);
        Assert.False(city.Siege.select);
        Assert.False(city.Siege.ShowHealthBar);
        Assert.False(city.Siege.HealthBar.ActiveSelf);
        Assert.Null(city.OutlineOf(building));
    }

    [Fact]
    public void The_factory_gives_each_building_its_windows_its_rooftop_effect_first_and_its_smoke_outside()
    {
        var city = new SiegeFixture();

        foreach (var building in city.Buildings)
        {
            var t = building.Transform;
            Assert.Same(city.Group.Transform, t.Parent);
            Assert.True(t.Children.Count(c => c.GameObject.Name == BuildingTemplates.WindowName) >= 4);
            bool hasFx = t.GetChild(0).GameObject.Name.Contains("FX", StringComparison.Ordinal);
            // The tavern must have no rooftop effect as its first child, while each other building
            // must have one there, ahead of its windows.
            Assert.Equal(!building.isTavern, hasFx);
            Assert.NotNull(building.SmokeEffect);
            // The smoke must not hang below the building, whose own object is deactivated by the
            // collapse.
            Assert.False(building.SmokeEffect!.Transform.IsChildOf(t));
            Assert.True(building.SmokeEffect.Transform.ChildCount > 0);
            Assert.NotNull(building.WreckTransform);
            Assert.NotNull(building.Civils);
        }
    }
}
