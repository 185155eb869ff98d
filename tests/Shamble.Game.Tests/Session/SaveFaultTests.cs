/*
 * Plays the same seeded, self-playing city with and without a stretch of failing file writes and
 * compares the outcomes. Each run resets the static session, switches the failure on and off frame
 * by frame, and returns its report, store and world. The comparison relies on both runs having the
 * same seed and the same number of frames.
 */
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Tools;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Storage;

namespace Shamble.Game.Tests.Session;

/// <summary>A disk that refuses writes for most of a minute of play changes nothing the player can see but a notice.</summary>
[Collection("Game")]
public sealed class SaveFaultTests
{
    /// <summary>
    /// Counted in frames. The loop stops before this number, so passing it as the first failing
    /// frame means that no write fails.
    /// </summary>
    private const int Minute = 3600;

    private static (RunReport Report, MemorySettingsStore Store, World World) Play(int faultFrom, int faultUntil)
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var store = (MemorySettingsStore)host.World.Settings;
        var game = GameSetup.Register(host.World, new PlayOptions { Autoplay = true, StatsPath = "unused.json" });
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        for (int frame = 0; frame < Minute; frame++)
        {
            // Set before the step, so the writes of that same frame are affected. The first bound
            // is included and the last is not: 300 to 3000 fails 2700 frames.
            store.File.FailWrites = frame >= faultFrom && frame < faultUntil ? "the disk is full" : null;
            host.Step();
        }
        return (game.Statistics!.Report(), store, host.World);
    }

    [Fact]
    public void A_minute_of_play_with_failing_writes_plays_as_without_them_and_saves_everything_after()
    {
        var clean = Play(faultFrom: Minute, faultUntil: Minute);
        var faulty = Play(faultFrom: 300, faultUntil: 3000);

        Assert.True(faulty.Store.File.FailedWrites > 5);
        Assert.Equal(clean.Report, faulty.Report);
        Assert.Equal(0, faulty.World.ExceptionCount);
        Assert.True(faulty.Report.conversions > 0);
        Assert.Null(faulty.Store.WriteProblem);
        // Writes work again for the last 600 frames, and by then the waiting entries must all have
        // gone out.
        Assert.Equal(0, faulty.Store.PendingCount);
        Assert.Equal(faulty.Store.Entries(), MemorySettingsStore.From(clean.Store.Entries()).Entries());
        // Compares memory with the rows of the file itself, which shows that the late values
        // reached the file too.
        Assert.Equal(faulty.Store.Entries(), MemorySettingsStore.From(FileEntries(faulty.Store)).Entries());
        Assert.Single(faulty.World.Log.Recent(), e => e.Message.StartsWith("Progress cannot be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hud_says_once_that_progress_cannot_be_saved_and_why()
    {
        var faulty = Play(faultFrom: 300, faultUntil: Minute);
        var canvas = faulty.World.FindObjectOfType<Shamble.Game.CameraHud.SaveProblemNotice>()!;

        Assert.Equal("Progress cannot be saved: the disk is full", canvas.Line!.Value);
        Assert.False(canvas.Panel!.ActiveSelf);   // shown for a few seconds after frame 300, long gone by the end
    }

    private static IEnumerable<StoredSetting> FileEntries(MemorySettingsStore store) =>
        store.File.Rows.Select(r => new StoredSetting(r.Key, r.Value.Boxed()));
}
