/*
 * Puts damaged numbers into the settings store and checks that readers get values within each
 * key's range. The first two tests install the ranges on a bare memory store and read single keys.
 * The last starts a whole city on absurd counts and checks that the horde stays within the limits
 * and that no exception was counted.
 */
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Storage;

namespace Shamble.Game.Tests.Session;

/// <summary>No stored number, however damaged or edited, can hang or crash a start.</summary>
[Collection("Game")]
public sealed class StoredRangeTests
{
    [Theory]
    [InlineData(SaveKeys.BonusMinions, 100_000, 10)]
    [InlineData(SaveKeys.BonusMinions2, -3, 0)]
    [InlineData(SaveKeys.BonusMinions3, 6, 5)]
    [InlineData(SaveKeys.BonusMinions3, 4, 4)]
    [InlineData(SaveKeys.Badges, -50, 0)]
    [InlineData(SaveKeys.Badges, int.MaxValue, int.MaxValue)]
    [InlineData(SaveKeys.Dollars, int.MinValue, 0)]
    [InlineData(SaveKeys.PlayerLevel, int.MaxValue, SaveKeys.MaxPlayerLevel)]
    [InlineData(SaveKeys.PlayerExp, int.MaxValue, (SaveKeys.MaxPlayerLevel + 1) * GameManager.ExperiencePerLevel)]
    [InlineData(SaveKeys.SavingMinionsCount, 100_000, SaveKeys.MaxSavedMinions)]
    [InlineData(SaveKeys.SavingBonusMinions3Count, 100_000, SaveKeys.MaxSavedBonus)]
    [InlineData(SaveKeys.LevelsClosedCount, -1, 0)]
    [InlineData(SaveKeys.SavePlayerData, 7, 1)]
    [InlineData(SaveKeys.ShadowsEnabled, -1, 0)]
    [InlineData(SaveKeys.GameStartCount, -9, 0)]
    [InlineData("SomeoneElsesKey", -9, -9)]
    public void Stored_ints_read_within_what_they_mean(string key, int stored, int read)
    {
        var settings = new MemorySettingsStore();
        // The ranges work on reading, so a value written later is still limited: 6 for the third
        // bonus kind reads as 5, while 4 stays 4. A key without a range, like the last row's,
        // reads as stored.
        SaveKeys.LimitRanges(settings);
        settings.SetInt(key, stored);

        Assert.Equal(read, settings.GetInt(key));
        // The entry keeps the raw number; limiting changes what is read, not what is stored.
        Assert.Equal(stored, settings.Entries().Single(e => e.Key == key).Value);
    }

    [Fact]
    public void Stored_floats_read_within_what_they_mean_and_absent_keys_keep_their_default()
    {
        var settings = new MemorySettingsStore();
        SaveKeys.LimitRanges(settings);
        settings.SetFloat(SaveKeys.SavingInGameTime, -5f);
        settings.SetFloat(SaveKeys.HardCoreEnabled, 40f);

        Assert.Equal(0f, settings.GetFloat(SaveKeys.SavingInGameTime));
        Assert.Equal(1f, settings.GetFloat(SaveKeys.HardCoreEnabled));
        // The caller's default of -1 comes back as it is, though a stored negative count under
        // this key would read as 0. Callers can therefore still tell an absent key.
        Assert.Equal(-1, settings.GetInt(SaveKeys.Badges, -1));
    }

    [Fact]
    public void A_start_on_a_store_with_absurd_counts_builds_the_horde_the_ranges_allow()
    {
        GameSession.Reset();
        GameSession.Current.CampaignStarted = true; // resumed from the menu
        // Exceptions are not set to be rethrown here, so a failure during the start would show
        // only in the exception count checked at the end.
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var settings = host.World.Settings;
        settings.SetInt(SaveKeys.BonusMinions, 100_000);
        settings.SetInt(SaveKeys.BonusMinions3, 100_000);
        settings.SetInt(SaveKeys.PlayerLevel, int.MaxValue);
        settings.SetInt(SaveKeys.SavePlayerData, 1);
        settings.SetInt(SaveKeys.SavingMinionsCount, -100);
        settings.SetInt(SaveKeys.SavingBonusMinions2Count, 100_000);
        // The test installs no ranges itself, so they have to come with the game's set-up, before
        // the city reads the counts.
        GameSetup.Register(host.World, new PlayOptions());

        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        host.Step(30);

        var leader = host.World.FindObjectOfType<PlayerController>()!;
        // The saved -100 counts as no minions, which leaves the four that a run gets at least.
        Assert.Equal(4, leader.Minions.Count);
        Assert.Equal(10, leader.BonusCharacters.Count);
        Assert.Equal(SaveKeys.MaxSavedBonus, leader.BonusCharacters2.Count);
        // Two points of damage per level, taken from the limited level; doubling the stored
        // int.MaxValue would overflow.
        Assert.Equal(2 * SaveKeys.MaxPlayerLevel, leader.BonusDamage);
        Assert.Equal(0, host.World.ExceptionCount);
    }
}
