using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Shamble.Platform.Services;

/// <summary>How a call to the leaderboard server ended.</summary>
public enum CallOutcome
{
    /// <summary>The server did what was asked.</summary>
    Done,

    /// <summary>The server refused the request as it stands (bad input, no such board): sending it again will not help.</summary>
    Refused,

    /// <summary>The server does not know the player's token.</summary>
    Unauthorized,

    /// <summary>No answer, a timeout, an overloaded or failing server: worth trying again later.</summary>
    Unreachable,
}

/// <summary>A player as the server registered them; <see cref="Token"/> is their secret.</summary>
public sealed record ServerPlayer(string Id, string Name, string Token);

/// <summary>
/// The leaderboard server's routes as calls. Each call has its own time limit; a call that gets
/// no answer is tried again after a short, growing pause, a few times. Safe to use from any
/// thread; nothing here touches the game's world. Tokens go only into the Authorization header.
/// </summary>
public sealed class LeaderboardClient : IDisposable
{
    private readonly HttpClient _http;
    private readonly LeaderboardClientOptions _options;

    public LeaderboardClient(Uri server, LeaderboardClientOptions? options = null, HttpMessageHandler? handler = null)
    {
        _options = options ?? new LeaderboardClientOptions();
        // Connections are renewed now and then, so a server that moved to another address is found again.
        _http = handler == null
            ? new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), ConnectTimeout = _options.CallTimeout })
            : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = server;
        _http.Timeout = Timeout.InfiniteTimeSpan;
    }

    public Uri Server => _http.BaseAddress!;

    public async Task<(CallOutcome Outcome, ServerPlayer? Player)> RegisterAsync(string name, CancellationToken cancel)
    {
        var (outcome, body) = await CallAsync(() => new HttpRequestMessage(HttpMethod.Post, "v1/players") { Content = JsonContent.Create(new { name }) }, cancel);
        if (outcome != CallOutcome.Done)
            return (outcome, null);
        var player = new ServerPlayer(body.GetProperty("id").GetString()!, body.GetProperty("name").GetString()!, body.GetProperty("token").GetString()!);
        return (outcome, player);
    }

    /// <summary>Reports a score; sending the same <paramref name="key"/> again is harmless (the server counts it once).</summary>
    public async Task<CallOutcome> SubmitAsync(string boardId, string token, long score, string key, CancellationToken cancel)
    {
        var (outcome, _) = await CallAsync(() =>
        {
            var request = new HttpRequestMessage(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(boardId)}/scores") { Content = JsonContent.Create(new { score }) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            request.Headers.Add("Idempotency-Key", key);
            return request;
        }, cancel);
        return outcome;
    }

    /// <summary>The entries of ranks <paramref name="range"/> and how many players the period has.</summary>
    public async Task<(CallOutcome Outcome, IReadOnlyList<LeaderboardEntry> Scores, int Total)> GetRangeAsync(string boardId, TimeScope scope, RankRange range, CancellationToken cancel)
    {
        int count = Math.Min(range.Count, LeaderboardClientOptions.MaxPageSize);
        string path = string.Create(CultureInfo.InvariantCulture, $"v1/boards/{Uri.EscapeDataString(boardId)}/scores?scope={ScopeName(scope)}&from={range.From}&count={count}");
        var (outcome, body) = await CallAsync(() => new HttpRequestMessage(HttpMethod.Get, path), cancel);
        if (outcome != CallOutcome.Done)
            return (outcome, [], 0);
        var scores = new List<LeaderboardEntry>();
        foreach (var row in body.GetProperty("scores").EnumerateArray())
            scores.Add(Entry(row));
        return (outcome, scores, ClampedInt(body.GetProperty("total").GetInt64()));
    }

    /// <summary>One player's entry; <see cref="CallOutcome.Done"/> with null when they have no score in the period.</summary>
    public async Task<(CallOutcome Outcome, LeaderboardEntry? Entry)> GetPlayerAsync(string boardId, string playerId, TimeScope scope, CancellationToken cancel)
    {
        string path = $"v1/boards/{Uri.EscapeDataString(boardId)}/players/{Uri.EscapeDataString(playerId)}?scope={ScopeName(scope)}";
        var (outcome, body) = await CallAsync(() => new HttpRequestMessage(HttpMethod.Get, path), cancel, notFoundIsAnswer: true);
        if (outcome != CallOutcome.Done || body.ValueKind != JsonValueKind.Object)
            return (outcome, null);
        return (outcome, Entry(body));
    }

    /// <summary>The names of those players the server knows; ids that cannot be the server's are not asked for.</summary>
    public async Task<(CallOutcome Outcome, IReadOnlyList<PlayerProfile> Profiles)> GetNamesAsync(IReadOnlyList<string> ids, CancellationToken cancel)
    {
        var asked = ids.Where(IsServerPlayerId).Distinct().ToList();
        var profiles = new List<PlayerProfile>();
        for (int start = 0; start < asked.Count; start += LeaderboardClientOptions.MaxPageSize)
        {
            string list = string.Join(",", asked.Skip(start).Take(LeaderboardClientOptions.MaxPageSize));
            var (outcome, body) = await CallAsync(() => new HttpRequestMessage(HttpMethod.Get, "v1/players?ids=" + list), cancel);
            if (outcome != CallOutcome.Done)
                return (outcome, []);
            foreach (var player in body.GetProperty("players").EnumerateArray())
                profiles.Add(new PlayerProfile(player.GetProperty("id").GetString()!, player.GetProperty("name").GetString()!));
        }
        return (CallOutcome.Done, profiles);
    }

    /// <summary>The form of the server's player ids: 16 lower-case hex digits.</summary>
    public static bool IsServerPlayerId(string? id) => id is { Length: 16 } && id.All(char.IsAsciiHexDigitLower);

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Sends the request made by <paramref name="make"/> (a fresh one for each try) until it is
    /// answered or the tries are spent. Only failures to get an answer (and 429, 5xx) are tried again.
    /// </summary>
    private async Task<(CallOutcome Outcome, JsonElement Body)> CallAsync(Func<HttpRequestMessage> make, CancellationToken cancel, bool notFoundIsAnswer = false)
    {
        var pause = _options.FirstRetryPause;
        for (int attempt = 1; ; attempt++)
        {
            var outcome = CallOutcome.Unreachable;
            using (var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel))
            {
                limit.CancelAfter(_options.CallTimeout);
                try
                {
                    using var request = make();
                    using var answer = await _http.SendAsync(request, limit.Token);
                    if (answer.IsSuccessStatusCode)
                        return (CallOutcome.Done, await answer.Content.ReadFromJsonAsync<JsonElement>(limit.Token));
                    if (notFoundIsAnswer && answer.StatusCode == HttpStatusCode.NotFound)
                        return (CallOutcome.Done, default);
                    outcome = answer.StatusCode switch
                    {
                        HttpStatusCode.Unauthorized => CallOutcome.Unauthorized,
                        HttpStatusCode.TooManyRequests or HttpStatusCode.RequestTimeout => CallOutcome.Unreachable,
                        >= HttpStatusCode.InternalServerError => CallOutcome.Unreachable,
                        _ => CallOutcome.Refused,
                    };
                }
                catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
                {
                    // This try's time limit ran out.
                }
                catch (Exception e) when (e is HttpRequestException or JsonException or IOException or KeyNotFoundException or InvalidOperationException)
                {
                    // No answer, or an answer that is not the server's.
                }
            }
            if (outcome != CallOutcome.Unreachable || attempt >= _options.Tries)
                return (outcome, default);
            await Task.Delay(pause, cancel);
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, _options.MaxRetryPause.Ticks));
        }
    }

    private static LeaderboardEntry Entry(JsonElement row) => new(
        row.GetProperty("playerId").GetString()!,
        row.GetProperty("score").GetInt64(),
        ClampedInt(row.GetProperty("rank").GetInt64()),
        row.GetProperty("date").GetDateTimeOffset());

    private static int ClampedInt(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    private static string ScopeName(TimeScope scope) => scope switch
    {
        TimeScope.Today => "today",
        TimeScope.Week => "week",
        _ => "all",
    };
}

/// <summary>Time limits and retries of the leaderboard client.</summary>
public sealed record LeaderboardClientOptions
{
    /// <summary>The most rows the server gives in one page.</summary>
    public const int MaxPageSize = 100;

    /// <summary>How long one try of a call may take.</summary>
    public TimeSpan CallTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Tries of one call before it counts as unreachable.</summary>
    public int Tries { get; init; } = 3;

    /// <summary>The pause after the first failed try; each later pause doubles, up to <see cref="MaxRetryPause"/>.</summary>
    public TimeSpan FirstRetryPause { get; init; } = TimeSpan.FromMilliseconds(500);

    public TimeSpan MaxRetryPause { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>The pause before the outbox tries again after a round of failed tries; doubles up to <see cref="MaxOutboxPause"/>.</summary>
    public TimeSpan FirstOutboxPause { get; init; } = TimeSpan.FromSeconds(5);

    public TimeSpan MaxOutboxPause { get; init; } = TimeSpan.FromMinutes(5);
}
