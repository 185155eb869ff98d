/*
 * Checks how a run is stored and brought back: the horde, the danger level, the statistics and the
 * play time. Most tests go through City, which fills the settings store and then adds a SaveData
 * component tied to the leader and the manager. SavePlayerData in the store decides whether the
 * component starts a new run or resumes one. Game time drives the rest, so the tests wait for the
 * horde to appear and for the five-second saves.
 */
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Game.Tests.Horde;
using Shamble.Platform.Core;
using Shamble.Platform.Storage;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class SaveDataTests
{
    /// <summary>A leader with bonus templates and the run's save, over a store filled by <paramref name="saved"/>.</summary>
    private static HordeFixture City(Action<ISettingsStore>? saved = null) => new(world =>
    {
        // The store is filled before SaveData exists, so the component finds the saved run when it
        // starts.
        saved?.Invoke(world.Settings);
        var leader = PlayerController.Instance!;
        leader.BonusZomibe = new Template("Soldier", root => root.AddComponent<ZombieAI>().BonusZombie = true);
        leader.BonusZomibe2 = new Template("Armoured", root => root.AddComponent<ZombieAI>().BonusZombie = true);
        leader.BonusZomibe3 = new Template("Shaman", root => root.AddComponent<ZombieShaman>());
        leader.BonusZombieCounter = new GameObject(world, "SoldierCount").AddComponent<Text>();
        leader.BonusZombie2Counter = new GameObject(world, "ArmouredCount").AddComponent<Text>();
        leader.BonusZombie3Counter = new GameObject(world, "ShamanCount").AddComponent<Text>();
        var save = new GameObject(world, "SaveData").AddComponent<SaveData>();
        // Both references are set right after the component is added, before a frame runs that
        // could use them.
        save.Player = leader;
        save.gameManager = leader.gameManager;
    });

    [Fact]
    public void A_new_run_starts_with_four_minions_around_the_leader_and_becomes_resumable()
    {
        var city = City();
        city.Wait(0.2f);

        var leader = city.Leader;
        Assert.Equal(4, leader.Minions.Count);
        foreach (var minion in leader.Minions)
        {
            var offset = minion.Transform.Position - leader.Transform.Position;
            Assert.InRange(offset.X, -3f, 2f);
            Assert.InRange(offset.Z, -3f, 2f);
        }
        // The flag is set as soon as the run has begun, before the first five-second save is due.
        Assert.Equal(1, city.World.Settings.GetInt(SaveKeys.SavePlayerData));
        Assert.Equal(0, GameSession.Current.Counters.Resumes);
    }

    /// <summary>
    /// A small saved horde gets four minions on top rather than being filled up to four, so 2
    /// becomes 6. A saved 10 comes back unchanged, and 0 and -5 both end at four because a negative
    /// count adds nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 6)]
    [InlineData(10, 3, 10)]
    [InlineData(0, 0, 4)]
    [InlineData(-5, 0, 4)]
    public void A_resumed_run_gets_its_saved_horde_back_in_one_step_and_never_fewer_than_four_minions(int minions, int soldiers, int expectedMinions)
    {
        var city = City(store =>
        {
            store.SetInt(SaveKeys.SavePlayerData, 1);
            store.SetInt(SaveKeys.SavingMinionsCount, minions);
            store.SetInt(SaveKeys.SavingBonusMinions1Count, soldiers);
            store.SetInt(SaveKeys.SavingBonusMinions2Count, 1);
            store.SetInt(SaveKeys.SavingBonusMinions3Count, 2);
            store.SetInt(SaveKeys.SavingDangerLevel, 14);
            store.SetInt(SaveKeys.SavingCowboysKills, 7);
            store.SetInt(SaveKeys.SavingGetBadgesCount, 19);
            store.SetFloat(SaveKeys.SavingInGameTime, 95f);
        });
        var leader = city.Leader;
        // The horde is not there as soon as the city is built; it arrives during the short wait
        // below.
        Assert.Empty(leader.Minions);

        city.Wait(0.12f);

        Assert.Equal(expectedMinions, leader.Minions.Count);
        Assert.Equal(soldiers, leader.BonusCharacters.Count);
        Assert.Single(leader.BonusCharacters2);
        Assert.Equal(2, leader.BonusCharacters3.Count);
        // The HUD counts them before the first push starts the upkeep.
        Assert.Equal([soldiers.ToString(), "1", "2"], [leader.BonusZombieCounter!.Value, leader.BonusZombie2Counter!.Value, leader.BonusZombie3Counter!.Value]);
        var manager = city.Manager;
        Assert.Equal(14, manager.DangerLevel);
        Assert.Equal(7, manager.CowboysKills);
        Assert.Equal(19, manager.BadgesGet);
        // The clock goes on from the saved 95 seconds, with room for the moments played since.
        Assert.InRange(manager.RunTime, 95.0, 95.5);
        Assert.Equal(1, GameSession.Current.Counters.Resumes);
        // Only ordinary minions are counted as seeded: with 10 minions and 3 soldiers the counter
        // reads 10.
        Assert.Equal(expectedMinions, manager.Counters.SeededMinions);
    }

    [Fact]
    public void The_run_is_saved_every_five_seconds_of_play_and_not_during_a_pause()
    {
        var city = City();
        city.Wait(5.2f);
        Assert.Equal(1, GameSession.Current.Counters.Saves);
        var store = city.World.Settings;
        Assert.Equal(4, store.GetInt(SaveKeys.SavingMinionsCount));
        // The saved time is that of the save near five seconds, not of the moment the test reads
        // it.
        Assert.InRange(store.GetFloat(SaveKeys.SavingInGameTime), 4.9f, 5.2f);

        city.World.Clock.TimeScale = 0f;
        // Frames keep running while no game time passes, so a save counted in frames would show up
        // here.
        city.Host.Step(3000);
        Assert.Equal(1, GameSession.Current.Counters.Saves);

        city.World.Clock.TimeScale = 1f;
        city.AddMinions(3);
        // Play time goes from about 5.2 to 10.2 seconds, which passes the second save; it stores
        // the 4 first minions plus the 3 added.
        city.Wait(5f);
        Assert.Equal(2, GameSession.Current.Counters.Saves);
        Assert.Equal(7, store.GetInt(SaveKeys.SavingMinionsCount));
    }

    [Fact]
    public void Play_time_counts_each_second_of_the_city_once_not_the_time_before_it()
    {
        GameSession.Reset();
        var host = new Shamble.Platform.Hosting.HeadlessHost(new WorldOptions { RethrowExceptions = true }, deltaTime: 0.02f);
        var store = host.World.Settings;
        store.SetInt(SaveKeys.SavePlayerData, 1);
        store.SetFloat(SaveKeys.SavingInGameTime, 40f);
        // Half a minute in the menu and an earlier city of the same start of the app.
        host.RunFor(30f);

        // The manager is created with 30 seconds already on the world's clock. Play time must
        // start from here, or the totals below would come out near 75 instead of 45.
        var manager = new GameObject(host.World, "CameraRig").AddComponent<GameManager>();
        new GameObject(host.World, "SaveData").AddComponent<SaveData>().gameManager = manager;
        host.RunFor(5.15f);

        // The store holds the time of the last save, about 40 plus 5, while RunTime keeps counting
        // beyond it.
        Assert.InRange(store.GetFloat(SaveKeys.SavingInGameTime), 44.9f, 45.2f);
        Assert.InRange(manager.RunTime, 45.0, 45.3);
        Assert.EndsWith("00:45", RunTimeLine(manager));
    }

    /// <summary>
    /// Gives the manager a time label and lets DeathStats fill it. This world has no localisation
    /// table, so the caller compares just the end of the line, where the time stands.
    /// </summary>
    private static string RunTimeLine(GameManager manager)
    {
        manager.InGameTimeText = new GameObject(manager.World, "Time").AddComponent<Text>();
        manager.DeathStats();
        return manager.InGameTimeText.Value;
    }
}
