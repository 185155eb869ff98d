/*
 * Follows one autoplay run from the menu into the city, out to the menu at its break and back into
 * the saved run. The test steps frame by frame until each scene change or counter shows up, notes
 * the saved values while in the menu, and compares them with the resumed city. GameSession.Current
 * and PlayerController.Instance are static, so the run relies on the session reset in
 * TestGame.Start and on the shared "Game" collection.
 */
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Tools;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Tools;

/// <summary>The autoplay player's one break: through the pause page to the menu and back into the saved run.</summary>
[Collection("Game")]
public sealed class AutoplayBreakTests
{
    [Fact]
    public void The_break_goes_to_the_menu_and_resumes_the_saved_run_with_its_horde_and_counters()
    {
        var host = TestGame.Start(MenuScene.BuildIndex, new PlayOptions { Autoplay = true }, steps: 150);
        var world = host.World;
        Assert.Equal(CityScene.BuildIndex, world.Scenes.Active.BuildIndex);
        // Kept to prove later that the resume built a new city scene and did not return to this
        // one.
        var firstCity = world.Scenes.Active;
        world.FindObjectOfType<Autoplay>()!.BreakAt = world.Clock.TimeF + 12f;

        // The frame limit turns a break that never comes into a failed assertion below instead of
        // an endless loop.
        for (int frame = 0; frame < 3000 && world.Scenes.Active.BuildIndex != MenuScene.BuildIndex; frame++)
            host.Step();
        Assert.Equal(MenuScene.BuildIndex, world.Scenes.Active.BuildIndex);
        Assert.True(MainMenu.CanResume(world.Settings));
        Assert.Equal(1f, world.Clock.TimeScale);
        // Read while still in the menu, before the resumed run can write its own values.
        int savedMinions = world.Settings.GetInt(SaveKeys.SavingMinionsCount);
        int savedKills = world.Settings.GetInt(SaveKeys.SavingCowboysKills);
        int savedBadges = world.Settings.GetInt(SaveKeys.SavingGetBadgesCount);
        float savedTime = world.Settings.GetFloat(SaveKeys.SavingInGameTime);
        Assert.True(savedTime > 5f);

        for (int frame = 0; frame < 600 && GameSession.Current.Counters.Resumes == 0; frame++)
            host.Step();
        host.Step(2);

        Assert.Equal(1, GameSession.Current.Counters.Resumes);
        // One start from the launch and one from the resume.
        Assert.Equal(2, GameSession.Current.Counters.MenuStarts);
        Assert.Equal(CityScene.BuildIndex, world.Scenes.Active.BuildIndex);
        Assert.NotSame(firstCity, world.Scenes.Active);
        var manager = MainCameraParent.Find<GameManager>(world)!;
        // A saved squad smaller than StartingMinions comes back with StartingMinions added; a
        // larger or equal one comes back as it was. If StartingMinions were 10, 4 saved would
        // return as 14 and 12 as 12.
        int restored = savedMinions < SaveData.StartingMinions ? savedMinions + SaveData.StartingMinions : savedMinions;
        Assert.Equal(restored, PlayerController.Instance!.Minions.Count);
        Assert.Equal(savedKills, manager.CowboysKills);
        Assert.Equal(savedBadges, manager.BadgesGet);
        // The run's clock continues from the saved time; the half second allows for frames already
        // played since the resume.
        Assert.InRange(manager.RunTime, savedTime, savedTime + 0.5);

        // The run goes on: the player plays, and takes no second break.
        host.RunFor(10f);
        Assert.Equal(CityScene.BuildIndex, world.Scenes.Active.BuildIndex);
        Assert.Equal(1, GameSession.Current.Counters.Resumes);
    }
}
