/*
 * Maps the leaderboard's HTTP routes and turns requests into store calls with JSON answers. Map
 * ties paths to the private handlers, and the board routes first compare the board in the path
 * with options.BoardId. Handlers check their input through InputRules, Credentials and Periods,
 * and the first failed check ends the request with an error answer. Both POST handlers read their
 * body through ReadBody, which hands back either a JSON object or a finished failure to return as
 * it is. No state is kept here between requests: it lives in the store, and the current time comes
 * from the injected TimeProvider.
 */
using System.Text.Json;
using Shamble.Leaderboard.Stores;

namespace Shamble.Leaderboard;

/// <summary>
/// The server's routes; nothing else answers.
/// <list type="bullet">
/// <item>GET /health</item>
/// <item>POST /v1/players {"name"}: registers a player; answers their id and secret token (shown only this once).</item>
/// <item>GET /v1/players?ids=ID,ID: the names of those players.</item>
/// <item>POST /v1/boards/BOARD/scores {"score"}: reports a score; "Authorization: Bearer TOKEN" and "Idempotency-Key: KEY".</item>
/// <item>GET /v1/boards/BOARD/scores?scope=all|week|today&amp;from=1&amp;count=10: bests by rank.</item>
/// <item>GET /v1/boards/BOARD/players/ID?scope=...: one player's best and rank.</item>
/// </list>
/// </summary>
public static class LeaderboardApi
{
    public static void Map(WebApplication app, LeaderboardOptions options)
    {
        app.MapGet("/health", Health);
        // Registration asks for no token, since the caller has none yet; the rate limit policy is
        // what bounds how often it can be called.
        app.MapPost("/v1/players", Register).RequireRateLimiting(LeaderboardServer.RegisterPolicy);
        app.MapGet("/v1/players", Names);
        // The board is compared before the token or body is looked at, so an unknown board answers
        // 404 even to a caller without a token. The comparison is case-sensitive.
        app.MapPost("/v1/boards/{board}/scores", (HttpContext context, string board, ILeaderboardStore store, TimeProvider time) =>
            board == options.BoardId ? Submit(context, store, time, options) : Task.FromResult(NoSuchBoard()));
        app.MapGet("/v1/boards/{board}/scores", (HttpContext context, string board, ILeaderboardStore store, TimeProvider time) =>
            board == options.BoardId ? Range(context, store, time) : Task.FromResult(NoSuchBoard()));
        app.MapGet("/v1/boards/{board}/players/{id}", (HttpContext context, string board, string id, ILeaderboardStore store, TimeProvider time) =>
            board == options.BoardId ? Player(context, id, store, time) : Task.FromResult(NoSuchBoard()));
    }

    private static async Task<IResult> Health(ILeaderboardStore store, CancellationToken cancel)
    {
        try
        {
            await store.CheckAsync(cancel);
            return Results.Ok(new { status = "ok" });
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A failing store becomes a 503 instead of an unhandled exception. Cancellation is let
            // through by the filter, since an abandoned request says nothing about the store.
            return Results.Json(new { status = "store unreachable" }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static async Task<IResult> Register(HttpContext context, ILeaderboardStore store, TimeProvider time, LeaderboardOptions options)
    {
        var (body, failure) = await ReadBody(context, options);
        if (failure != null)
            return failure;
        // A missing name or one that is not a string becomes null, which CheckName refuses like an
        // empty one. Past that check the name cannot be null, hence the name! below.
        string? name = body.TryGetProperty("name", out var nameElement) && nameElement.ValueKind == JsonValueKind.String ? nameElement.GetString() : null;
        if (InputRules.CheckName(name) is { } problem)
            return BadRequest(problem);
        // Allows four tries in total: duplicates on attempts 0, 1 and 2 loop round for a fresh id
        // and token, while one on attempt 3 fails the filter and propagates.
        for (int attempt = 0; ; attempt++)
        {
            string id = Credentials.NewPlayerId();
            string token = Credentials.NewToken();
            try
            {
                // The store receives the token's hash; the plain token goes out in the 201 answer
                // below and cannot be rebuilt from the hash later.
                await store.AddPlayersAsync([new NewPlayer(id, name!, Credentials.Hash(token), time.GetUtcNow())], context.RequestAborted);
                return Results.Json(new Registration(id, name!, token), statusCode: StatusCodes.Status201Created);
            }
            catch (DuplicatePlayerException) when (attempt < 3)
            {
                // A random id met an existing one; draw again.
            }
        }
    }

    private static async Task<IResult> Names(HttpContext context, ILeaderboardStore store)
    {
        // Repeated ids parameters are joined with commas by the conversion to string, so
        // ids=A&ids=B reads the same as ids=A,B.
        string? text = context.Request.Query["ids"];
        if (string.IsNullOrEmpty(text))
            return BadRequest("ids must list player ids separated by commas.");
        // Duplicates are dropped before counting, so the limit applies to distinct ids: "A, A,,B"
        // counts as two. A lone "," passes the empty test above but leaves no ids, which the
        // length check catches.
        var ids = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct().ToArray();
        if (ids.Length == 0 || ids.Length > InputRules.MaxIdsPerRequest)
            return BadRequest($"ids must list 1 to {InputRules.MaxIdsPerRequest} player ids.");
        if (!ids.All(InputRules.IsPlayerId))
            return BadRequest("each id must be a player id (16 hex digits).");
        var names = await store.GetNamesAsync(ids, context.RequestAborted);
        return Results.Ok(new { players = names.Select(n => new { id = n.Id, name = n.Name }) });
    }

    private static async Task<IResult> Submit(HttpContext context, ILeaderboardStore store, TimeProvider time, LeaderboardOptions options)
    {
        // The token is settled before the key and body, so a caller without a valid one gets 401
        // and the body is not read. The player comes from the token alone; nothing in the path or
        // body can choose whose score is recorded.
        var token = Credentials.BearerToken(context.Request.Headers.Authorization);
        string? player = token == null ? null : await store.FindPlayerByTokenAsync(Credentials.Hash(token), context.RequestAborted);
        if (player == null)
        {
            context.Response.Headers.WWWAuthenticate = "Bearer";
            return Results.Json(new ErrorAnswer(token == null ? "a player token is required (Authorization: Bearer TOKEN)." : "the player token is not known."), statusCode: StatusCodes.Status401Unauthorized);
        }
        // A repeated header is joined with a comma, which CheckIdempotencyKey refuses, so two keys
        // cannot pass as one.
        string? key = context.Request.Headers["Idempotency-Key"];
        if (InputRules.CheckIdempotencyKey(key) is { } keyProblem)
            return BadRequest(keyProblem);
        var (body, failure) = await ReadBody(context, options);
        if (failure != null)
            return failure;
        if (!body.TryGetProperty("score", out var scoreElement))
            return BadRequest("score is required.");
        // 0 and 1,000,000,000 pass; -1, 1.5 and a quoted "12" are refused.
        if (InputRules.CheckScore(scoreElement, out long score) is { } problem)
            return BadRequest(problem);
        // The store takes batches; one submission goes in, so its outcome is the first element.
        var outcome = (await store.SubmitAsync([new Submission(player, score, time.GetUtcNow(), key!)], context.RequestAborted))[0];
        // The status tells a retrying client what happened: 201 for a newly accepted report, 200
        // for a duplicate. The score answered is the one in the store's outcome, not the one just
        // sent.
        return Results.Json(new SubmitAnswer(outcome.Score, outcome.Duplicate), statusCode: outcome.Duplicate ? StatusCodes.Status200OK : StatusCodes.Status201Created);
    }

    private static async Task<IResult> Range(HttpContext context, ILeaderboardStore store, TimeProvider time)
    {
        var query = context.Request.Query;
        if (!Periods.TryParseScope(query["scope"], out var scope))
            return BadRequest("scope must be all, week or today.");
        // Missing parameters fall back to from 1 and count 10.
        if (InputRules.CheckPage(query["from"], query["count"], out int from, out int count) is { } problem)
            return BadRequest(problem);
        // Worked out once, so the page and the total refer to the same period even if the day or
        // week turns during the request.
        string period = Periods.Of(scope, time.GetUtcNow());
        // Both queries are started before either is awaited, so they can overlap. They are
        // separate reads: a score arriving meanwhile may show in one and not the other.
        var scoresAsked = store.GetRangeAsync(period, from, count, context.RequestAborted);
        var totalAsked = store.CountAsync(period, context.RequestAborted);
        var scores = await scoresAsked;
        long total = await totalAsked;
        return Results.Ok(new RangeAnswer(total, [.. scores.Select(ScoreAnswer.Of)]));
    }

    private static async Task<IResult> Player(HttpContext context, string id, ILeaderboardStore store, TimeProvider time)
    {
        if (!Periods.TryParseScope(context.Request.Query["scope"], out var scope))
            return BadRequest("scope must be all, week or today.");
        if (!InputRules.IsPlayerId(id))
            return BadRequest("the id must be a player id (16 hex digits).");
        var entry = await store.GetPlayerAsync(Periods.Of(scope, time.GetUtcNow()), id, context.RequestAborted);
        return entry == null ? Results.Json(new ErrorAnswer("the player has no score in this scope."), statusCode: StatusCodes.Status404NotFound) : Results.Ok(ScoreAnswer.Of(entry));
    }

    /// <summary>The body as one JSON object of at most the allowed size; otherwise the answer to give.</summary>
    private static async Task<(JsonElement Body, IResult? Failure)> ReadBody(HttpContext context, LeaderboardOptions options)
    {
        var request = context.Request;
        // A body sent without a declared length has a null ContentLength, which makes this
        // comparison false; such a body is measured while it is read below.
        if (request.ContentLength > options.MaxBodyBytes)
            return (default, TooLarge(options));
        // Matching the start lets "application/json; charset=utf-8" through.
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (default, Results.Json(new ErrorAnswer("the body must be application/json."), statusCode: StatusCodes.Status415UnsupportedMediaType));
        // The spare byte tells a full body from an oversized one: with a limit of 1000, a
        // 1000-byte body leaves length at 1000 and passes, while a longer one reaches 1001 and is
        // refused without reading the rest.
        var buffer = new byte[options.MaxBodyBytes + 1];
        int length = 0;
        try
        {
            int read;
            // One read may return less than was asked for, so reading goes on until it gives 0 at
            // the end of the body or the buffer is full.
            while (length < buffer.Length && (read = await request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted)) > 0)
                length += read;
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The web server's own size limit can trip during the read; the caller gets the same
            // 413 either way.
            return (default, TooLarge(options));
        }
        if (length > options.MaxBodyBytes)
            return (default, TooLarge(options));
        try
        {
            // An empty body, or nesting deeper than four levels, also throws JsonException and
            // ends as a 400.
            using var document = JsonDocument.Parse(buffer.AsMemory(0, length), new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return (default, BadRequest("the body must be a JSON object."));
            // The document is disposed on return, and its elements are unusable after that; the
            // clone outlives it.
            return (document.RootElement.Clone(), null);
        }
        catch (JsonException)
        {
            return (default, BadRequest("the body is not valid JSON."));
        }
    }

    private static IResult BadRequest(string message) => Results.Json(new ErrorAnswer(message), statusCode: StatusCodes.Status400BadRequest);

    private static IResult TooLarge(LeaderboardOptions options) =>
        Results.Json(new ErrorAnswer($"the body must be at most {options.MaxBodyBytes} bytes."), statusCode: StatusCodes.Status413PayloadTooLarge);

    private static IResult NoSuchBoard() => Results.Json(new ErrorAnswer("this server keeps no such board."), statusCode: StatusCodes.Status404NotFound);
}

/// <summary>
/// The one answer that carries the plain token.
/// </summary>
public sealed record Registration(string Id, string Name, string Token);

public sealed record SubmitAnswer(long Score, bool Duplicate);

public sealed record ScoreAnswer(string PlayerId, long Score, long Rank, DateTimeOffset Date)
{
    public static ScoreAnswer Of(RankedScore entry) => new(entry.PlayerId, entry.Score, entry.Rank, entry.At);
}

/// <summary>
/// Total is the count for the whole period, not the page: with 250 counted and count=10, Total is
/// 250 beside at most ten scores.
/// </summary>
public sealed record RangeAnswer(long Total, IReadOnlyList<ScoreAnswer> Scores);
