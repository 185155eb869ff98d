namespace Shamble.Leaderboard;

/// <summary>
/// How the server runs. Read from the command line and the environment like any ASP.NET Core
/// setting: <c>--data-dir PATH</c>, <c>--store redis://HOST:PORT</c>, and the limits as
/// <c>--Leaderboard:AddressRequestsPerMinute=600</c>.
/// </summary>
public sealed class LeaderboardOptions
{
    public const string Section = "Leaderboard";

    /// <summary>The one board this server keeps; by default the game's, from its build settings.</summary>
    public string BoardId { get; set; } = Shamble.Platform.Application.BuildSettings.Default.LeaderboardId;

    /// <summary>"sqlite" (the default) or redis://HOST:PORT.</summary>
    public string Store { get; set; } = "sqlite";

    /// <summary>What every Redis key of this server starts with, so that several servers can share one Redis.</summary>
    public string RedisKeyPrefix { get; set; } = "shamble:";

    /// <summary>The SQLite store's folder; by default $XDG_DATA_HOME/shamble-leaderboard or ~/.local/share/shamble-leaderboard.</summary>
    public string? DataDir { get; set; }

    /// <summary>Requests one address may make per minute (all routes).</summary>
    public int AddressRequestsPerMinute { get; set; } = 600;

    /// <summary>Score reports one player's token may make per minute.</summary>
    public int TokenRequestsPerMinute { get; set; } = 60;

    /// <summary>Registrations one address may make per hour.</summary>
    public int RegistrationsPerHour { get; set; } = 30;

    /// <summary>The largest request body taken, in bytes.</summary>
    public long MaxBodyBytes { get; set; } = 1024;

    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir))
            return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "shamble-leaderboard");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "shamble-leaderboard");
    }
}
