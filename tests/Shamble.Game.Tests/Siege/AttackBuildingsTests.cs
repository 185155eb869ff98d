/*
 * Checks how taps on buildings drive a siege: a first tap marks a building, a second sends the
 * squad, and later taps move the mark, move the siege or call up newcomers. Each test builds a
 * fresh SiegeFixture and reads the result from the outline component, the select and focus flags,
 * the leader's SelectedBuilding and the minions' TargetBuilding. Taps enter at three depths: TapOn
 * takes an object, Tap takes a screen point, and the world's Input.Tap makes a click that also has
 * to pass the camera, the widgets and the pause menu. A click made the last way needs a fixture
 * step before its effect is checked.
 */
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Platform.Application;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tests.Siege;

/// <summary>
/// Session state such as GameManager's rule is static, and xUnit runs the tests of one collection
/// one after another, so classes that share this name do not disturb each other's state.
/// </summary>
[Collection("Game")]
public sealed class AttackBuildingsTests
{
    [Fact]
    public void A_first_tap_marks_the_building_yellow_with_a_short_vibration_and_starts_no_siege()
    {
        var city = new SiegeFixture();
        city.AddMinions(2);
        var house = city.Buildings[0];

        city.Siege.TapOn(house.GameObject);

        var outline = city.OutlineOf(house)!;
        Assert.Equal(AttackBuildings.MarkedOutline, outline.Color);
        Assert.Equal(AttackBuildings.OutlineWidth, outline.Width);
        Assert.Contains(city.World.App.Haptics.Recorded, e => e.Kind == HapticKind.Vibration && e.Milliseconds == 5);
        // focus stands for a mark waiting for its second tap, select for a running siege; a lone
        // first tap sets only focus.
        Assert.True(city.Siege.focus);
        Assert.False(city.Siege.select);
        Assert.Null(city.Leader.SelectedBuilding);
        Assert.All(city.Leader.Minions, z => Assert.Null(z.TargetBuilding));
    }

    [Fact]
    public void A_second_tap_on_the_mark_turns_it_red_shows_the_bar_and_sends_the_squad()
    {
        var city = new SiegeFixture();
        city.AddMinions(3);
        var house = city.Buildings[0];

        city.Siege.TapOn(house.GameObject);
        city.Siege.TapOn(house.GameObject);
        city.Step();

        Assert.Equal(AttackBuildings.SiegeOutline, city.OutlineOf(house)!.Color);
        Assert.True(city.Siege.select);
        Assert.False(city.Siege.focus);
        Assert.Same(house.GameObject, city.Leader.SelectedBuilding);
        Assert.All(city.Leader.Minions, z => Assert.Same(house.GameObject, z.TargetBuilding));
        Assert.True(city.Siege.HealthBar!.ActiveSelf);
        Assert.Equal(1f, city.BarFill.FillAmount);
    }

    [Fact]
    public void The_bar_follows_the_besieged_building_s_health()
    {
        var city = new SiegeFixture();
        var house = city.Buildings[0];
        city.Siege.TapOn(house.GameObject);
        city.Siege.TapOn(house.GameObject);

        // Taking a quarter of the maximum from an undamaged house leaves 1 - 1/4 = 0.75 of the
        // bar, compared to three decimals.
        house.GetDamage(house.MaxHealth / 4);
        city.Step();

        Assert.Equal(0.75f, city.BarFill.FillAmount, 3);
    }

    /// <summary>
    /// Runs once with a plain first building and once with a task target, because the two differ in
    /// what remains when the red outline is taken away.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Marking_another_building_keeps_the_siege_until_its_second_tap_moves_it_there_and_clears_the_old_red(bool firstIsTaskTarget)
    {
        var city = new SiegeFixture();
        city.AddMinions(2);
        var first = city.Buildings[0];
        var second = city.Buildings[2];
        first.isRuleTarget = firstIsTaskTarget;
        city.Siege.TapOn(first.GameObject);
        city.Siege.TapOn(first.GameObject);

        city.Siege.TapOn(second.GameObject);

        Assert.Equal(AttackBuildings.MarkedOutline, city.OutlineOf(second)!.Color);
        Assert.Equal(AttackBuildings.SiegeOutline, city.OutlineOf(first)!.Color);
        Assert.Same(first.GameObject, city.Leader.SelectedBuilding);
        // Both flags hold at once here: the siege of the first building goes on while the second
        // waits for its confirming tap.
        Assert.True(city.Siege.select && city.Siege.focus);

        city.Siege.TapOn(second.GameObject);

        // A task target gets its target outline back, while a plain building loses the Outline
        // component altogether, which is why OutlineOf returns null.
        if (firstIsTaskTarget)
            Assert.Equal(BuildingKeeper.TargetOutline, city.OutlineOf(first)!.Color);
        else
            Assert.Null(city.OutlineOf(first));
        Assert.Equal(AttackBuildings.SiegeOutline, city.OutlineOf(second)!.Color);
        Assert.Same(second.GameObject, city.Leader.SelectedBuilding);
        Assert.All(city.Leader.Minions, z => Assert.Same(second.GameObject, z.TargetBuilding));
    }

    [Fact]
    public void A_third_mark_during_a_siege_takes_the_yellow_from_the_second()
    {
        var city = new SiegeFixture();
        var (a, b, c) = (city.Buildings[0], city.Buildings[1], city.Buildings[2]);
        city.Siege.TapOn(a.GameObject);
        city.Siege.TapOn(a.GameObject);
        city.Siege.TapOn(b.GameObject);

        // The siege of a is untouched by this tap. Only the pending mark moves, so b, which is no
        // task target, ends with no outline.
        city.Siege.TapOn(c.GameObject);

        Assert.Null(city.OutlineOf(b));
        Assert.Equal(AttackBuildings.MarkedOutline, city.OutlineOf(c)!.Color);
        Assert.Equal(AttackBuildings.SiegeOutline, city.OutlineOf(a)!.Color);
    }

    [Fact]
    public void Without_a_siege_the_mark_moves_from_building_to_building()
    {
        var city = new SiegeFixture();

        city.Siege.TapOn(city.Buildings[0].GameObject);
        city.Siege.TapOn(city.Buildings[2].GameObject);

        Assert.Null(city.OutlineOf(city.Buildings[0]));
        Assert.Equal(AttackBuildings.MarkedOutline, city.OutlineOf(city.Buildings[2])!.Color);
        Assert.False(city.Siege.select);
    }

    [Fact]
    public void A_task_target_whose_yellow_mark_moves_on_shows_green_again()
    {
        var city = new SiegeFixture();
        city.Keeper.SetRuleDestroyTargetBuildings(1);
        // First throws when nothing matches, so the test needs the keeper to have flagged at least
        // one of the three houses and left at least one unflagged.
        var target = city.Buildings.First(b => b.isRuleTarget);
        var other = city.Buildings.First(b => !b.isRuleTarget);

        city.Siege.TapOn(target.GameObject);
        Assert.Equal(AttackBuildings.MarkedOutline, city.OutlineOf(target)!.Color);
        city.Siege.TapOn(other.GameObject);

        Assert.Equal(BuildingKeeper.TargetOutline, city.OutlineOf(target)!.Color);
    }

    [Fact]
    public void Tapping_the_besieged_building_again_sends_the_minions_that_joined_since()
    {
        var city = new SiegeFixture();
        city.AddMinions(2);
        var house = city.Buildings[0];
        city.Siege.TapOn(house.GameObject);
        city.Siege.TapOn(house.GameObject);
        city.AddMinions(2);
        // Joining the squad during a siege gives a minion no target by itself; the last of the two
        // newcomers shows this before the extra tap.
        Assert.Null(city.Leader.Minions[^1].TargetBuilding);

        city.Siege.TapOn(house.GameObject);

        Assert.Equal(4, city.Leader.Minions.Count);
        Assert.All(city.Leader.Minions, z => Assert.Same(house.GameObject, z.TargetBuilding));
        Assert.Same(house.GameObject, city.Leader.SelectedBuilding);
    }

    [Fact]
    public void Taps_that_hit_no_building_do_nothing()
    {
        var city = new SiegeFixture();
        // The lamp has the building layer and a collider but no Building component, so the layer
        // alone must not make it a target.
        var lamp = new GameObject(city.World, "Lamp") { Layer = Layers.Building };
        lamp.AddComponent<BoxCollider>();
        var gone = new GameObject(city.World, "Gone");
        // The variable still holds a reference after Destroy, so a destroyed object is a different
        // case from the null passed below.
        city.World.Destroy(gone);

        city.Siege.TapOn(lamp);
        city.Siege.TapOn(gone);
        city.Siege.TapOn(null);
        city.Siege.Tap(new Vector2(5f, 5f));
        // A click at the bottom centre of the screen looks at the street, where this test has put
        // no ground, so there is nothing to hit.
        city.World.Input.Tap(new Vector2(city.World.Screen.Width * 0.5f, 2f));
        city.Step();

        Assert.Null(city.Siege.FocusBuilding);
        Assert.False(city.Siege.focus || city.Siege.select);
        Assert.All(city.Buildings, b => Assert.Null(city.OutlineOf(b)));
    }

    [Fact]
    public void A_tap_without_a_main_camera_does_nothing()
    {
        var city = new SiegeFixture();
        city.World.Destroy(city.Camera.GameObject);

        // The fixture's world is created with RethrowExceptions on, so a handler that used the
        // missing camera would fail the test instead of passing unnoticed.
        city.World.Input.Tap(new Vector2(100f, 100f));
        city.Step();

        Assert.Null(city.Siege.FocusBuilding);
    }

    [Fact]
    public void The_leader_hits_only_during_a_siege_whichever_building_it_touches()
    {
        var city = new SiegeFixture();
        city.Leader.StartAttackBuilding();
        // The leader's FocusBuilding is a bool that says whether it is hitting; the property of
        // the same name on Siege holds the marked object.
        Assert.False(city.Leader.FocusBuilding);

        city.Siege.TapOn(city.Buildings[0].GameObject);
        city.Siege.TapOn(city.Buildings[0].GameObject);
        city.Leader.StartAttackBuilding();
        Assert.True(city.Leader.FocusBuilding);

        city.Leader.StopAttackBuilding();
        Assert.False(city.Leader.FocusBuilding);
    }

    [Fact]
    public void Deselecting_brings_the_squad_back_and_hides_the_bar()
    {
        var city = new SiegeFixture();
        city.AddMinions(2);
        var house = city.Buildings[0];
        city.Siege.TapOn(house.GameObject);
        city.Siege.TapOn(house.GameObject);
        // Gives the bar the same frame that the second-tap test gives it before finding it active.
        // The fixture starts with the bar hidden, so without this step the last bar check could
        // pass for the wrong reason.
        city.Step();

        city.Leader.DeselectBuilding();

        Assert.Null(city.Leader.SelectedBuilding);
        Assert.All(city.Leader.Minions, z => Assert.Null(z.TargetBuilding));
        Assert.False(city.Siege.select);
        Assert.False(city.Siege.HealthBar!.ActiveSelf);
        Assert.Null(city.OutlineOf(house));
    }

    [Fact]
    public void A_siege_ended_by_walking_away_restarts_red_with_one_tap_on_the_building()
    {
        var city = new SiegeFixture();
        city.AddMinions(2);
        var house = city.Buildings[0];
        city.Siege.TapOn(house.GameObject);
        city.Siege.TapOn(house.GameObject);
        // Puts the leader 25 m south of the house, out of the siege's reach; the next step notices
        // the distance and ends the siege without any call to DeselectBuilding.
        city.Leader.Transform.Position = house.Transform.Position + new Vector3(0f, 0f, -25f);
        city.Step();
        Assert.Null(city.Leader.SelectedBuilding);
        Assert.Null(city.OutlineOf(house));

        // One tap is enough here, unlike on a fresh building. The old Outline component is gone by
        // now, so the width has to be set anew along with the colour, and both are checked.
        city.Siege.TapOn(house.GameObject);

        Assert.Same(house.GameObject, city.Leader.SelectedBuilding);
        Assert.Equal(AttackBuildings.SiegeOutline, city.OutlineOf(house)!.Color);
        Assert.Equal(AttackBuildings.OutlineWidth, city.OutlineOf(house)!.Width);
    }

    /// <summary>Where the middle of a building's front wall shows on screen.</summary>
    private static Vector2 ScreenPointOf(SiegeFixture city, Building building)
    {
        // The houses face the camera with their -z side and are 8 m deep, so 3.9 m towards it lies
        // just inside the front wall, and 3 m up is half of their 6 m height.
        var front = building.Transform.Position + new Vector3(0f, 3f, -3.9f);
        var screen = city.Camera.WorldToScreenPoint(front);
        return new Vector2(screen.X, screen.Y);
    }

    [Fact]
    public void Clicks_on_a_building_through_the_camera_mark_it_then_send_the_squad()
    {
        var city = new SiegeFixture();
        city.AddMinions(2);
        var house = city.Buildings[1];
        // Computed once and used for both clicks, which holds only while the camera stays where it
        // is between the steps.
        var point = ScreenPointOf(city, house);

        city.World.Input.Tap(point);
        city.Step();
        Assert.Same(house.GameObject, city.Siege.FocusBuilding);
        Assert.False(city.Siege.select);

        city.World.Input.Tap(point);
        city.Step();
        Assert.True(city.Siege.select);
        Assert.Same(house.GameObject, city.Leader.SelectedBuilding);
    }

    [Fact]
    public void A_click_taken_by_a_widget_or_made_while_paused_is_no_tap_on_the_city()
    {
        var city = new SiegeFixture();
        var house = city.Buildings[1];
        var point = ScreenPointOf(city, house);
        var pause = new GameObject(city.World, "Pause").AddComponent<PauseMenu>();
        city.Siege._pauseMenu = pause;
        var button = UiFactory.CreateButton(city.World.Ui.Canvas.Transform, "Skill");
        // The 80 by 80 button is centred on the house's screen point, so the click falls on both
        // and the widget has to win.
        button.Place(Vector2.Zero, point, new Vector2(80f, 80f), new Vector2(0.5f, 0.5f));

        city.World.Input.Tap(point);
        city.Step();
        Assert.Null(city.Siege.FocusBuilding);

        // Removes the first obstacle before setting the second, so that the pause alone must stop
        // this click.
        button.GameObject.SetActive(false);
        pause.pause = true;
        city.World.Input.Tap(point);
        city.Step();
        Assert.Null(city.Siege.FocusBuilding);

        // With both obstacles gone the same point marks the house, which proves that the two
        // earlier clicks were blocked and did not simply miss.
        pause.pause = false;
        city.World.Input.Tap(point);
        city.Step();
        Assert.Same(house.GameObject, city.Siege.FocusBuilding);
    }

    [Theory]
    [InlineData(640f, 5f)] // the street in front of the camera
    [InlineData(2f, 715f)] // the sky over the corner
    [InlineData(-50f, -50f)] // off the window
    [InlineData(float.NaN, 100f)]
    public void Clicks_outside_every_building_do_nothing(float x, float y)
    {
        var city = new SiegeFixture();
        var ground = new GameObject(city.World, "Ground") { Layer = Layers.Ground };
        // The slab is 0.2 m thick and centred at -0.1, so its top lies at height 0. Its layer is
        // in the siege's mask, so a ray can hit it and must still mark nothing.
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 0.2f, 200f);
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);

        city.World.Input.Tap(new Vector2(x, y));
        city.Step();

        Assert.Null(city.Siege.FocusBuilding);
        Assert.All(city.Buildings, b => Assert.Null(city.OutlineOf(b)));
    }
}
