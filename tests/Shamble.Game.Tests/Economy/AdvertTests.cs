/*
 * Checks when adverts may open, what they pay and how the leader is brought back, by driving an
 * advert window against a scripted video service. AdvertCity wires the window, its button, the
 * AdsController and the horde together; a test then opens the window, calls Show, steps frames and
 * reads the badges and counters. The result given to the constructor decides how a showing ends,
 * and null leaves it open until the test calls Complete. The last test swaps in HouseAdverts and
 * follows its overlay through time.
 */
using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Game.Tests.Horde;
using Shamble.Platform.Core;
using Shamble.Platform.Services;

namespace Shamble.Game.Tests.Economy;

[Collection("Game")]
public sealed class AdvertTests
{
    /// <summary>A leader and session manager, the advert wrapper on a scripted video service, and one advert button's window.</summary>
    private sealed class AdvertCity
    {
        /// <summary>
        /// The money flag chooses the reward: badges when true, resurrection when false.
        /// </summary>
        public AdvertCity(bool money, bool initialised = true, ShowResult? result = ShowResult.Finished)
        {
            ScriptedRewardedVideo? video = null;
            // The callback runs while HordeFixture is being built, which is why video can be read
            // right after it. It puts the service in place before the AdsController is created, as
            // that starts initialising at once.
            Horde = new HordeFixture(world =>
            {
                video = new ScriptedRewardedVideo(world) { InitializeCompletes = initialised, NextResult = result };
                world.Services.Adverts = video;
            });
            Video = video!;
            Ads = new GameObject(World, "Ads").AddComponent<AdsController>();
            Window = new GameObject(World, "AdvertWindow");
            // The window stays closed while the offer's fields are filled; Open activates it
            // later, and that is when the button's state is decided.
            Window.SetActive(false);
            Button = new GameObject(World, "AdvertButton", Window.Transform);
            Offer = Window.AddComponent<ShowADS>();
            Offer._ads = Ads;
            Offer._gameManager = Horde.Manager;
            Offer._player = Horde.Leader;
            Offer._ADSBunnton = Button;
            Offer.money = money;
            Horde.Leader.Pause = new GameObject(World, "Pause").AddComponent<PauseMenu>();
            Horde.Host.Step();
        }

        public HordeFixture Horde { get; }

        public World World => Horde.World;

        public ScriptedRewardedVideo Video { get; }

        public AdsController Ads { get; }

        public GameObject Window { get; }

        public GameObject Button { get; }

        public ShowADS Offer { get; }

        /// <summary>
        /// Read from the saved settings, so the tests see what was stored and not just a count for
        /// the run.
        /// </summary>
        public int Badges => World.Settings.GetInt(SaveKeys.Badges);

        public void Open() => Window.SetActive(true);
    }

    [Fact]
    public void A_badge_advert_watched_to_its_end_pays_fifty_once_whatever_the_multiplier()
    {
        var city = new AdvertCity(money: true);
        // A multiplier of 4 would make 200 of the 50 badges if it applied to adverts.
        GameSession.Current.Leaderboard.CoinsСoef = 4;
        city.Open();

        city.Offer.Show();
        city.Horde.Host.Step(3);
        // The showing has already finished by itself within the three steps, so this is a second
        // completion, and it must not pay again.
        city.Video.Complete(ShowResult.Finished);
        city.Horde.Host.Step(3);

        Assert.Equal(50, city.Badges);
        Assert.Equal(50, city.Horde.Manager.BadgesGet);
        Assert.Equal(1, city.Horde.Manager.Counters.AdvertsFinished);
        Assert.Null(city.Ads.rs);
    }

    /// <summary>
    /// The scripted result arrives during the steps; neither outcome may add badges or count as a
    /// finished advert.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_badge_advert_skipped_or_failed_pays_nothing(ShowResult result)
    {
        var city = new AdvertCity(money: true, result: result);
        city.Open();

        city.Offer.Show();
        city.Horde.Host.Step(3);

        Assert.Equal(0, city.Badges);
        Assert.Equal(0, city.Horde.Manager.Counters.AdvertsFinished);
    }

    [Fact]
    public void A_task_advert_during_a_rewarded_showing_clears_its_reward_and_does_not_open_over_it()
    {
        // A null result holds the rewarded showing open, so that ShowAd arrives in the middle of
        // it.
        var city = new AdvertCity(money: true, result: null);
        city.Open();
        city.Offer.Show();
        city.Horde.Host.Step();

        city.Ads.ShowAd();
        // Even a full viewing now pays nothing, because ShowAd has dropped the pending reward. One
        // placement in the list shows that no second advert was opened.
        city.Video.Complete(ShowResult.Finished);
        city.Horde.Host.Step(3);

        Assert.Equal(0, city.Badges);
        Assert.Single(city.Video.ShownPlacements);
    }

    [Fact]
    public void An_advert_without_a_reward_is_left_out_while_the_game_is_paused_or_another_is_showing()
    {
        var city = new AdvertCity(money: true, result: null);
        // A zero time scale stands for the paused game. Once it is back to 1, the first ShowAd
        // opens and stays open, so the second is refused.
        city.World.Clock.TimeScale = 0f;
        city.Ads.ShowAd();
        Assert.Empty(city.Video.ShownPlacements);

        city.World.Clock.TimeScale = 1f;
        city.Ads.ShowAd();
        city.Ads.ShowAd();
        Assert.Single(city.Video.ShownPlacements);
    }

    [Fact]
    public void The_resurrection_advert_brings_a_dead_leader_back_and_does_nothing_for_a_living_one()
    {
        var city = new AdvertCity(money: false);
        city.Horde.AddMinions(2);
        city.Open();
        // The leader is alive here: the advert plays and is counted, yet the crowd and the
        // resurrection count stay as they were.
        city.Offer.Show();
        city.Horde.Host.Step(3);
        Assert.False(city.Horde.Leader.Dead);
        Assert.Equal(2, city.Horde.Leader.Minions.Count);
        Assert.Equal(0, city.Horde.Manager.Counters.Resurrections);

        city.Horde.Leader.Death();
        city.Horde.Wait(4f);
        city.Offer.Show();
        city.Horde.Host.Step(3);

        Assert.False(city.Horde.Leader.Dead);
        Assert.Equal(1, city.Horde.Manager.Counters.Resurrections);
        // Both showings count, including the first, which brought nobody back.
        Assert.Equal(2, city.Horde.Manager.Counters.AdvertsFinished);
    }

    [Fact]
    public void The_advert_button_shows_only_once_the_adverts_are_ready()
    {
        var city = new AdvertCity(money: true, initialised: false);
        city.Open();
        Assert.False(city.Button.ActiveSelf);
        Assert.True(city.Video.Initializations.Count >= 2);   // once at creation, again at the window's opening

        // Becoming ready does not reveal the button by itself in this test; the window is closed
        // and reopened so that the check runs again.
        city.Video.IsInitialized = true;
        city.Window.SetActive(false);
        city.Open();
        Assert.True(city.Button.ActiveSelf);
    }

    [Fact]
    public void The_house_advert_shows_a_tip_skippable_after_two_seconds_and_pays_when_it_plays_out()
    {
        var city = new AdvertCity(money: true);
        var texts = new GameObject(city.World, "Texts").AddComponent<LocalizationManager>();
        texts.libEN = """{"items":[{"key":"Tip_1","value":"Bite them all."},{"key":"Tip_2","value":"Mind the train."},{"key":"Advert_Skip","value":"Skip it"}]}""";
        // The same text serves both languages, so the result does not depend on which one is
        // selected.
        texts.libRU = texts.libEN;
        // Called by hand after the JSON is set, so the tips can be looked up from here on.
        texts.Awake();
        var house = new HouseAdverts(city.World);
        city.World.Services.Adverts = house;
        // A new controller is made after the service is swapped, and the offer is pointed at it,
        // because the fixture's own was created with the scripted service.
        var ads = new GameObject(city.World, "HouseAds").AddComponent<AdsController>();
        city.Offer._ads = ads;
        city.Horde.Wait(1f);
        city.Open();
        Assert.True(city.Button.ActiveSelf);

        city.Offer.Show();
        var overlay = house.Overlay!;
        Assert.Equal("Bite them all.", overlay.Line);
        // The waits add up to 1.9 s, 2.1 s and 5.3 s: just before the skip button appears, just
        // after it, and past the end of the advert.
        city.Horde.Wait(1.9f);
        Assert.False(overlay.SkipButton.GameObject.ActiveSelf);
        city.Horde.Wait(0.2f);
        Assert.True(overlay.SkipButton.GameObject.ActiveSelf);
        city.Horde.Wait(3.2f);

        Assert.Null(house.Overlay);
        Assert.Equal(50, city.Badges);

        // The second showing moves on to the next tip. Skipping it leaves the total at the 50
        // earned by the first.
        city.Offer.Show();
        Assert.Equal("Mind the train.", house.Overlay!.Line);
        house.Overlay.SkipButton.Click();
        city.Horde.Host.Step(2);
        Assert.Equal(50, city.Badges);
    }
}
