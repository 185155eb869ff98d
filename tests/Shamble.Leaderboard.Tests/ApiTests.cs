/*
 * Checks the leaderboard's HTTP interface from the outside: status codes, JSON answers, input
 * limits, routes, log content and rate limits. Tests talk to a TestBoardServer, either through
 * helpers that register a player and submit scores or through its plain HttpClient when a test
 * needs a malformed request. A typical test registers a player first, because a score is accepted
 * only with the token that registration returns, then submits and reads the board back. The first
 * class shares one setup with default options, while the rate limit tests each start a server with
 * one allowance lowered.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Shamble.Leaderboard.Tests;

public sealed class ApiTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and awaits InitializeAsync
    /// before the test body, so each case gets a server of its own and may count on an empty board.
    /// </summary>
    private TestBoardServer _server = null!;

    public async ValueTask InitializeAsync() => _server = await TestBoardServer.StartAsync();

    public async ValueTask DisposeAsync() => await _server.DisposeAsync();

    private HttpClient Client => _server.Client;

    [Fact]
    public async Task A_registered_player_reports_scores_and_finds_their_rank_and_name()
    {
        var ann = await _server.RegisterAsync("Ann");
        var bob = await _server.RegisterAsync("Бобби");
        Assert.Matches("^[0-9a-f]{16}$", ann.Id);
        Assert.True(ann.Token.Length >= 40);

        Assert.Equal(HttpStatusCode.Created, (await _server.SubmitScoreAsync(ann, 120)).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await _server.SubmitScoreAsync(bob, 300)).StatusCode);

        var top = await _server.GetJsonAsync($"/v1/boards/{TestBoardServer.Board}/scores?scope=all&from=1&count=10");
        Assert.Equal(2, top.GetProperty("total").GetInt64());
        // Reduces each row to id, score and rank, so that one comparison checks the values, the
        // ranks and the highest-first order together.
        var rows = top.GetProperty("scores").EnumerateArray().Select(r => (r.GetProperty("playerId").GetString(), r.GetProperty("score").GetInt64(), r.GetProperty("rank").GetInt64()));
        Assert.Equal([(bob.Id, 300L, 1L), (ann.Id, 120L, 2L)], rows);

        // Both scores were sent moments ago, so the narrower scope still holds both and Ann's 120
        // stays second behind 300.
        var mine = await _server.GetJsonAsync($"/v1/boards/{TestBoardServer.Board}/players/{ann.Id}?scope=today");
        Assert.Equal(2, mine.GetProperty("rank").GetInt64());

        // The third id is well formed but was never registered. The answer must leave it out
        // instead of failing the whole request.
        var names = await _server.GetJsonAsync($"/v1/players?ids={ann.Id},{bob.Id},00000000000000ff");
        // Both sides are sorted before comparing, so the order in which the server lists the names
        // is not part of the check.
        Assert.Equal(new (string?, string?)[] { (ann.Id, "Ann"), (bob.Id, "Бобби") }.Order(),
            names.GetProperty("players").EnumerateArray().Select(p => (p.GetProperty("id").GetString(), p.GetProperty("name").GetString())).Order());
    }

    [Fact]
    public async Task A_report_resent_with_its_key_is_answered_but_counted_once()
    {
        var ann = await _server.RegisterAsync("Ann");
        using var first = await _server.SubmitScoreAsync(ann, 50, "report-1");
        // The same key and score go out again. The first answer is 201 and this one must be 200
        // with duplicate set, which tells a client that its earlier attempt was recorded.
        using var again = await _server.SubmitScoreAsync(ann, 50, "report-1");
        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.True((await again.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("duplicate").GetBoolean());
    }

    public static TheoryData<string?, HttpStatusCode> Tokens => new()
    {
        { null, HttpStatusCode.Unauthorized },
        { "", HttpStatusCode.Unauthorized },
        { "not-a-real-token", HttpStatusCode.Unauthorized },
        { new string('x', 500), HttpStatusCode.Unauthorized },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public async Task A_report_without_a_known_token_is_refused_and_records_nothing(string? token, HttpStatusCode expected)
    {
        await _server.RegisterAsync("Ann");
        using var answer = await _server.SubmitAsync(token, """{"score":10}""");
        Assert.Equal(expected, answer.StatusCode);
        // The status alone would not show that nothing was stored, so the board's total is read
        // back and must still be 0.
        Assert.Equal(0, (await _server.GetJsonAsync($"/v1/boards/{TestBoardServer.Board}/scores")).GetProperty("total").GetInt64());
    }

    /// <summary>
    /// Covers both sides of the range, a number too large for a 64-bit integer, wrong JSON types, a
    /// missing field, a root that is not an object, and JSON that breaks off.
    /// </summary>
    public static TheoryData<string> BadScores => new()
    {
        """{"score":-1}""",
        """{"score":1000000001}""",
        """{"score":99999999999999999999999}""",
        """{"score":"12"}""",
        """{"score":12.5}""",
        """{"score":null}""",
        """{}""",
        """[12]""",
        """{"score":""",
    };

    [Theory]
    [MemberData(nameof(BadScores))]
    public async Task A_bad_score_is_a_400_with_a_reason(string body)
    {
        var ann = await _server.RegisterAsync("Ann");
        using var answer = await _server.SubmitAsync(ann.Token, body);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.False(string.IsNullOrEmpty((await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString()));
    }

    [Fact]
    public async Task The_top_score_allowed_is_taken()
    {
        var ann = await _server.RegisterAsync("Ann");
        // The accepting side of the upper limit. Together with the refused 1000000001 among the
        // bad scores it guards against an off-by-one change.
        using var answer = await _server.SubmitScoreAsync(ann, InputRules.MaxScore);
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
    }

    public static TheoryData<string> BadNames => new()
    {
        """{"name":""}""",
        """{"name":"abcdefghijklmnopqrstuvwxy"}""",
        """{"name":"tab\there"}""",
        """{"name":"bell\u0007"}""",
        """{"name":"zero\u200Bwidth"}""",
        """{"name":" Ann"}""",
        """{"name":"<script>"}""",
        """{"name":42}""",
        """{}""",
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public async Task A_bad_name_is_a_400(string body)
    {
        // Posts the body by hand because RegisterAsync takes a name as a string and could not send
        // a number or leave the field out.
        using var answer = await Client.PostAsync("/v1/players", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    [Theory]
    [InlineData("Ann")]
    [InlineData("Зомби-Кот 2")]
    [InlineData("abcdefghijklmnopqrstuvwx")]
    [InlineData("O'Neil_the.3rd")]
    public async Task Good_names_register(string name) => Assert.Equal(name, (await _server.RegisterAsync(name)).Name);

    /// <summary>
    /// A count of 0 and one of 101 lie just outside the accepted page sizes, and 99999999999 does
    /// not fit in a 32-bit integer. Such values must be refused, not clamped to a default.
    /// </summary>
    [Theory]
    [InlineData("count=0")]
    [InlineData("count=101")]
    [InlineData("count=x")]
    [InlineData("count=-5")]
    [InlineData("from=0")]
    [InlineData("from=99999999999")]
    [InlineData("scope=month")]
    public async Task A_bad_page_is_a_400(string query)
    {
        using var answer = await Client.GetAsync($"/v1/boards/{TestBoardServer.Board}/scores?{query}");
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    [Theory]
    [InlineData("/v1/players?ids=")]
    [InlineData("/v1/players?ids=ZZZ")]
    [InlineData("/v1/boards/SHAMBLEHORDETOP1/players/1;DROP")]
    public async Task Bad_player_ids_are_a_400(string path)
    {
        using var answer = await Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused()
    {
        // The name alone makes the body more than 5000 bytes. It would also break the name rule,
        // so expecting 413 and not 400 shows that the size is judged first.
        var big = new StringContent($$"""{"name":"{{new string('a', 5000)}}"}""", Encoding.UTF8, "application/json");
        using var answer = await Client.PostAsync("/v1/players", big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
    }

    [Theory]
    [InlineData("GET", "/")]
    [InlineData("GET", "/v1/boards/OTHERBOARD000000/scores")]
    [InlineData("DELETE", "/v1/players")]
    [InlineData("GET", "/v1/boards/SHAMBLEHORDETOP1/scores/../../players")]
    [InlineData("GET", "/swagger")]
    public async Task Only_the_documented_routes_answer(string method, string path)
    {
        using var answer = await Client.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        // Either code counts as refused: a known path with the wrong method may give 405 where an
        // unknown path gives 404.
        Assert.True(answer.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.MethodNotAllowed, $"{method} {path}: {answer.StatusCode}");
    }

    [Fact]
    public async Task The_health_check_says_ok() =>
        Assert.Equal("ok", (await _server.GetJsonAsync("/health")).GetProperty("status").GetString());

    [Fact]
    public async Task No_token_reaches_the_log_even_when_requests_fail()
    {
        var ann = await _server.RegisterAsync("Ann");
        await _server.SubmitScoreAsync(ann, 10);
        await _server.SubmitAsync(ann.Token, "{bad json");
        // The altered token still contains the real one, so the search below also catches a log
        // line that prints a refused token.
        await _server.SubmitAsync(ann.Token + "x", """{"score":1}""");

        // An empty log would pass the next check without proving anything.
        Assert.NotEmpty(_server.Log);
        Assert.DoesNotContain(_server.Log, line => line.Contains(ann.Token, StringComparison.Ordinal));
    }
}

/// <summary>
/// Each test starts its own server, since the allowances are startup options and requests used up
/// in one test would otherwise count in another.
/// </summary>
public sealed class RateLimitTests
{
    [Fact]
    public async Task A_token_over_its_allowance_gets_429_while_others_still_report()
    {
        await using var server = await TestBoardServer.StartAsync("--Leaderboard:TokenRequestsPerMinute=3");
        var ann = await server.RegisterAsync("Ann");
        var bob = await server.RegisterAsync("Bob");

        var codes = new List<HttpStatusCode>();
        // Registering leaves the allowance of 3 untouched, so scores 0, 1 and 2 are created and
        // the fourth call is refused.
        for (int i = 0; i < 4; i++)
            codes.Add((await server.SubmitScoreAsync(ann, i)).StatusCode);

        Assert.Equal([HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.TooManyRequests], codes);
        // Bob still gets through after Ann is refused, so the allowance belongs to the token and
        // not to the server as a whole.
        Assert.Equal(HttpStatusCode.Created, (await server.SubmitScoreAsync(bob, 1)).StatusCode);
    }

    [Fact]
    public async Task An_address_over_its_allowance_gets_429_with_a_retry_time()
    {
        await using var server = await TestBoardServer.StartAsync("--Leaderboard:AddressRequestsPerMinute=5");
        var codes = new List<HttpStatusCode>();
        HttpResponseMessage? last = null;
        for (int i = 0; i < 6; i++)
        {
            // Even the health check uses up the address allowance: five calls pass and the sixth
            // gets 429.
            last = await server.Client.GetAsync("/health");
            codes.Add(last.StatusCode);
        }
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Append(HttpStatusCode.TooManyRequests), codes);
        Assert.True(last!.Headers.RetryAfter != null);
    }

    [Fact]
    public async Task Registrations_have_their_own_slower_allowance()
    {
        await using var server = await TestBoardServer.StartAsync("--Leaderboard:RegistrationsPerHour=2");
        await server.RegisterAsync("One");
        await server.RegisterAsync("Two");
        // Sent directly, because here the refused answer itself is wanted and not a Registration.
        using var third = await server.Client.PostAsJsonAsync("/v1/players", new { name = "Three" });
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        // Running out of registrations must not close the address to other requests.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health")).StatusCode);
    }
}
