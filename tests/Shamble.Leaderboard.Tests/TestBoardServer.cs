/*
 * Runs the leaderboard server in memory so that tests can send it HTTP requests without a network
 * port. StartAsync makes a temporary folder, builds the server with the test host, a manual clock
 * and a log that keeps its lines, and starts it. Tests then register a player, submit with the
 * token from that Registration and read boards as JSON, while Clock sets the time and Log shows
 * what was logged. Dispose it when done, as that stops the server, closes the store and deletes
 * the folder.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.TestHost;

namespace Shamble.Leaderboard.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// Time stands still until a test sets this. GetUtcNow is the one member overridden, so timers
    /// and timestamps taken from this provider still follow real time.
    /// </summary>
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>The leaderboard server in the framework's in-process test host, on SQLite in a folder of its own, with every log line kept.</summary>
public sealed class TestBoardServer : IAsyncDisposable
{
    public const string Board = "SHAMBLEHORDETOP1";

    private readonly WebApplication _app;
    private readonly string _folder;

    private TestBoardServer(WebApplication app, string folder, ManualClock clock, ConcurrentQueue<string> log)
    {
        _app = app;
        _folder = folder;
        Clock = clock;
        Log = log;
        Client = app.GetTestClient();
    }

    public HttpClient Client { get; }

    /// <summary>The address the test host answers on, for clients built on <see cref="CreateHandler"/>.</summary>
    public static Uri Address { get; } = new("http://localhost/");

    /// <summary>A handler that sends straight into the test host.</summary>
    public HttpMessageHandler CreateHandler() => _app.GetTestServer().CreateHandler();

    public ManualClock Clock { get; }

    /// <summary>Every message the server logged, formatted.</summary>
    public ConcurrentQueue<string> Log { get; }

    /// <summary>A server configured with <paramref name="args"/> (for example "--Leaderboard:TokenRequestsPerMinute=3").</summary>
    public static async Task<TestBoardServer> StartAsync(params string[] args)
    {
        string folder = Directory.CreateTempSubdirectory("shamble-board-").FullName;
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 12, 12, 0, 0, TimeSpan.Zero));
        var log = new ConcurrentQueue<string>();
        var app = await LeaderboardServer.CreateAsync([.. args, "--data-dir", folder], builder =>
        {
            builder.WebHost.UseTestServer();
            builder.Services.AddSingleton<TimeProvider>(clock);
            // Comes before AddProvider, as it would otherwise remove the keeping logger as well.
            builder.Logging.ClearProviders();
            builder.Logging.SetMinimumLevel(LogLevel.Trace);
            // A rule for a category beats the general minimum level, so the framework's own
            // messages are kept down to Trace.
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Trace);
            builder.Logging.AddProvider(new KeepingLoggerProvider(log));
        });
        await app.StartAsync();
        return new TestBoardServer(app, folder, clock, log);
    }

    /// <summary>
    /// Throws unless the server accepts the name; a test of a refused registration has to post
    /// through Client itself.
    /// </summary>
    public async Task<Registration> RegisterAsync(string name)
    {
        using var answer = await Client.PostAsJsonAsync("/v1/players", new { name });
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<Registration>(JsonSerializerOptions.Web))!;
    }

    /// <summary>
    /// Sends the body exactly as given, so malformed JSON can be tried, and returns the answer
    /// unchecked for the caller to judge. A null token leaves out the Authorization header, and a
    /// null key gets a random one, which makes the report a new one.
    /// </summary>
    public Task<HttpResponseMessage> SubmitAsync(string? token, string body, string? key = null, string board = Board)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/boards/{board}/scores")
        {
            Content = new StringContent(body, new MediaTypeHeaderValue("application/json")),
        };
        if (token != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        request.Headers.Add("Idempotency-Key", key ?? Guid.NewGuid().ToString("N"));
        return Client.SendAsync(request);
    }

    /// <summary>
    /// With two dollar signs a single brace is plain text and double braces insert the value, so a
    /// score of 40 sends {"score":40}.
    /// </summary>
    public async Task<HttpResponseMessage> SubmitScoreAsync(Registration player, long score, string? key = null) =>
        await SubmitAsync(player.Token, $$"""{"score":{{score}}}""", key);

    public async Task<JsonElement> GetJsonAsync(string path)
    {
        using var answer = await Client.GetAsync(path);
        answer.EnsureSuccessStatusCode();
        return await answer.Content.ReadFromJsonAsync<JsonElement>();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // Fetched first because services can't be resolved once the app is disposed. The store is
        // closed after the server has stopped using it and before its folder is deleted, since an
        // open file can block the deletion.
        var store = _app.Services.GetRequiredService<Stores.ILeaderboardStore>();
        await _app.StopAsync();
        await _app.DisposeAsync();
        await store.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    private sealed class KeepingLoggerProvider(ConcurrentQueue<string> log) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new KeepingLogger(categoryName, log);

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Log calls may come from several threads at once, hence the concurrent queue shared with the
    /// tests.
    /// </summary>
    private sealed class KeepingLogger(string category, ConcurrentQueue<string> log) : ILogger
    {
        /// <summary>
        /// Scopes are not kept; null is a permitted answer here.
        /// </summary>
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Filtering is left to the rules set in StartAsync.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Writes category, message and exception on one entry; without an exception the entry ends
        /// in a space.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            log.Enqueue($"{category}: {formatter(state, exception)} {exception}");
    }
}
