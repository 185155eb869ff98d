/*
 * Runs the game's online services against a real server process and checks that scores reported
 * during an outage arrive once. The first game session reports one score, loses the server and
 * queues two more. A second session on the same game folder then delivers them to a server
 * restarted on the same board folder. At the end the database file is read directly, because the
 * board shows only a player's best score and would hide duplicates.
 */
using Microsoft.Data.Sqlite;
using Shamble.Leaderboard.Stores;
using Shamble.Platform.Services;

namespace Shamble.Leaderboard.Tests;

/// <summary>The game and the server's own program on loopback, as a player runs them.</summary>
public sealed class LoopbackTests : IDisposable
{
    private readonly string _boardFolder = Directory.CreateTempSubdirectory("shamble-board-").FullName;
    private readonly string _gameFolder = Directory.CreateTempSubdirectory("shamble-game-").FullName;

    public void Dispose()
    {
        Directory.Delete(_boardFolder, recursive: true);
        Directory.Delete(_gameFolder, recursive: true);
    }

    [Fact]
    public void Scores_reported_while_the_server_was_killed_reach_it_once_when_it_is_back_after_the_game_restarted()
    {
        // The port is fixed up front so that the restarted server answers at the address the game
        // already uses.
        int port = ServerProcess.FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        string[] args = ["--data-dir", _boardFolder];
        string player;
        var server = ServerProcess.Start(args, port);
        using (var game = new TestGame(_gameFolder, address))
        {
            Assert.True(game.Report(10));
            player = game.Services.LocalUserId;
            server.Dispose();
            Assert.False(game.Report(30));
            Assert.False(game.Report(20));
            // The queue keeps the order of reporting, 30 before 20, not the order of size.
            Assert.Equal([30L, 20], game.Services.Outbox.Select(p => p.Score));
        }

        // The game is disposed before the server, and both are gone before the file is read below.
        using (server = ServerProcess.Start(args, port))
        using (var game = new TestGame(_gameFolder, address))
        {
            Assert.Equal(player, game.Services.LocalUserId);
            game.StepUntil(() => game.Services.Outbox.Count == 0);
            var top = game.Load(new RankRange(1, 10));
            Assert.Equal([(player, 30L)], top.Scores.Select(e => (e.UserId, e.Value)));
        }

        // A score delivered twice would appear twice here.
        Assert.Equal([10L, 20, 30], RecordedScores(player));
    }

    /// <summary>Every report the server's file holds for the player, in score order.</summary>
    private long[] RecordedScores(string player)
    {
        var path = Path.Combine(_boardFolder, SqliteLeaderboardStore.FileName);
        // Read-only mode never creates a missing file, and without pooling the file is closed on
        // dispose, so the folder can be deleted afterwards.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT score FROM submissions WHERE player_id = $player ORDER BY score";
        command.Parameters.AddWithValue("$player", player);
        var scores = new List<long>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
            scores.Add(reader.GetInt64(0));
        return [.. scores];
    }
}
