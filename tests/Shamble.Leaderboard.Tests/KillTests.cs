/*
 * Proves that a score answered with 201 survives a sudden kill, once with the SQLite store and
 * once with Redis. LoadUntilKilled registers players, lets parallel senders report scores, strikes
 * in the middle and returns the tokens and acknowledged reports. The test then starts a new server
 * with the same arguments, so it opens the same data, and AssertAllKept resends each report and
 * compares the players' best scores.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Shamble.Leaderboard.Tests;

/// <summary>The server as a process of its own on loopback, killed with SIGKILL in the middle of a load.</summary>
public sealed class KillTests
{
    private const string Board = TestBoardServer.Board;
    private const int Players = 20;
    private const int Senders = 40;
    /// <summary>
    /// The kill waits for this many acknowledged reports, so there is enough to lose and the
    /// senders are still busy when it strikes.
    /// </summary>
    private const int AcknowledgedBeforeKill = 300;

    [Fact]
    public async Task A_server_on_sqlite_killed_during_the_load_keeps_every_acknowledged_score()
    {
        string folder = Directory.CreateTempSubdirectory("shamble-kill-").FullName;
        try
        {
            string[] args = ["--data-dir", folder];
            var (players, acknowledged) = await LoadUntilKilled(args, kill: server => server.Kill());
            // Declared inside the try block, so this process is ended before the finally block
            // deletes the folder it writes to.
            using var restarted = ServerProcess.Start(args);
            await AssertAllKept(restarted, players, acknowledged);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Redis_killed_during_the_load_keeps_every_acknowledged_score_in_its_append_only_file()
    {
        using var redis = RedisServer.TryStart();
        if (redis == null)
            Assert.Skip("redis-server is not installed (.ci/run installs it).");
        string[] args = ["--store", redis.Address];
        // Redis goes first, so for a moment the server runs without its store. A score it
        // acknowledged in that gap would show up as missing later.
        var (players, acknowledged) = await LoadUntilKilled(args, kill: server =>
        {
            redis.Kill();
            server.Kill();
        });
        // The store must be back before the server starts, and at the same address, because args
        // still names it.
        redis.Start();
        using var restarted = ServerProcess.Start(args);
        await AssertAllKept(restarted, players, acknowledged);
    }

    /// <summary>Registers players, then many senders report scores until <paramref name="kill"/> has struck; gives every report the server acknowledged.</summary>
    private static async Task<(Dictionary<string, string> Tokens, ConcurrentBag<(string Player, long Score, string Key)> Acknowledged)> LoadUntilKilled(string[] args, Action<ServerProcess> kill)
    {
        using var server = ServerProcess.Start(args);
        using var http = server.Client();
        var tokens = new Dictionary<string, string>();
        for (int i = 0; i < Players; i++)
        {
            using var answer = await http.PostAsJsonAsync("v1/players", new { name = $"Load {i}" });
            var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
            tokens[body.GetProperty("id").GetString()!] = body.GetProperty("token").GetString()!;
        }
        var ids = tokens.Keys.ToArray();
        var acknowledged = new ConcurrentBag<(string, long, string)>();
        int killed = 0;
        var senders = Enumerable.Range(0, Senders).Select(sender => Task.Run(async () =>
        {
            for (int n = 0; ; n++)
            {
                // With 20 players, senders 0 and 20 both begin with player 0, so different senders
                // report for the same player at the same time.
                string player = ids[(sender + n) % ids.Length];
                // Keeps scores distinct while n stays below 100,000: sender 3 at n = 7 reports
                // 300007 under the key s3-7.
                long score = sender * 100_000L + n;
                string key = $"s{sender}-{n}";
                try
                {
                    using var answer = await Submit(http, tokens[player], score, key);
                    // Only a report whose answer arrived counts. One the server stored without
                    // managing to answer is left out, as nothing was promised for it.
                    if (answer.StatusCode == HttpStatusCode.Created)
                        acknowledged.Add((player, score, key));
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    // A failure before the kill is skipped and the sender goes on with its next
                    // report. After the kill a failure is the only way out of the endless loop.
                    if (Volatile.Read(ref killed) == 1)
                        return;
                }
            }
        })).ToArray();

        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (acknowledged.Count < AcknowledgedBeforeKill && DateTime.UtcNow < deadline)
            await Task.Delay(5);
        // Raised before the kill, so a request that the kill breaks already finds the flag set and
        // its sender stops.
        Volatile.Write(ref killed, 1);
        kill(server);
        // Once the senders have ended, nothing adds to the bag any more and it can be counted and
        // returned.
        await Task.WhenAll(senders);
        Assert.True(acknowledged.Count >= AcknowledgedBeforeKill, $"only {acknowledged.Count} reports were acknowledged before the kill");
        return (tokens, acknowledged);
    }

    /// <summary>Each acknowledged report, sent again with its key, is answered as already recorded with its score; each player's best is at least their highest acknowledged score.</summary>
    private static async Task AssertAllKept(ServerProcess server, Dictionary<string, string> tokens, ConcurrentBag<(string Player, long Score, string Key)> acknowledged)
    {
        using var http = server.Client();
        var missing = new ConcurrentBag<string>();
        await Parallel.ForEachAsync(acknowledged, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (report, _) =>
        {
            // One point is added on purpose. If s3-7 was kept with 300007, resending it with
            // 300008 must give 200 and 300007; a lost report would be created anew.
            using var answer = await Submit(http, tokens[report.Player], report.Score + 1, report.Key);
            var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
            if (answer.StatusCode != HttpStatusCode.OK || body.GetProperty("score").GetInt64() != report.Score)
                missing.Add($"{report.Key}: {answer.StatusCode}");
        });
        Assert.Empty(missing);

        foreach (var best in acknowledged.GroupBy(a => a.Player, a => a.Score))
        {
            using var answer = await http.GetAsync($"v1/boards/{Board}/players/{best.Key}");
            // A report the server recorded but could not answer before the kill may stand higher.
            long kept = (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("score").GetInt64();
            Assert.True(kept >= best.Max(), $"{best.Key}: best {kept}, acknowledged {best.Max()}");
        }
    }

    private static Task<HttpResponseMessage> Submit(HttpClient http, string token, long score, string key)
    {
        // A request message can be sent only once, so each call builds its own.
        var request = new HttpRequestMessage(HttpMethod.Post, $"v1/boards/{Board}/scores")
        {
            Content = new StringContent($$"""{"score":{{score}}}""", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        request.Headers.Add("Idempotency-Key", key);
        return http.SendAsync(request);
    }
}
