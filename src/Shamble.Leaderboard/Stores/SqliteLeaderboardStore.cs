/*
 * Stores players, submissions and bests in one database file, with a single background loop doing
 * the writing. AddPlayersAsync and SubmitAsync queue a PendingWrite and await its Done; WriteLoop
 * gathers a batch, Commit wraps it in a transaction, WriteStatements runs the SQL, and the loop
 * then completes each Done. Reads open a pooled connection per call. The best and board_sizes
 * tables are summaries of the submissions, so a change to one has to stay in the same savepoint as
 * the others. DisposeAsync closes the queue and lets the loop finish before the connection goes.
 */
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Shamble.Leaderboard.Stores;

/// <summary>
/// The leaderboard in one SQLite file (write-ahead log, full sync). All writes go through one
/// writer that commits whatever has queued up in a single transaction, so many players
/// submitting at once cost one disk flush per batch; a write is answered only after its batch is
/// committed. Reads use their own pooled connections and never wait for the writer.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    public const string FileName = "leaderboard.db";

    /// <summary>
    /// Counts queued writes, not rows: with 600 waiting, one transaction takes 512 and the next 88.
    /// It limits how long the first caller of a batch waits for the rest.
    /// </summary>
    private const int MaxBatch = 512;

    /// <summary>
    /// Runs at each start, so every statement must be harmless on an existing file. The index has
    /// the order GetRangeAsync sorts by and also serves HigherCount. The last statement counts
    /// boards that have no size row yet; IGNORE leaves existing counts alone.
    /// </summary>
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS players (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            token_hash BLOB NOT NULL UNIQUE,
            created INTEGER NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS submissions (
            player_id TEXT NOT NULL,
            key TEXT NOT NULL,
            score INTEGER NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY (player_id, key)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS best (
            period TEXT NOT NULL,
            player_id TEXT NOT NULL,
            score INTEGER NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY (period, player_id)) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS best_by_rank ON best (period, score DESC, player_id DESC);
        CREATE TABLE IF NOT EXISTS board_sizes (
            period TEXT PRIMARY KEY,
            players INTEGER NOT NULL) WITHOUT ROWID;
        INSERT OR IGNORE INTO board_sizes (period, players) SELECT period, COUNT(*) FROM best GROUP BY period;
        """;

    private readonly string _connectionString;
    private readonly SqliteConnection _writerConnection;
    /// <summary>
    /// SingleReader is a promise to the channel that WriteLoop keeps by being its sole reader. As
    /// the queue is unbounded, TryWrite fails only once the queue is closed.
    /// </summary>
    private readonly Channel<PendingWrite> _queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;

    private SqliteLeaderboardStore(string path)
    {
        FilePath = path;
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString();
        // Open reads _connectionString, so that is set first. The schema then runs before the loop
        // starts, so no batch can meet a missing table.
        _writerConnection = Open();
        Execute(_writerConnection, Schema);
        // Commits block their thread, so the loop runs on the thread pool and not on the caller's
        // thread.
        _writer = Task.Run(WriteLoop);
    }

    public string FilePath { get; }

    public string Description => $"sqlite at {FilePath}";

    /// <summary>Opens (or creates) the store's file in <paramref name="folder"/>.</summary>
    public static SqliteLeaderboardStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        return new SqliteLeaderboardStore(Path.Combine(folder, FileName));
    }

    /// <summary>
    /// The players of one call share a savepoint: if the third has a taken token, the first two are
    /// undone as well. Cancelling does not withdraw a queued write.
    /// </summary>
    public Task AddPlayersAsync(IReadOnlyList<NewPlayer> players, CancellationToken cancel = default) =>
        Enqueue(new PendingWrite(players, null));

    public async Task<string?> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken cancel = default)
    {
        await using var connection = Open();
        await using var command = Command(connection, "SELECT id FROM players WHERE token_hash = $hash", ("$hash", tokenHash));
        // No matching row gives a null scalar, which the cast passes on as null.
        return await command.ExecuteScalarAsync(cancel) as string;
    }

    public async Task<IReadOnlyList<SubmitOutcome>> SubmitAsync(IReadOnlyList<Submission> submissions, CancellationToken cancel = default)
    {
        var write = new PendingWrite(null, submissions);
        await Enqueue(write);
        // CommitInside sets Outcomes before Done completes, and a failed write throws from the
        // await above, so it is not null here.
        return write.Outcomes!;
    }

    public async Task<IReadOnlyList<RankedScore>> GetRangeAsync(string period, int from, int count, CancellationToken cancel = default)
    {
        await using var connection = Open();
        var rows = new List<(string Player, long Score, long At)>();
        // The player id breaks ties, so equal scores keep one order from page to page; it is also
        // the order Redis gives equal scores when read from the top. From 1 becomes offset 0.
        await using (var command = Command(connection,
            "SELECT player_id, score, at FROM best WHERE period = $period ORDER BY score DESC, player_id DESC LIMIT $count OFFSET $offset",
            ("$period", period), ("$count", count), ("$offset", (long)from - 1)))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
            while (await reader.ReadAsync(cancel))
                rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)));
        if (rows.Count == 0)
            return [];
        // The page may begin inside a tie, so the first rank is counted. Take from = 5, rows 70,
        // 70, 60 and three bests above 70: both 70s rank 4, and 60 ranks 5 + 2 = 7.
        long rank = await HigherCount(connection, period, rows[0].Score, cancel) + 1;
        var ranked = new List<RankedScore>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            if (i > 0 && rows[i].Score != rows[i - 1].Score)
                rank = from + i;
            ranked.Add(new RankedScore(rows[i].Player, rows[i].Score, rank, DateTimeOffset.FromUnixTimeSeconds(rows[i].At)));
        }
        return ranked;
    }

    public async Task<RankedScore?> GetPlayerAsync(string period, string playerId, CancellationToken cancel = default)
    {
        await using var connection = Open();
        long score, at;
        await using (var command = Command(connection, "SELECT score, at FROM best WHERE period = $period AND player_id = $player", ("$period", period), ("$player", playerId)))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            if (!await reader.ReadAsync(cancel))
                return null;
            score = reader.GetInt64(0);
            at = reader.GetInt64(1);
        }
        long rank = await HigherCount(connection, period, score, cancel) + 1;
        return new RankedScore(playerId, score, rank, DateTimeOffset.FromUnixTimeSeconds(at));
    }

    public async Task<long> CountAsync(string period, CancellationToken cancel = default)
    {
        await using var connection = Open();
        // Reads the kept count, one row by primary key, instead of counting the board. A period
        // without a row has had no score yet and counts 0.
        await using var command = Command(connection, "SELECT players FROM board_sizes WHERE period = $period", ("$period", period));
        return await command.ExecuteScalarAsync(cancel) is long players ? players : 0;
    }

    public async Task<IReadOnlyList<PlayerName>> GetNamesAsync(IReadOnlyList<string> playerIds, CancellationToken cancel = default)
    {
        if (playerIds.Count == 0)
            return [];
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        var names = new string[playerIds.Count];
        for (int i = 0; i < playerIds.Count; i++)
        {
            // Only the generated names $id0, $id1 and so on enter the SQL text; the ids travel as
            // parameters.
            names[i] = "$id" + i;
            command.Parameters.AddWithValue(names[i], playerIds[i]);
        }
        command.CommandText = $"SELECT id, name FROM players WHERE id IN ({string.Join(", ", names)})";
        // Rows come in the database's order, not that of playerIds. Unknown ids are left out, and
        // an id given twice comes back once.
        var found = new List<PlayerName>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            found.Add(new PlayerName(reader.GetString(0), reader.GetString(1)));
        return found;
    }

    public async Task CheckAsync(CancellationToken cancel = default)
    {
        await using var connection = Open();
        await using var command = Command(connection, "SELECT 1");
        await command.ExecuteScalarAsync(cancel);
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: closing the queue refuses new writes, awaiting the loop commits those
        // already queued, and only then may its connection go. ClearAllPools closes the idle read
        // connections that would keep the file open; it acts on the whole process.
        _queue.Writer.TryComplete();
        await _writer;
        _writerConnection.Dispose();
        SqliteConnection.ClearAllPools();
    }

    private async Task Enqueue(PendingWrite write)
    {
        if (!_queue.Writer.TryWrite(write))
            throw new ObjectDisposedException(nameof(SqliteLeaderboardStore));
        // Completes once the batch is committed, or rethrows what the loop stored for this write.
        await write.Done.Task;
    }

    private async Task WriteLoop()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        // Returns false when the queue is closed and empty, which ends the loop after the last
        // queued write.
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            // Takes what is already there and does not wait for more, so a lone write is committed
            // at once, and writes arriving during that commit form the next batch.
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write))
                batch.Add(write);
            try
            {
                Commit(batch);
            }
            catch (Exception e)
            {
                // The whole transaction failed, so each caller in it gets the error. The loop must
                // carry on: if it ended here, later writes would wait forever.
                foreach (var write in batch)
                    write.Done.TrySetException(e);
                continue;
            }
            foreach (var write in batch)
            {
                // A write with a Failure was undone on its own while the rest of the batch was
                // committed.
                if (write.Failure != null)
                    write.Done.TrySetException(write.Failure);
                else
                    write.Done.TrySetResult();
            }
        }
    }

    /// <summary>One transaction for the batch; each write sits in its own savepoint, so one that fails leaves no trace and spoils no other.</summary>
    private void Commit(List<PendingWrite> batch)
    {
        // IMMEDIATE takes the write lock at the start, so any wait for another writer happens here
        // and not halfway through the batch.
        Execute(_writerConnection, "BEGIN IMMEDIATE");
        try
        {
            CommitInside(batch);
            Execute(_writerConnection, "COMMIT");
        }
        catch
        {
            // Some errors, such as a full disk, make SQLite roll back by itself. A second ROLLBACK
            // would then fail and hide the first error.
            if (!_writerConnection.AutoCommit())
                Execute(_writerConnection, "ROLLBACK");
            throw;
        }
    }

    private void CommitInside(List<PendingWrite> batch)
    {
        using var savepoint = Command(_writerConnection, "SAVEPOINT w");
        using var release = Command(_writerConnection, "RELEASE w");
        using var rollback = Command(_writerConnection, "ROLLBACK TO w");
        using var statements = new WriteStatements(_writerConnection);
        foreach (var write in batch)
        {
            // The name w can be reused because each round releases its savepoint before the next
            // begins.
            savepoint.ExecuteNonQuery();
            try
            {
                if (write.Players != null)
                    foreach (var player in write.Players)
                        statements.AddPlayer(player);
                if (write.Submissions != null)
                {
                    var outcomes = new SubmitOutcome[write.Submissions.Count];
                    // Submissions are applied in list order, so a key that occurs twice in one
                    // list is recorded the first time and answered as a duplicate the second.
                    for (int i = 0; i < outcomes.Length; i++)
                        outcomes[i] = statements.Submit(write.Submissions[i]);
                    write.Outcomes = outcomes;
                }
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 19)
            {
                // Code 19 is SQLite's constraint violation, here a taken id or token hash; other
                // errors leave this method and fail the batch. ROLLBACK TO undoes the rows but
                // keeps the savepoint open, so the RELEASE below is needed on this path too.
                rollback.ExecuteNonQuery();
                write.Failure = new DuplicatePlayerException("A player with this id or token is already registered.");
            }
            release.ExecuteNonQuery();
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // These settings belong to a connection and are not kept in the file, so each open sets
        // them again; WAL mode is kept in the file and needs setting just once, in Schema. FULL
        // flushes the log at each commit, and a busy database is waited for up to 30 seconds.
        Execute(connection, "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;");
        return connection;
    }

    private static async Task<long> HigherCount(SqliteConnection connection, string period, long score, CancellationToken cancel)
    {
        // The strict comparison leaves ties out, so equal bests get the same rank. COUNT returns a
        // row even for an empty period, so the result is not null.
        await using var command = Command(connection, "SELECT COUNT(*) FROM best WHERE period = $period AND score > $score", ("$period", period), ("$score", score));
        return (long)(await command.ExecuteScalarAsync(cancel))!;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = Command(connection, sql);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Parameters keep the order given, which WriteStatements.Set relies on. The caller disposes
    /// the command.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <summary>
    /// Carries one request to the writer and its result back; one of the two lists is set and the
    /// other null. The writer fills Outcomes or Failure before it completes Done, and callers look
    /// at them afterwards, so no lock is needed.
    /// </summary>
    private sealed class PendingWrite(IReadOnlyList<NewPlayer>? players, IReadOnlyList<Submission>? submissions)
    {
        public IReadOnlyList<NewPlayer>? Players { get; } = players;

        public IReadOnlyList<Submission>? Submissions { get; } = submissions;

        public SubmitOutcome[]? Outcomes { get; set; }

        public Exception? Failure { get; set; }

        /// <summary>
        /// Without this option the waiting request could resume on the writer's own thread and hold
        /// up the next batch.
        /// </summary>
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>The writer's prepared statements, made once per batch.</summary>
    private sealed class WriteStatements : IDisposable
    {
        private readonly SqliteCommand _addPlayer;
        private readonly SqliteCommand _addSubmission;
        private readonly SqliteCommand _earlierSubmission;
        private readonly SqliteCommand _firstBest;
        private readonly SqliteCommand _growBoard;
        private readonly SqliteCommand _raiseBest;

        public WriteStatements(SqliteConnection connection)
        {
            // The values given here just create the parameters; Set replaces them by position, so
            // their order must match the arguments of the Set calls below.
            _addPlayer = Command(connection, "INSERT INTO players (id, name, token_hash, created) VALUES ($id, $name, $hash, $created)",
                ("$id", ""), ("$name", ""), ("$hash", Array.Empty<byte>()), ("$created", 0L));
            _addSubmission = Command(connection, "INSERT INTO submissions (player_id, key, score, at) VALUES ($player, $key, $score, $at) ON CONFLICT DO NOTHING",
                ("$player", ""), ("$key", ""), ("$score", 0L), ("$at", 0L));
            _earlierSubmission = Command(connection, "SELECT score FROM submissions WHERE player_id = $player AND key = $key", ("$player", ""), ("$key", ""));
            _firstBest = Command(connection, "INSERT INTO best (period, player_id, score, at) VALUES ($period, $player, $score, $at) ON CONFLICT DO NOTHING",
                ("$period", ""), ("$player", ""), ("$score", 0L), ("$at", 0L));
            _growBoard = Command(connection, "INSERT INTO board_sizes (period, players) VALUES ($period, 1) ON CONFLICT DO UPDATE SET players = players + 1",
                ("$period", ""));
            // The score condition leaves a higher or equal best untouched, so a repeated best
            // keeps the time it was first reached.
            _raiseBest = Command(connection, "UPDATE best SET score = $score, at = $at WHERE period = $period AND player_id = $player AND score < $score",
                ("$period", ""), ("$player", ""), ("$score", 0L), ("$at", 0L));
        }

        public void AddPlayer(NewPlayer player)
        {
            Set(_addPlayer, player.Id, player.Name, player.TokenHash, player.Created.ToUnixTimeSeconds());
            // A taken id or token hash throws here, and CommitInside turns that into a
            // DuplicatePlayerException.
            _addPlayer.ExecuteNonQuery();
        }

        public SubmitOutcome Submit(Submission submission)
        {
            long at = submission.At.ToUnixTimeSeconds();
            Set(_addSubmission, submission.PlayerId, submission.Key, submission.Score, at);
            // No row inserted means the key is known. If 500 was recorded under it and the resend
            // says 700, the answer is a duplicate with 500, and the boards stay as they are.
            if (_addSubmission.ExecuteNonQuery() == 0)
            {
                Set(_earlierSubmission, submission.PlayerId, submission.Key);
                return new SubmitOutcome(true, (long)_earlierSubmission.ExecuteScalar()!);
            }
            var (all, week, day) = Periods.ContainingAll(submission.At);
            foreach (var period in (ReadOnlySpan<string>)[all, week, day])
            {
                // A player's first best of a period makes the board one longer; the count is kept, not counted per read.
                Set(_firstBest, period, submission.PlayerId, submission.Score, at);
                // One row means a first best, which needs no raising; zero means a best exists.
                // With an all-time best of 300, a score of 200 that is the week's first leaves all
                // time alone and adds the player to the week's board.
                if (_firstBest.ExecuteNonQuery() == 1)
                {
                    Set(_growBoard, period);
                    _growBoard.ExecuteNonQuery();
                    continue;
                }
                Set(_raiseBest, period, submission.PlayerId, submission.Score, at);
                _raiseBest.ExecuteNonQuery();
            }
            return new SubmitOutcome(false, submission.Score);
        }

        public void Dispose()
        {
            _addPlayer.Dispose();
            _addSubmission.Dispose();
            _earlierSubmission.Dispose();
            _firstBest.Dispose();
            _growBoard.Dispose();
            _raiseBest.Dispose();
        }

        private static void Set(SqliteCommand command, params object[] values)
        {
            // A shorter list would leave the later parameters with the previous write's values, so
            // callers pass a value for each one.
            for (int i = 0; i < values.Length; i++)
                command.Parameters[i].Value = values[i];
        }
    }
}

/// <summary>
/// The writer begins its transactions with plain SQL, which the connection object does not track,
/// so the state is asked of SQLite itself.
/// </summary>
internal static class SqliteConnectionExtensions
{
    /// <summary>True when no transaction is open on the connection.</summary>
    public static bool AutoCommit(this SqliteConnection connection) => SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) != 0;
}
