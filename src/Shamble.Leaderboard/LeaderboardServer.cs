using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Shamble.Leaderboard.Stores;

namespace Shamble.Leaderboard;

/// <summary>Builds the leaderboard server: its store, its limits and its routes.</summary>
public static class LeaderboardServer
{
    public const string RegisterPolicy = "register";

    /// <summary>
    /// A server configured from <paramref name="args"/> (and the environment), its store opened.
    /// <paramref name="configure"/> may change the builder before it is built (tests put the
    /// in-process test server and a clock of their own there).
    /// </summary>
    public static async Task<WebApplication> CreateAsync(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        var options = ReadOptions(builder.Configuration);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 8 * 1024;
        });
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddRateLimiter(limits => ConfigureLimits(limits, options));
        configure?.Invoke(builder);

        var store = await OpenStoreAsync(options);
        builder.Services.AddSingleton(store);
        var app = builder.Build();
        app.Use(AnswerFailures);
        app.UseRateLimiter();
        LeaderboardApi.Map(app, options);
        return app;
    }

    /// <summary>The options from configuration: the Leaderboard section, with --data-dir and --store on top.</summary>
    public static LeaderboardOptions ReadOptions(IConfiguration configuration)
    {
        var options = new LeaderboardOptions();
        configuration.GetSection(LeaderboardOptions.Section).Bind(options);
        if (configuration["data-dir"] is { Length: > 0 } dataDir)
            options.DataDir = dataDir;
        if (configuration["store"] is { Length: > 0 } store)
            options.Store = store;
        return options;
    }

    /// <summary>Opens the store the options name; a malformed name throws <see cref="FormatException"/>.</summary>
    public static async Task<ILeaderboardStore> OpenStoreAsync(LeaderboardOptions options)
    {
        if (options.Store.Equals("sqlite", StringComparison.OrdinalIgnoreCase))
            return SqliteLeaderboardStore.Open(options.ResolveDataDir());
        if (options.Store.StartsWith("redis://", StringComparison.OrdinalIgnoreCase))
            return await RedisLeaderboardStore.ConnectAsync(options.Store, options.BoardId, options.RedisKeyPrefix);
        throw new FormatException("--store takes sqlite or redis://HOST:PORT.");
    }

    /// <summary>
    /// Every request counts against its address; score reports also against the player's token,
    /// and registrations against a slower hourly allowance of the address.
    /// </summary>
    private static void ConfigureLimits(RateLimiterOptions limits, LeaderboardOptions options)
    {
        limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limits.OnRejected = (context, _) =>
        {
            context.HttpContext.Response.Headers.RetryAfter = "60";
            return ValueTask.CompletedTask;
        };
        var byAddress = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            RateLimitPartition.GetFixedWindowLimiter(AddressOf(context), _ => PerWindow(options.AddressRequestsPerMinute, TimeSpan.FromMinutes(1))));
        var byToken = PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            var token = Credentials.BearerToken(context.Request.Headers.Authorization);
            if (token == null)
                return RateLimitPartition.GetNoLimiter("");
            // The partition is named by the token's hash, so the secret itself is not kept around.
            return RateLimitPartition.GetFixedWindowLimiter(Convert.ToHexString(Credentials.Hash(token)), _ => PerWindow(options.TokenRequestsPerMinute, TimeSpan.FromMinutes(1)));
        });
        limits.GlobalLimiter = PartitionedRateLimiter.CreateChained(byAddress, byToken);
        limits.AddPolicy(RegisterPolicy, context =>
            RateLimitPartition.GetFixedWindowLimiter(AddressOf(context), _ => PerWindow(options.RegistrationsPerHour, TimeSpan.FromHours(1))));
    }

    private static FixedWindowRateLimiterOptions PerWindow(int permits, TimeSpan window) =>
        new() { PermitLimit = Math.Max(1, permits), Window = window, QueueLimit = 0, AutoReplenishment = true };

    private static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>A store that cannot be reached answers 503; anything else unexpected 500. Neither repeats the request.</summary>
    private static async Task AnswerFailures(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (!context.RequestAborted.IsCancellationRequested && !context.Response.HasStarted)
        {
            bool unreachable = e is StackExchange.Redis.RedisConnectionException or StackExchange.Redis.RedisTimeoutException or TimeoutException
                || e is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 5 or 6 };
            var log = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Shamble.Leaderboard");
            log.LogError("{Method} {Route} failed: {Kind}: {Message}", context.Request.Method, context.GetEndpoint()?.DisplayName ?? "?", e.GetType().Name, e.Message);
            context.Response.Clear();
            context.Response.StatusCode = unreachable ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsJsonAsync(new ErrorAnswer(unreachable ? "the leaderboard's store cannot be reached; try again later." : "the server failed."));
        }
    }
}

public sealed record ErrorAnswer(string Error);
