/*
 * Keeps players, scores and ranks in Redis through one shared multiplexer, which ConnectAsync
 * opens and DisposeAsync closes. SubmitAsync runs a script per report that first claims the
 * submission key, then raises the player's best and its time in three periods. The reads take
 * scores from a period's sorted set and times from the hash beside it, so the two must be written
 * together. Ranks are not stored: HigherCount finds them at read time.
 */
using System.Globalization;
using StackExchange.Redis;

namespace Shamble.Leaderboard.Stores;

/// <summary>
/// The leaderboard in Redis: one sorted set of bests per period, a hash of when each best was
/// reached, a key per submission (kept <see cref="SubmissionKeysKeptFor"/>) and a hash per
/// player. Every key of one board carries the board's hash tag, so a submission is one atomic
/// script even on a Redis Cluster; players spread over the cluster. Durability is the server's
/// (run it with appendonly yes and appendfsync always to keep every acknowledged score).
/// </summary>
public sealed class RedisLeaderboardStore : ILeaderboardStore
{
    /// <summary>
    /// Bounds how long a resend is recognised: the expiry is set with the key and not renewed, so
    /// the same key sent after 90 days counts as new.
    /// </summary>
    public static readonly TimeSpan SubmissionKeysKeptFor = TimeSpan.FromDays(90);
    /// <summary>
    /// Counted from the period's latest recorded submission, since the script renews the expiry
    /// each time, even when no best rises. A day board last scored on Monday at 23:00 is gone on
    /// Thursday at 23:00.
    /// </summary>
    private static readonly TimeSpan WeeksKeptFor = TimeSpan.FromDays(15);
    private static readonly TimeSpan DaysKeptFor = TimeSpan.FromDays(3);

    // KEYS: submission, then (bests, times) for all time, the week and the day.
    // ARGV: score, time, player, submission ttl, week ttl, day ttl (seconds).
    private const string SubmitScript = """
        if not redis.call('SET', KEYS[1], ARGV[1], 'NX', 'EX', ARGV[4]) then
            return {1, redis.call('GET', KEYS[1])}
        end
        local score = tonumber(ARGV[1])
        for i = 2, 6, 2 do
            local current = redis.call('ZSCORE', KEYS[i], ARGV[3])
            if (not current) or tonumber(current) < score then
                redis.call('ZADD', KEYS[i], score, ARGV[3])
                redis.call('HSET', KEYS[i + 1], ARGV[3], ARGV[2])
            end
            if i > 2 then
                local ttl = ARGV[3 + i / 2]
                redis.call('EXPIRE', KEYS[i], ttl)
                redis.call('EXPIRE', KEYS[i + 1], ttl)
            end
        end
        return {0, ARGV[1]}
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly string _boardPrefix;

    private RedisLeaderboardStore(ConnectionMultiplexer redis, string boardId, string keyPrefix, string endpoints)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _prefix = keyPrefix;
        // The tripled braces give one literal pair around the id: prefix "shamble:" and board
        // "main" make "shamble:board:{main}:". A cluster hashes just the part in braces, which
        // puts the script's seven keys in one slot, as a multi-key script requires.
        _boardPrefix = $"{keyPrefix}board:{{{boardId}}}:";
        Description = $"redis at {endpoints}";
    }

    public string Description { get; }

    /// <summary>
    /// Connects to the Redis named by <paramref name="address"/>: redis://[:PASSWORD@]HOST:PORT,
    /// several HOST:PORT separated by commas for a cluster. Keys start with <paramref name="keyPrefix"/>.
    /// </summary>
    public static async Task<RedisLeaderboardStore> ConnectAsync(string address, string boardId, string keyPrefix = "shamble:")
    {
        var options = ParseAddress(address);
        // Built from the parsed endpoints and not from the address, so that neither the log nor
        // the error below shows the password.
        string endpoints = string.Join(",", options.EndPoints.Select(EndPointText));
        ConnectionMultiplexer redis;
        try
        {
            redis = await ConnectionMultiplexer.ConnectAsync(options);
        }
        catch (RedisConnectionException e)
        {
            // Program reports an IOException as a startup failure, and this message names the
            // servers that were tried.
            throw new IOException($"Redis at {endpoints} cannot be reached ({e.FailureType}).", e);
        }
        return new RedisLeaderboardStore(redis, boardId, keyPrefix, endpoints);
    }

    /// <summary>Reads a redis:// address; throws <see cref="FormatException"/> with a message that never repeats a password.</summary>
    public static ConfigurationOptions ParseAddress(string address)
    {
        const string scheme = "redis://";
        if (!address.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            throw new FormatException("A Redis store is named redis://HOST:PORT.");
        string rest = address[scheme.Length..].TrimEnd('/');
        // With AbortOnConnectFail the connect call throws when no server answers, instead of
        // returning a multiplexer that keeps trying in the background.
        var options = new ConfigurationOptions { AbortOnConnectFail = true, ConnectTimeout = 5000, SyncTimeout = 5000, AsyncTimeout = 5000 };
        // The last @ splits credentials from hosts, so a password may hold one itself:
        // ":p@ss@host:6379" gives ":p@ss" and "host:6379".
        int at = rest.LastIndexOf('@');
        if (at >= 0)
        {
            string user = rest[..at];
            rest = rest[(at + 1)..];
            int colon = user.IndexOf(':');
            if (colon >= 0)
            {
                // ":PASS" leaves the user unset and "NAME:PASS" sets both; without a colon the
                // whole text is the password. Percent escapes are decoded after the split, so an
                // escaped colon in the name does not move it.
                if (colon > 0)
                    options.User = Uri.UnescapeDataString(user[..colon]);
                options.Password = Uri.UnescapeDataString(user[(colon + 1)..]);
            }
            else
            {
                options.Password = Uri.UnescapeDataString(user);
            }
        }
        foreach (var part in rest.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = part.LastIndexOf(':');
            // A missing colon (-1) and an empty host (0) are both refused here, and
            // NumberStyles.None refuses signs and spaces in the port.
            if (colon <= 0 || !int.TryParse(part.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
                throw new FormatException("Each Redis server is named HOST:PORT, with a port from 1 to 65535.");
            options.EndPoints.Add(part[..colon], port);
        }
        if (options.EndPoints.Count == 0)
            throw new FormatException("A Redis store is named redis://HOST:PORT.");
        return options;
    }

    public async Task AddPlayersAsync(IReadOnlyList<NewPlayer> players, CancellationToken cancel = default)
    {
        // Limits how many commands are in flight at once for a long list.
        const int chunk = 1000;
        for (int start = 0; start < players.Count; start += chunk)
        {
            var tasks = new List<Task<bool>>();
            int end = Math.Min(players.Count, start + chunk);
            // Tokens are claimed before any player of the chunk is written; NotExists lets one of
            // two racing registrations win.
            for (int i = start; i < end; i++)
                tasks.Add(_db.StringSetAsync(TokenKey(players[i].TokenHash), players[i].Id, when: When.NotExists));
            var claimed = await Task.WhenAll(tasks);
            var writes = new List<Task>();
            for (int i = start; i < end; i++)
            {
                // WhenAll keeps the order of its tasks, so index 1005, in the chunk starting at
                // 1000, reads claimed[5].
                if (!claimed[i - start])
                    throw new DuplicatePlayerException("A player with this token is already registered.");
                var player = players[i];
                writes.Add(_db.HashSetAsync(PlayerKey(player.Id),
                [
                    new HashEntry("name", player.Name),
                    new HashEntry("created", player.Created.ToUnixTimeSeconds()),
                ]));
            }
            await Task.WhenAll(writes);
        }
    }

    public async Task<string?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken cancel = default)
    {
        var id = await _db.StringGetAsync(TokenKey(tokenHash));
        return id.IsNull ? null : id.ToString();
    }

    public async Task<IReadOnlyList<SubmitOutcome>> SubmitAsync(IReadOnlyList<Submission> submissions, CancellationToken cancel = default)
    {
        // The scripts are sent without waiting for one another, and results[i] still answers
        // submissions[i].
        var tasks = new Task<RedisResult>[submissions.Count];
        for (int i = 0; i < submissions.Count; i++)
        {
            var s = submissions[i];
            var (all, week, day) = Periods.ContainingAll(s.At);
            // The order is fixed by the script: KEYS[1] is the submission, then its loop at i = 2,
            // 4, 6 takes the bests at i and the times at i + 1.
            RedisKey[] keys =
            [
                _boardPrefix + "sub:" + s.PlayerId + ":" + s.Key,
                BestKey(all), TimesKey(all), BestKey(week), TimesKey(week), BestKey(day), TimesKey(day),
            ];
            // The script finds a period's expiry at ARGV[3 + i / 2]: i = 4 gives ARGV[5], the
            // week, and i = 6 gives ARGV[6], the day. All time (i = 2) gets no expiry.
            RedisValue[] values =
            [
                s.Score, s.At.ToUnixTimeSeconds(), s.PlayerId,
                (long)SubmissionKeysKeptFor.TotalSeconds, (long)WeeksKeptFor.TotalSeconds, (long)DaysKeptFor.TotalSeconds,
            ];
            tasks[i] = _db.ScriptEvaluateAsync(SubmitScript, keys, values);
        }
        var results = await Task.WhenAll(tasks);
        var outcomes = new SubmitOutcome[results.Length];
        for (int i = 0; i < results.Length; i++)
        {
            var parts = (RedisResult[])results[i]!;
            // Both branches of the script return a flag and the score as text. With 500 recorded
            // under a key, a resend carrying 700 yields {1, "500"} and touches no board.
            outcomes[i] = new SubmitOutcome((long)parts[0] == 1, long.Parse((string)parts[1]!, CultureInfo.InvariantCulture));
        }
        return outcomes;
    }

    public async Task<IReadOnlyList<RankedScore>> GetRangeAsync(string period, int from, int count, CancellationToken cancel = default)
    {
        // Redis positions start at 0 and include both ends: from 11 and count 10 ask for 10 to 19.
        // The long arithmetic keeps a large from plus count from overflowing. Both are taken to be
        // at least 1.
        var entries = await _db.SortedSetRangeByRankWithScoresAsync(BestKey(period), from - 1, (long)from - 1 + count - 1, Order.Descending);
        if (entries.Length == 0)
            return [];
        // Both questions go out together, in one round trip.
        var timesAsked = _db.HashGetAsync(TimesKey(period), [.. entries.Select(e => e.Element)]);
        // The page may start inside a tie, so its first rank has to be counted and cannot be taken
        // from the position.
        var higherAsked = HigherCount(period, entries[0].Score);
        var times = await timesAsked;
        long rank = await higherAsked + 1;
        var ranked = new List<RankedScore>(entries.Length);
        for (int i = 0; i < entries.Length; i++)
        {
            // A lower score than the one before takes its position as rank. In 900, 800, 800, 700
            // read from 3, the first entry has one higher score and ranks 2; the next ranks 3 + 1
            // = 4.
            if (i > 0 && entries[i].Score != entries[i - 1].Score)
                rank = from + i;
            ranked.Add(new RankedScore(entries[i].Element.ToString(), (long)entries[i].Score, rank, Time(times[i])));
        }
        return ranked;
    }

    public async Task<RankedScore?> GetPlayerAsync(string period, string playerId, CancellationToken cancel = default)
    {
        var score = await _db.SortedSetScoreAsync(BestKey(period), playerId);
        if (score is not { } best)
            return null;
        var atAsked = _db.HashGetAsync(TimesKey(period), playerId);
        var higherAsked = HigherCount(period, best);
        return new RankedScore(playerId, (long)best, await higherAsked + 1, Time(await atAsked));
    }

    public Task<long> CountAsync(string period, CancellationToken cancel = default) => _db.SortedSetLengthAsync(BestKey(period));

    public async Task<IReadOnlyList<PlayerName>> GetNamesAsync(IReadOnlyList<string> playerIds, CancellationToken cancel = default)
    {
        // The replies come back in the order of the ids; unknown players are skipped, so the
        // result can be shorter than the request.
        var names = await Task.WhenAll(playerIds.Select(id => _db.HashGetAsync(PlayerKey(id), "name")));
        var found = new List<PlayerName>();
        for (int i = 0; i < playerIds.Count; i++)
            if (!names[i].IsNull)
                found.Add(new PlayerName(playerIds[i], names[i].ToString()));
        return found;
    }

    public Task CheckAsync(CancellationToken cancel = default) => _db.PingAsync();

    public async ValueTask DisposeAsync() => await _redis.DisposeAsync();

    /// <summary>
    /// Exclude.Start leaves out the score itself, so ties are not counted and the top score gets 0,
    /// hence rank 1.
    /// </summary>
    private Task<long> HigherCount(string period, double score) =>
        _db.SortedSetLengthAsync(BestKey(period), score, double.PositiveInfinity, Exclude.Start);

    private RedisKey BestKey(string period) => _boardPrefix + "best:" + period;

    private RedisKey TimesKey(string period) => _boardPrefix + "at:" + period;

    /// <summary>
    /// Player and token keys carry no board id, so boards under one prefix share their players.
    /// </summary>
    private RedisKey PlayerKey(string id) => _prefix + "player:" + id;

    private RedisKey TokenKey(byte[] hash) => _prefix + "token:" + Convert.ToHexString(hash);

    /// <summary>
    /// A missing time reads as 1970-01-01 instead of failing the whole board.
    /// </summary>
    private static DateTimeOffset Time(RedisValue seconds) =>
        seconds.TryParse(out long value) ? DateTimeOffset.FromUnixTimeSeconds(value) : DateTimeOffset.UnixEpoch;

    /// <summary>
    /// DnsEndPoint's own text puts the address family in front, so host and port are joined by
    /// hand.
    /// </summary>
    private static string EndPointText(System.Net.EndPoint endPoint) => endPoint switch
    {
        System.Net.DnsEndPoint dns => $"{dns.Host}:{dns.Port}",
        _ => endPoint.ToString() ?? "",
    };
}
