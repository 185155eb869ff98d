/*
 * Plays the skill lessons in the real city scene: buying bonus zombies, earning badges, growing
 * the squad and hunting demolishers. Each test loads a fresh city through City, then drives the
 * lessons and the pause menu's shop by direct calls and reads back status, dialog, progress bar,
 * time scale and saved settings. Ending the first lesson starts the second and ending the second
 * starts the third, so the order of the calls matters. The lessons share one progress bar and the
 * static game session, which City resets first.
 */
using Shamble.Game.Localisation;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using TaskStatus = Shamble.Game.Session.TaskStatus;

namespace Shamble.Game.Tests.Tutorials;

[Collection("Game")]
public sealed class SkillTutorialTests
{
    /// <summary>
    /// The four lessons and the pause menu of one loaded city, looked up once so that tests can
    /// call them directly.
    /// </summary>
    private sealed class Chain
    {
        public required HeadlessHost Host;
        public World World => Host.World;
        public required BuyZombies_Tutorial Buy;
        public required GoldUp_Tutorial Gold;
        public required GrowSquad_Tutorial Grow;
        public required DemomanHunt_Tutorial Hunt;
        public required PauseMenu Pause;
    }

    /// <summary>
    /// Resets the session before the world is built, so no counter leaks in from an earlier test.
    /// The badges are written only after the scene has loaded and run 30 frames, so a lesson reads
    /// them when it begins, not when the city starts.
    /// </summary>
    private static Chain City(int badges = 0)
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameSetup.Register(host.World, new PlayOptions());
        // Taps away the opening task dialogs, which would otherwise hold the 30 frames below in
        // near-freeze.
        TaskDialogReader.Attach(host.World);
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        host.Step(30);
        host.World.Settings.SetInt(SaveKeys.Badges, badges);
        return new Chain
        {
            Host = host,
            Buy = host.World.FindObjectOfType<BuyZombies_Tutorial>()!,
            Gold = host.World.FindObjectOfType<GoldUp_Tutorial>()!,
            Grow = host.World.FindObjectOfType<GrowSquad_Tutorial>()!,
            Hunt = host.World.FindObjectOfType<DemomanHunt_Tutorial>()!,
            Pause = host.World.FindObjectOfType<PauseMenu>(includeInactive: true)!,
        };
    }

    /// <summary>
    /// Gives the place of the open dialog counted from one, and 0 when none is open. A dialog at
    /// index 3 of the lesson's array gives 4; one missing from the array would also give 0, since
    /// IndexOf returns -1.
    /// </summary>
    private static int Shown(SkillTutorial tutorial) => tutorial.ShownDialog() is { } d ? Array.IndexOf(tutorial.Dialogs, d) + 1 : 0;

    [Fact]
    public void The_bonus_zombie_lesson_wants_both_kinds_then_the_shop_closed_and_starts_the_next_when_it_ends()
    {
        var chain = City(badges: 200);
        // Loading the city must not start a lesson by itself; each waits for Begin or for the one
        // before it to end.
        Assert.All((SkillTutorial[])[chain.Buy, chain.Gold, chain.Grow, chain.Hunt], t => Assert.Equal(TaskStatus.NotBegin, t.CurrentStatus));

        chain.Buy.Begin();
        Assert.Equal(1, Shown(chain.Buy));
        Assert.Equal(AdditionalFeatures.NearFreeze, chain.World.Clock.TimeScale);
        chain.Buy.CloseDialog();

        chain.Pause.EnableShop(true);
        chain.Pause.BuyFirstBonus(10);
        chain.Pause.BuyFirstBonus(10);
        Assert.False(chain.Buy.m_soldierArrow!.ActiveSelf);
        Assert.True(chain.Buy.m_reverserArrow!.ActiveSelf);
        // Two of the first kind satisfy only half the lesson, so the way out of the shop is not
        // pointed at until the second kind is bought.
        Assert.False(chain.Buy.m_exitFromShop!.ActiveSelf);
        chain.Pause.BuySecondtBonus(20);
        Assert.True(chain.Buy.m_exitFromShop.ActiveSelf);
        Assert.True(chain.Buy.m_injectButton!.Interactable);

        chain.Pause.DisableShop();
        Assert.Equal(2, Shown(chain.Buy));
        chain.Buy.End();

        Assert.Equal(TaskStatus.Finished, chain.Buy.CurrentStatus);
        Assert.Equal(TaskStatus.Process, chain.Gold.CurrentStatus);
        Assert.Equal(1, GameSession.Current.Counters.TutorialsFinished);
        // Ending a finished lesson again must change nothing, or the finished count would rise to
        // 2.
        chain.Buy.End();
        Assert.Equal(1, GameSession.Current.Counters.TutorialsFinished);
    }

    [Fact]
    public void The_badge_lesson_shows_its_shop_dialog_at_once_for_a_rich_player_and_wants_the_shaman_bought_before_it_ends()
    {
        var chain = City(badges: 450);
        chain.Gold.Begin();
        // With 450 badges the goal of 400 is already met, so the lesson opens its fourth dialog
        // instead of its first.
        Assert.Equal(4, Shown(chain.Gold));

        chain.Gold.ObShopClick();
        Assert.True(chain.Pause.IsShopEnable);
        Assert.True(chain.Gold.m_arrowBuyShaman!.ActiveSelf);
        // Badges that arrive while the shop is open must not bring up another dialog over it.
        Shamble.Game.City.MainCameraParent.Session(chain.World)!.AddBadges(10);
        Assert.Equal(0, Shown(chain.Gold));

        chain.Pause.DisableShop(); // no shaman yet: no second dialog
        Assert.Equal(0, Shown(chain.Gold));

        chain.Pause.EnableShop(true);
        chain.Pause.BuyThirdBonus(30);
        Assert.True(chain.Gold.m_tmp);
        Assert.True(chain.Gold.m_arrowBackShop!.ActiveSelf);
        chain.Pause.DisableShop();
        Assert.Equal(2, Shown(chain.Gold));

        chain.Gold.End();
        Assert.Equal(TaskStatus.Process, chain.Grow.CurrentStatus);
    }

    [Fact]
    public void The_hunts_count_only_while_they_run_and_reward_once()
    {
        var chain = City();
        int allowance = chain.World.Settings.GetInt(SaveKeys.AdditiveThirdBonus);
        chain.Hunt.OnKill(); // before it begins: not counted
        chain.Hunt.Begin();
        // Two kills more than wanted, to show that the count stops at the goal and the reward is
        // not paid again.
        for (int i = 0; i < DemomanHunt_Tutorial.KillsWanted + 2; i++)
            chain.Hunt.OnKill();

        Assert.Equal(DemomanHunt_Tutorial.KillsWanted, chain.Hunt.m_currentKills);
        Assert.Equal(2, Shown(chain.Hunt));
        // Compared with the allowance read at the start, so the check holds whatever the saved
        // value was.
        Assert.Equal(allowance + 1, chain.World.Settings.GetInt(SaveKeys.AdditiveThirdBonus));
        Assert.Equal(1, chain.Pause.BonusAdd3);

        chain.Grow.Begin();
        for (int i = 0; i < GrowSquad_Tutorial.GunnersWanted; i++)
            chain.Grow.OnKillSMG();
        Assert.Equal(3, Shown(chain.Grow));
        // The second increase comes from the gunner hunt; the first was the demolishers' reward
        // above.
        Assert.Equal(allowance + 2, chain.World.Settings.GetInt(SaveKeys.AdditiveThirdBonus));
    }

    [Fact]
    public void The_squad_lesson_moves_to_the_gunners_at_three_shamans_and_the_reset_brings_every_lesson_back()
    {
        var chain = City(badges: 200);
        chain.Grow.Begin();
        chain.Grow.CloseDialog();
        chain.Pause.EnableShop(true);
        for (int i = 0; i < GrowSquad_Tutorial.ShamansWanted; i++)
            chain.Pause.BuyThirdBonus(30);
        chain.Pause.DisableShop();
        chain.Host.Step(3);

        // Buying the wanted shamans ends the first part; the lesson then shows its second dialog
        // and lets gunners spawn.
        Assert.False(chain.Grow.m_firstPart);
        Assert.Equal(2, Shown(chain.Grow));
        Assert.True(Shamble.Game.City.MainCameraParent.Session(chain.World)!.canSpawnSMG);

        new GameObject(chain.World, "Features").AddComponent<AdditionalFeatures>().ResetTutorials();
        Assert.Equal(TaskStatus.NotBegin, chain.Grow.CurrentStatus);
        Assert.Equal(0, Shown(chain.Grow));
        // The reset also has to give time back its normal speed, because the dialog it closes had
        // slowed the clock.
        Assert.Equal(1f, chain.World.Clock.TimeScale);
    }

    [Fact]
    public void The_bar_says_what_it_counts_in_the_games_language()
    {
        var chain = City(badges: 100);
        var bar = chain.Gold.m_progressBar!;
        // Reads the caption afresh at each call. The bar was taken from the badge lesson, yet it
        // shows the text of whichever lesson began last, because the lessons share it.
        string Caption() => bar.m_captionText!.Value;

        chain.Gold.Begin();
        Assert.Equal(LocalizationManager.Text("Skill_Bar_Badges"), Caption());
        Assert.Equal("100 / 400", bar.m_counterText!.Value);
        chain.Grow.Begin();
        Assert.Equal(LocalizationManager.Text("Skill_Bar_Shamans"), Caption());
        chain.Grow.PrepareSecondPart();
        Assert.Equal(LocalizationManager.Text("Skill_Bar_Gunners"), Caption());
        chain.Hunt.Begin();
        Assert.Equal(LocalizationManager.Text("Skill_Bar_Demolishers"), Caption());
        // The comparisons above would also hold if both sides were the missing-text marker, so the
        // last caption is checked against it.
        Assert.DoesNotContain(LocalizationManager.MissingText, Caption());
    }

    [Fact]
    public void The_shop_lesson_shows_no_bar_and_the_badge_bar_goes_once_the_shaman_is_bought()
    {
        var chain = City(badges: 100);
        var bar = chain.Gold.m_progressBar!;
        chain.Buy.Begin();
        chain.Buy.CloseDialog();
        // The bar is hidden through its group's alpha, so visibility is read as 0 or 1 rather than
        // from the object's active flag.
        Assert.Equal(0f, bar.m_group!.Alpha);

        chain.Gold.Begin();
        chain.Gold.CloseDialog();
        Assert.Equal(1f, bar.m_group.Alpha);
        chain.Pause.EnableShop(true);
        chain.Pause.BuyThirdBonus(30);
        chain.Pause.DisableShop();
        Assert.Equal(2, Shown(chain.Gold));
        Assert.Equal(0f, bar.m_group.Alpha);
    }
}
