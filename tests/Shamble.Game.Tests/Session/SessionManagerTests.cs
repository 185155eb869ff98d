/*
 * Checks the session manager in a small city from SessionFixture: the bar of destroyed buildings,
 * the clean-up of the unit lists, the rate window and the values set at the start. Where the
 * start-up matters, the beforeStart callback fills the store or changes the clock first, so the
 * manager meets those values when it starts. The bar tests switch buildings on or off and then
 * call UpdateHealthBar before they read the result.
 */
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class SessionManagerTests
{
    [Fact]
    public void City_bar_shows_the_destroyed_share_and_the_counter()
    {
        var city = new SessionFixture(buildings: 12);
        // A switched-off building counts as destroyed: 3 of 12 fill the bar to 0.25, while
        // MaxHealth still covers all 12.
        for (int i = 0; i < 3; i++)
            city.Group.Transform.GetChild(i).GameObject.SetActive(false);

        city.Manager.UpdateHealthBar();

        Assert.Equal(12, city.Manager.MaxHealth);
        Assert.Equal(0.25f, city.Manager.Healthbar!.FillAmount, 5);
        Assert.Equal("Destroyed: 3/12", city.Manager.CityHealthbar!.Value);
    }

    [Fact]
    public void A_rebuilt_building_lowers_the_counter_again()
    {
        var city = new SessionFixture(buildings: 4);
        var building = city.Group.Transform.GetChild(1).GameObject;
        building.SetActive(false);
        // This update brings the counter to 1/4, so the zero below comes from the building's
        // return and not from an untouched bar.
        city.Manager.UpdateHealthBar();

        building.SetActive(true);
        city.Manager.UpdateHealthBar();

        Assert.Equal("Destroyed: 0/4", city.Manager.CityHealthbar!.Value);
        Assert.Equal(0f, city.Manager.Healthbar!.FillAmount);
    }

    [Fact]
    public void A_city_without_buildings_reads_empty()
    {
        var city = new SessionFixture(buildings: 0);

        city.Manager.UpdateHealthBar();

        Assert.Equal(0, city.Manager.MaxHealth);
        // A plain float 0 / 0 would be NaN and fail here; no buildings must mean an empty bar.
        Assert.Equal(0f, city.Manager.Healthbar!.FillAmount);
        Assert.Equal("Destroyed: 0/0", city.Manager.CityHealthbar!.Value);
    }

    [Fact]
    public void Buildings_are_the_groups_children_in_order()
    {
        var city = new SessionFixture(buildings: 3);

        Assert.Equal(["Building0", "Building1", "Building2"], city.Manager.Buildings.ConvertAll(b => b.Name));
    }

    [Fact]
    public void RemoveNullUnits_keeps_the_live_entries_in_order()
    {
        var city = new SessionFixture();
        var units = new List<GameObject>();
        for (int i = 0; i < 5; i++)
            units.Add(new GameObject(city.World, "Unit" + i));
        city.Manager.Units.AddRange(units);
        city.Manager.Cowboys.Add(units[1]);
        city.Manager.Cowboys.Add(units[2]);
        // Unit1 stands in both lists and Unit3 only in Units, so each list needs its own clean-up.
        city.World.Destroy(units[1]);
        city.World.Destroy(units[3]);

        city.Manager.RemoveNullUnits();

        Assert.Equal(["Unit0", "Unit2", "Unit4"], city.Manager.Units.Select(u => u.Name).ToList());
        Assert.Equal(["Unit2"], city.Manager.Cowboys.ConvertAll(u => u.Name));
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(7, 0, true)]
    [InlineData(3, 1, false)]
    public void Rate_window_shows_from_the_fourth_start_until_answered(int earlierStarts, int rated, bool shown)
    {
        var city = new SessionFixture(beforeStart: world =>
        {
            // The fixture's own start is added to these: 3 earlier ones make it the fourth, so the
            // window shows and 4 is stored.
            world.Settings.SetInt("GameStartCount", earlierStarts);
            // Left unwritten for 0, so those rows also cover a store without the key.
            if (rated != 0)
                world.Settings.SetInt("GameRated", rated);
        });

        Assert.Equal(shown, city.Manager.RateGameWindow!.ActiveSelf);
        Assert.Equal(earlierStarts + 1, city.World.Settings.GetInt("GameStartCount"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_answer_to_the_rate_window_keeps_it_away_afterwards(bool rate)
    {
        var city = new SessionFixture(beforeStart: world => world.Settings.SetInt(SaveKeys.GameStartCount, 5));
        Assert.True(city.Manager.RateGameWindow!.ActiveSelf);

        // Both answers must store the same 1, the value that hides the window in the (3, 1) row
        // above.
        if (rate)
            city.Manager.RateGame();
        else
            city.Manager.DontShowRateWindowAgain();

        Assert.Equal(1, city.World.Settings.GetInt(SaveKeys.GameRated));
    }

    [Fact]
    public void Start_sets_normal_speed_and_the_screen_bounds()
    {
        // With the clock stopped beforehand, the 1 below can only come from the start-up.
        var city = new SessionFixture(beforeStart: world => world.Clock.TimeScale = 0f);

        Assert.Equal(1f, city.World.Clock.TimeScale);
        Assert.Equal(city.World.Screen.Width, city.Manager.ScreenBounds.Width);
        Assert.Equal(city.World.Screen.Height, city.Manager.ScreenBounds2.Y);
    }
}
