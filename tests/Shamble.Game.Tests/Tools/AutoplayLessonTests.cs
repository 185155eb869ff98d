using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using TaskStatus = Shamble.Game.Session.TaskStatus;

namespace Shamble.Game.Tests.Tools;

/// <summary>
/// The autoplay player of the lessons mode on a fresh profile takes the first lessons as a player would: it fells
/// the tavern, which starts the chain, buys the two kinds the arrows point at, saves up the
/// gold lesson's badges, buys the shaman and closes each dialog with its button.
/// </summary>
[Collection("Game")]
public sealed class AutoplayLessonTests
{
    [Fact]
    public void From_a_fresh_profile_the_autoplay_finishes_the_shop_and_the_gold_lessons_in_two_minutes()
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var game = GameSetup.Register(host.World, new PlayOptions { Autoplay = true, LessonAutoplay = true, StatsPath = "unused.json" });
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);

        host.Step(7200);

        var world = host.World;
        Assert.Equal(TaskStatus.Finished, world.FindObjectOfType<BuyZombies_Tutorial>()!.CurrentStatus);
        var gold = world.FindObjectOfType<GoldUp_Tutorial>()!;
        Assert.Equal(TaskStatus.Finished, gold.CurrentStatus);
        Assert.NotEqual(TaskStatus.NotBegin, world.FindObjectOfType<GrowSquad_Tutorial>()!.CurrentStatus);
        var report = game.Statistics!.Report();
        Assert.True(report.tutorialsFinished >= 2);
        // The lesson's own way: the badges were saved up (eight adverts of 50) before the shaman was bought.
        Assert.True(report.advertsFinished >= 8);
        Assert.Equal(0, report.exceptions);
    }
}
