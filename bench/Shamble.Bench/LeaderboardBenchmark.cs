using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Shamble.Leaderboard;
using Shamble.Leaderboard.Stores;
using Shamble.Leaderboard.Testing;

namespace Shamble.Bench;

/// <summary>
/// The leaderboard server under load on loopback, once on SQLite and once on Redis: 100,000
/// registered players, each with a first score on the board, 200 clients at once submitting 20,000 scores between them and reading
/// the top 100 after every tenth, then a check that every acknowledged score is still there.
/// Redis is the run's (SHAMBLE_TEST_REDIS) or one started here; without redis-server its lines say so.
/// </summary>
internal static class LeaderboardBenchmark
{
    private const int Players = 100_000;
    private const int Clients = 200;
    private const int Submissions = 20_000;
    private const int ReadEvery = 10;
    private const string Board = "SHAMBLEHORDETOP1";

    public static int Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<int> RunAsync()
    {
        long lost = 0;
        string folder = Directory.CreateTempSubdirectory("shamble-bench-board-").FullName;
        try
        {
            lost += await RunOn("sqlite", ["--store", "sqlite", "--data-dir", folder]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        using var own = RedisServer.GivenAddress() == null ? RedisServer.TryStart() : null;
        string? redis = RedisServer.GivenAddress() ?? own?.Address;
        if (redis == null)
        {
            Console.WriteLine("leaderboard-submit-per-s-redis: skipped (no redis-server on this machine)");
            Console.WriteLine("leaderboard-top100-p99-ms-redis: skipped");
        }
        else
        {
            lost += await RunOn("redis", ["--store", redis, "--Leaderboard:RedisKeyPrefix", $"bench-{Guid.NewGuid():N}:"]);
        }
        Console.WriteLine($"leaderboard-lost: {lost}");
        return lost == 0 ? 0 : 1;
    }

    /// <summary>One store's run; gives the number of acknowledged scores missing afterwards.</summary>
    private static async Task<long> RunOn(string name, string[] storeArgs)
    {
        string[] args =
        [
            .. storeArgs, "--urls", "http://127.0.0.1:0",
            // Every client comes from the one loopback address and a few players report often.
            "--Leaderboard:AddressRequestsPerMinute=100000000", "--Leaderboard:TokenRequestsPerMinute=100000",
        ];
        var app = await LeaderboardServer.CreateAsync(args, builder => builder.Logging.SetMinimumLevel(LogLevel.Warning));
        var store = app.Services.GetRequiredService<ILeaderboardStore>();
        var tokens = await Register(store);
        await app.StartAsync();
        var server = new Uri(app.Urls.First());

        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromSeconds(60),
        };
        var acknowledged = new ConcurrentBag<Submission>();
        var readTimes = new ConcurrentBag<double>();
        int next = -1, failures = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            var random = new Random(client);
            int sent = 0;
            for (int n; (n = Interlocked.Increment(ref next)) < Submissions;)
            {
                int player = random.Next(Players);
                long score = random.Next(1, 1_000_000);
                string key = $"bench-{n}";
                using var request = new HttpRequestMessage(HttpMethod.Post, $"v1/boards/{Board}/scores")
                {
                    Content = new StringContent($$"""{"score":{{score}}}""", Encoding.UTF8, "application/json"),
                };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[player]);
                request.Headers.Add("Idempotency-Key", key);
                using (var answer = await http.SendAsync(request))
                {
                    if (answer.StatusCode == HttpStatusCode.Created)
                        acknowledged.Add(new Submission(PlayerId(player), score, DateTimeOffset.UtcNow, key));
                    else
                        Interlocked.Increment(ref failures);
                }
                if (++sent % ReadEvery == 0)
                {
                    long start = Stopwatch.GetTimestamp();
                    using var top = await http.GetAsync($"v1/boards/{Board}/scores?scope=all&from=1&count=100");
                    await top.Content.ReadAsByteArrayAsync();
                    if (top.IsSuccessStatusCode)
                        readTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    else
                        Interlocked.Increment(ref failures);
                }
            }
        })));
        double seconds = clock.Elapsed.TotalSeconds;
        await app.StopAsync();

        // Every acknowledged report must still be known: sent again with its key, it is a duplicate.
        var again = await store.SubmitAsync([.. acknowledged]);
        long lost = again.Count(outcome => !outcome.Duplicate);
        await app.DisposeAsync();
        await store.DisposeAsync();

        var reads = readTimes.ToArray();
        Array.Sort(reads);
        double p99 = reads.Length == 0 ? double.NaN : reads[Math.Min(reads.Length - 1, (int)Math.Ceiling(reads.Length * 0.99) - 1)];
        Console.WriteLine($"{name}: {Players} players, {Clients} clients, {acknowledged.Count} scores acknowledged and {reads.Length} top-100 reads in {Measure.Format(seconds)} s, {failures} failed requests");
        Console.WriteLine($"leaderboard-submit-per-s-{name}: {Measure.Format(Math.Round(acknowledged.Count / seconds))}");
        Console.WriteLine($"leaderboard-top100-p99-ms-{name}: {Measure.Format(p99)}");
        return lost;
    }

    /// <summary>Registers the players straight in the store, in large batches; gives their tokens by index.</summary>
    private static async Task<string[]> Register(ILeaderboardStore store)
    {
        var tokens = new string[Players];
        var created = DateTimeOffset.UtcNow;
        const int batch = 5_000;
        for (int start = 0; start < Players; start += batch)
        {
            var players = new List<NewPlayer>(batch);
            for (int i = start; i < Math.Min(Players, start + batch); i++)
            {
                tokens[i] = Credentials.NewToken();
                players.Add(new NewPlayer(PlayerId(i), $"Bench {i}", Credentials.Hash(tokens[i]), created));
            }
            await store.AddPlayersAsync(players);
            // Everyone is on the board already, so ranks are counted among them all.
            await store.SubmitAsync([.. players.Select((p, i) => new Submission(p.Id, (start + i) % 1000, created, "first"))]);
        }
        return tokens;
    }

    private static string PlayerId(int index) => index.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
