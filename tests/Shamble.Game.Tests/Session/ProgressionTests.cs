/*
 * Checks the session manager's bookkeeping: player experience, danger level, defender limit,
 * badges, and the texts it writes for them. Most tests build a SessionFixture, put the starting
 * values into its settings store or the manager's fields, call one update method and compare the
 * store, the fields and the HUD labels. The fixture resets the static session and steps one frame,
 * so values that must be seen at start go in through beforeStart. Pure conversions are called
 * directly as static methods.
 */
using Shamble.Game.Economy;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.UI;
using Shamble.Platform.Particles;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class ProgressionTests
{
    /// <summary>
    /// A level takes 2000 experience, and the bar shows the part above the level reached. In the
    /// first row 1990 plus half of 30 gives 2005, which is level 1 with 5 of 2000 filled. In the
    /// last row 4001 plus 0.5 fills 1.5 of 2000, but the store keeps whole points, so it stays at
    /// 4001.
    /// </summary>
    [Theory]
    [InlineData(1990, 0, 30, 1, 5f / 2000, 2005)]
    [InlineData(3999, 0, 0, 1, 1999f / 2000, 3999)]
    [InlineData(0, 0, 10, 0, 5f / 2000, 5)]
    [InlineData(4001, 1, 1, 2, 1.5f / 2000, 4001)]
    public void Experience_adds_half_the_bonus_and_at_most_one_level(int exp, int level, int bonus, int newLevel, float fill, int storedExp)
    {
        var city = new SessionFixture();
        city.World.Settings.SetInt("PlayerExp", exp);
        city.World.Settings.SetInt("PlayerLevel", level);

        city.Manager.UpdatePlayerLevel(bonus);

        Assert.Equal(newLevel, city.World.Settings.GetInt("PlayerLevel"));
        Assert.Equal(fill, city.Manager.ExpBar!.FillAmount, 5);
        Assert.Equal(storedExp, city.World.Settings.GetInt("PlayerExp"));
    }

    [Fact]
    public void Start_shows_the_stored_level_and_a_level_up_updates_it()
    {
        // The level has to be stored before the first frame, as the label is filled at start.
        var city = new SessionFixture(beforeStart: w => w.Settings.SetInt("PlayerLevel", 3));
        Assert.Equal("3", city.Manager.CurrentLevel!.Value);

        city.World.Settings.SetInt("PlayerExp", 7999);
        // Half of 2 lifts 7999 to exactly 8000, and reaching the threshold is enough for level 4.
        city.Manager.UpdatePlayerLevel(2);

        Assert.Equal("4", city.Manager.CurrentLevel.Value);
    }

    [Fact]
    public void Danger_level_rises_once_and_carries_the_rest()
    {
        var city = new SessionFixture();
        city.Manager.DangerLevel = 10;
        city.Manager.CurrentExperience = 95;
        city.Manager.LevelExperience = 100;

        // The 30 is worth 7 points, so 95 becomes 102: 100 pay for the level, 2 are carried over
        // and the next level costs 200.
        city.Manager.UpdateDangerLevel(30);

        Assert.Equal(2, city.Manager.CurrentExperience);
        Assert.Equal(200, city.Manager.LevelExperience);
        Assert.Equal(11, city.Manager.DangerLevel);
        Assert.Equal(4, city.Manager.CowboysLimit);
    }

    /// <summary>
    /// Points are cut to whole numbers, not rounded up, and none of these gains is enough to raise
    /// level 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 2)]
    [InlineData(30f, 7)]
    [InlineData(100f, 23)]
    public void Danger_experience_is_scaled_and_truncated(float exp, int points)
    {
        var city = new SessionFixture();
        city.Manager.DangerLevel = 1;

        city.Manager.UpdateDangerLevel(exp);

        Assert.Equal(points, city.Manager.CurrentExperience);
        Assert.Equal(1, city.Manager.DangerLevel);
    }

    /// <summary>
    /// The limit steps up at danger 1, 3 and 6, has reached 4 by danger 9, and stays there however
    /// high the danger goes.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    [InlineData(9, 4)]
    [InlineData(10, 4)]
    [InlineData(25, 4)]
    public void Defender_limit_follows_the_danger_level(int danger, int limit) =>
        Assert.Equal(limit, GameManager.CowboysLimitFor(danger));

    /// <summary>
    /// The field is not filled at start; the first call of UpdateDangerLevel brings it from 0 to 4.
    /// </summary>
    [Fact]
    public void The_defender_limit_stays_at_its_start_value_until_danger_is_first_raised()
    {
        var city = new SessionFixture();

        Assert.Equal(0, city.Manager.CowboysLimit);
        city.Manager.UpdateDangerLevel(10);
        Assert.Equal(4, city.Manager.CowboysLimit);
    }

    [Fact]
    public void A_kill_pays_badges_times_the_multiplier_and_counts_once()
    {
        var city = new SessionFixture();
        // The multiplier is set on the session that Reset returns, after the fixture has done its
        // own reset, which would otherwise have discarded it.
        GameSession.Reset().Leaderboard.CoinsСoef = 3;
        int? raised = null;
        city.Manager.onChangeBadgesCount += balance => raised = balance;

        city.Manager.UpdateBadgesCount(4);

        Assert.Equal(12, city.World.Settings.GetInt("Badges"));
        Assert.Equal(12, city.Manager.BadgesGet);
        Assert.Equal(1, city.Manager.CowboysKills);
        // Listeners receive the new balance. It equals the payout of 4 times 3 here because the
        // store started empty.
        Assert.Equal(12, raised);
        Assert.Equal("12", city.Manager.BadgesCountUI!.Value);
    }

    [Fact]
    public void An_advert_reward_ignores_the_multiplier_and_counts_no_kill()
    {
        var city = new SessionFixture();
        GameSession.Reset().Leaderboard.CoinsСoef = 4;

        // With the multiplier at 4, a payout treated like a kill would give 200 instead of 50.
        city.Manager.AddBadges(50);

        Assert.Equal(50, city.World.Settings.GetInt("Badges"));
        Assert.Equal(50, city.Manager.BadgesGet);
        Assert.Equal(0, city.Manager.CowboysKills);
    }

    [Fact]
    public void Pause_button_glows_from_ten_badges_and_stops_below()
    {
        var city = new SessionFixture();
        var glow = new GameObject(city.World, "Glow");
        var emitters = new List<ParticleEmitter>();
        for (int i = 0; i < 2; i++)
            emitters.Add(new GameObject(city.World, "Spark" + i, glow.Transform).AddComponent<ParticleEmitter>());
        city.Manager.PauseButtonGlowEffect = glow;
        city.World.Settings.SetInt("Badges", 12);

        // Adding zero leaves the balance alone but makes the manager look at it again, so the test
        // can set the store directly and see the glow follow.
        city.Manager.UpdateBadgesCount(0);
        Assert.All(emitters, e => Assert.True(e.EmissionEnabled));

        city.World.Settings.SetInt("Badges", 8);
        city.Manager.UpdateBadgesCount(0);
        Assert.All(emitters, e => Assert.False(e.EmissionEnabled));

        // 8 plus 2 lands exactly on ten, which shows that the limit itself already glows and that
        // this path updates the glow too.
        city.Manager.AddBadges(2);
        Assert.All(emitters, e => Assert.True(e.EmissionEnabled));
        Assert.Equal(0, city.Manager.CowboysKills);
    }

    [Theory]
    [InlineData(4, "Top 10: x4")]
    [InlineData(2, "Top 30: x2")]
    [InlineData(1, "")]
    public void Multiplier_line_names_the_players_rank(int coef, string text)
    {
        // The fixture is built for its localisation table, from which the static CoefInfo takes
        // its texts.
        _ = new SessionFixture();
        Assert.Equal(text, GameManager.CoefInfo(coef));
    }

    /// <summary>
    /// Minutes run past 59 without turning into hours, and fractions of a second are dropped, so
    /// 59.99 reads 00:59.
    /// </summary>
    [Theory]
    [InlineData(105.0, "01:45")]
    [InlineData(3605.0, "60:05")]
    [InlineData(59.99, "00:59")]
    [InlineData(0.0, "00:00")]
    public void Run_time_reads_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, GameManager.FormatRunTime(seconds));

    [Fact]
    public void Run_statistics_fill_the_result_labels()
    {
        var city = new SessionFixture();
        var manager = city.Manager;
        manager.CowboysKillsText = city.Widget<Text>("Kills");
        manager.InGameTimeText = city.Widget<Text>("Time");
        manager.BadgesGetText = city.Widget<Text>("BadgesGot");
        manager.scoreInfo = city.Widget<Text>("Score");
        manager.CoinsInfo = city.Widget<Text>("Coef");
        manager.CowboysKills = 7;
        manager.BadgesGet = 19;
        manager.InGameTime = 3600;

        manager.DeathStats();

        Assert.Equal("Kills: 7", manager.CowboysKillsText.Value);
        // Only the start is compared, since the time already played in this city may add to the
        // 3600 seconds.
        Assert.StartsWith("Time: 60:0", manager.InGameTimeText.Value);
        Assert.Equal("Badges: 19", manager.BadgesGetText.Value);
        Assert.StartsWith("Score: ", manager.scoreInfo.Value);
        Assert.Equal("", manager.CoinsInfo.Value);
    }

    [Fact]
    public void The_reset_clears_the_store_and_the_shop_tutorial_flag()
    {
        var city = new SessionFixture();
        city.World.Scenes.Register(1, "city", _ => { });
        city.World.Settings.SetInt("GameRated", 1);
        city.Manager.m_tutorBuyZStarted = true;

        city.Manager.SetReset();

        // HasKey tells a removed entry from one that was merely set back to zero.
        Assert.False(city.World.Settings.HasKey("GameRated"));
        Assert.False(city.Manager.m_tutorBuyZStarted);
    }
}
