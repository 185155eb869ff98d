namespace Shamble.Leaderboard.Stores;

/// <summary>
/// Where the leaderboard keeps its players and scores. Each player has one best score per
/// period (all time, each week, each day); a period's board ranks those bests. Every method is
/// safe to call from many requests at once, and a completed write survives a crash.
/// </summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>Short name for the log ("sqlite at PATH", "redis at HOST:PORT").</summary>
    string Description { get; }

    /// <summary>Adds new players; an id or token hash already taken throws <see cref="DuplicatePlayerException"/>.</summary>
    Task AddPlayersAsync(IReadOnlyList<NewPlayer> players, CancellationToken cancel = default);

    /// <summary>The id of the player whose token hashes to <paramref name="tokenHash"/>, or null.</summary>
    Task<string?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken cancel = default);

    /// <summary>
    /// Records scores. A submission whose (player, key) was recorded before changes nothing and is
    /// answered as a duplicate with the score first recorded under that key.
    /// </summary>
    Task<IReadOnlyList<SubmitOutcome>> SubmitAsync(IReadOnlyList<Submission> submissions, CancellationToken cancel = default);

    /// <summary>The bests of <paramref name="period"/> from rank position <paramref name="from"/> (1 is the top), at most <paramref name="count"/>, best first.</summary>
    Task<IReadOnlyList<RankedScore>> GetRangeAsync(string period, int from, int count, CancellationToken cancel = default);

    /// <summary>The player's best of the period with its rank, or null when they have none.</summary>
    Task<RankedScore?> GetPlayerAsync(string period, string playerId, CancellationToken cancel = default);

    /// <summary>How many players have a best in the period.</summary>
    Task<long> CountAsync(string period, CancellationToken cancel = default);

    /// <summary>The names of those of the given players who exist.</summary>
    Task<IReadOnlyList<PlayerName>> GetNamesAsync(IReadOnlyList<string> playerIds, CancellationToken cancel = default);

    /// <summary>Throws when the store cannot be reached.</summary>
    Task CheckAsync(CancellationToken cancel = default);
}

/// <summary>A player to register: the token itself is never stored, only its hash.</summary>
public sealed record NewPlayer(string Id, string Name, byte[] TokenHash, DateTimeOffset Created);

/// <summary>One score report: who, how much, when, and the key that makes a resend harmless.</summary>
public sealed record Submission(string PlayerId, long Score, DateTimeOffset At, string Key);

/// <summary>What became of a submission: <see cref="Score"/> is the score recorded under its key.</summary>
public readonly record struct SubmitOutcome(bool Duplicate, long Score);

/// <summary>
/// A player's best of a period and its rank: one more than the number of players with a higher
/// best, so equal bests share a rank ("1, 2, 2, 4").
/// </summary>
public sealed record RankedScore(string PlayerId, long Score, long Rank, DateTimeOffset At);

public sealed record PlayerName(string Id, string Name);

public sealed class DuplicatePlayerException(string message) : Exception(message);
