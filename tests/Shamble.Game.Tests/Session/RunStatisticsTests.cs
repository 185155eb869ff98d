/*
 * Checks the report a run leaves behind. GameSetup.Register ties a game to the world with a
 * statistics path, the host is stepped, and RunEnded writes the JSON file and tells by its result
 * whether that worked. The tests cover a full city run, a path that cannot be written, missing
 * folders and a world with no city. Paths on disk carry a new Guid, so runs do not meet each
 * other's files, and each is removed in a finally block.
 */
using Shamble.Game.Tests.Tutorials;
using System.Text.Json;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Session;

[Collection("Game")]
public sealed class RunStatisticsTests
{
    /// <summary>
    /// These names must match the JSON exactly, since TryGetProperty is case-sensitive; renaming a
    /// figure in the report breaks whoever reads it by name.
    /// </summary>
    private static readonly string[] Fields =
    [
        "frames", "simSeconds", "squadSize", "maxSquadSize", "conversions", "townsfolkSpawned",
        "buildingsDestroyed", "defendersKilled", "tasksCompleted", "leaderDead", "exceptions",
    ];

    [Fact]
    public void The_statistics_file_holds_every_figure_of_the_run()
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        string path = Path.Combine(Path.GetTempPath(), $"shamble-stats-{Guid.NewGuid():N}.json");
        try
        {
            var game = GameSetup.Register(host.World, new PlayOptions { StatsPath = path });
            TaskDialogReader.Attach(host.World);
            host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
            host.Step(120);

            Assert.True(game.RunEnded());

            using var json = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var field in Fields)
                Assert.True(json.RootElement.TryGetProperty(field, out _), field);
            // One frame is counted for each of the 120 steps, so loading the scene beforehand adds
            // none.
            Assert.Equal(120, json.RootElement.GetProperty("frames").GetInt64());
            Assert.Equal(4, json.RootElement.GetProperty("maxSquadSize").GetInt32());
            Assert.Equal(0, json.RootElement.GetProperty("conversions").GetInt32());
            // No temporary file may remain beside the finished one.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            // File.Delete does not throw for a missing file, so a failure before the file was
            // written still shows as itself.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_statistics_path_that_cannot_be_written_is_reported_not_thrown()
    {
        GameSession.Reset();
        var host = new HeadlessHost();
        // An ordinary file takes the place of a folder, so no folder can be made at that path and
        // writing below it has to fail.
        string blocker = Path.Combine(Path.GetTempPath(), $"shamble-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "a file where a folder should be");
        try
        {
            var game = GameSetup.Register(host.World, new PlayOptions { StatsPath = Path.Combine(blocker, "s.json") });
            host.Step(2);

            // The failure comes back as false and as a log entry, so a bad path does not end the
            // program with an exception.
            Assert.False(game.RunEnded());
            Assert.Contains(host.World.Log.Recent(), e => e.Message.Contains("could not be written", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void Missing_folders_of_the_statistics_path_are_made()
    {
        GameSession.Reset();
        var host = new HeadlessHost();
        string root = Path.Combine(Path.GetTempPath(), $"shamble-missing-{Guid.NewGuid():N}");
        try
        {
            // Three folders are missing here, the root and two below it, so making just the last
            // one would not be enough.
            var game = GameSetup.Register(host.World, new PlayOptions { StatsPath = Path.Combine(root, "a", "b", "s.json") });
            host.Step(2);

            Assert.True(game.RunEnded());
            Assert.True(File.Exists(Path.Combine(root, "a", "b", "s.json")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// No scene is loaded, so there is neither a squad nor a leader. Frames are still counted, the
    /// largest squad is 0, and a leader who never existed is not reported as dead.
    /// </summary>
    [Fact]
    public void A_run_without_a_city_reports_zeros()
    {
        GameSession.Reset();
        var host = new HeadlessHost();
        var game = GameSetup.Register(host.World, new PlayOptions { StatsPath = "unused.json" });
        host.Step(3);

        var report = game.Statistics!.Report();

        Assert.Equal(3, report.frames);
        Assert.Equal(0, report.maxSquadSize);
        Assert.False(report.leaderDead);
    }
}
