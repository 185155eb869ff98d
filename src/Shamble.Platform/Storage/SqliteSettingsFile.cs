/*
 * Turns the settings store's load and write calls into SQL on one SQLite connection that stays
 * open until disposal. Opening goes through a gate: the file's identity, integrity and table shape
 * are checked before anything in it is changed, and a file that fails is renamed so that a second
 * attempt starts on an empty one. Loading judges each row on its own, so one bad row costs only
 * its own key. Writing replays a set of changes in a single transaction through three reused
 * commands, and turns SQLite's errors into short phrases that the store can show and retry on.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Shamble.Platform.Diagnostics;

namespace Shamble.Platform.Storage;

/// <summary>
/// The settings file on SQLite, one row per key in the table <c>settings(key, kind, value)</c>.
/// A file that is damaged, is some other program's database, or holds a <c>settings</c> object of
/// another shape is moved aside with one log line and a fresh file takes its place.
/// </summary>
public sealed class SqliteSettingsFile : ISettingsFile
{
    public const string FileName = "settings.db";

    /// <summary>Marks the file as ours ("SHMB").</summary>
    private const int ApplicationId = 0x53484D42;

    // SQLite's primary result codes that the game tells apart.
    private const int Busy = 5;
    private const int Locked = 6;
    private const int ReadOnly = 8;
    private const int IoError = 10;
    private const int Corrupt = 11;
    private const int Full = 13;
    private const int CannotOpen = 14;
    private const int NotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _clear;

    /// <summary>
    /// Needs a connection that has passed Connect, so the table the commands name exists. The
    /// connection field is set first because Command reads it.
    /// </summary>
    private SqliteSettingsFile(SqliteConnection connection, string path)
    {
        _connection = connection;
        Location = path;
        // A key already stored has both its kind and its value replaced, so a key may change from
        // an int to a string without a delete first.
        _upsert = Command("INSERT INTO settings(key, kind, value) VALUES ($key, $kind, $value) " +
                          "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$value", SqliteType.Text);
        _delete = Command("DELETE FROM settings WHERE key = $key");
        _delete.Parameters.Add("$key", SqliteType.Text);
        _clear = Command("DELETE FROM settings");
    }

    public string Location { get; }

    /// <summary>
    /// Opens (or creates) the file in <paramref name="folder"/>. Throws <see cref="DataFolderException"/>
    /// when the folder cannot be used.
    /// </summary>
    public static SqliteSettingsFile Open(string folder, Log? log = null)
    {
        DataFolder.Prepare(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            return new SqliteSettingsFile(Connect(path), path);
        }
        catch (Exception e) when (IsUnusableFile(e))
        {
            // Connect has disposed its connection by the time its exception arrives here, so the
            // file is closed before it is renamed.
            var aside = MoveAside(path);
            log?.Warning($"The settings file '{path}' was damaged or not the game's ({Describe(e)}); it was moved to '{aside}' and the game starts with fresh settings.");
            try
            {
                return new SqliteSettingsFile(Connect(path), path);
            }
            catch (SqliteException again)
            {
                throw new DataFolderException(folder, Describe(again));
            }
        }
        catch (SqliteException e)
        {
            // Reached for errors that say nothing about the content, such as a lock or a file that
            // cannot be opened; the file stays where it is.
            throw new DataFolderException(folder, Describe(e));
        }
    }

    public void Load(IDictionary<string, StoredValue> into, Log? log)
    {
        // The length is asked of SQLite first, so a value too long to keep is never read into memory.
        using var command = Command(
            $"SELECT key, typeof(kind), kind, typeof(value), octet_length(value), CASE WHEN octet_length(value) <= {StoredValue.MaxBytes} THEN value END FROM settings");
        try
        {
            LoadRows(command, into, log);
        }
        catch (SqliteException e)
        {
            // Damage that the integrity check at open did not see: what was read is kept.
            log?.Warning($"The settings file '{Location}' could not be read to the end ({Describe(e)}); {into.Count} values were read.");
        }
    }

    private void LoadRows(SqliteCommand command, IDictionary<string, StoredValue> into, Log? log)
    {
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // The shape check at open compares column names and the primary key, not types or NOT
            // NULL, so a row in an accepted table can still lack a key.
            if (reader.IsDBNull(0))
            {
                log?.Warning($"A row without a key in the settings file '{Location}' is ignored.");
                continue;
            }
            string key = reader.GetString(0);
            string? problem = ReadRow(reader, out var value);
            if (problem == null)
                into[key] = value;
            else
                log?.Warning($"The stored value for '{key}' {problem}; it reads as if it were absent.");
        }
    }

    /// <summary>One row's value, or what is wrong with it.</summary>
    private static string? ReadRow(SqliteDataReader reader, out StoredValue value)
    {
        // The order of the tests matters: each one makes the next read valid. The kind is known to
        // be an integer before GetInt64 reads it, the value is known not to be NULL before its
        // length is read, and the length is tested before column 5, which the query leaves NULL
        // for a value that is too long.
        value = default;
        if (reader.GetString(1) != "integer")
            return "has no kind";
        long kind = reader.GetInt64(2);
        if (reader.GetString(3) == "null")
            return "is empty (NULL)";
        if (reader.GetInt64(4) > StoredValue.MaxBytes)
            return $"is longer than {StoredValue.MaxBytes / 1024} KiB";
        // The upper bound takes String as the last kind, so a kind added after it would be
        // rejected here until this test changes too.
        if (kind is < 0 or > (long)SettingKind.String)
            return $"has an unknown kind {kind.ToString(CultureInfo.InvariantCulture)}";
        StoredValue.TryParse((SettingKind)kind, reader.GetString(5), out value, out var problem);
        return problem;
    }

    /// <summary>
    /// Leaving the try block before Commit disposes the transaction, which rolls it back. The store
    /// then still holds the whole set and can send it again; repeating an upsert or a delete gives
    /// the same rows.
    /// </summary>
    public void Write(bool clearFirst, IReadOnlyDictionary<string, StoredValue?> changes, TimeSpan lockWait)
    {
        try
        {
            SetLockWait(lockWait);
            // A transaction that is not deferred asks for the write lock at its start, so a lock
            // held elsewhere shows up before any row is touched.
            using var transaction = _connection.BeginTransaction(deferred: false);
            // The library refuses to run a command whose Transaction is not the connection's
            // current one, so all three are set here and cleared in the finally block.
            _upsert.Transaction = transaction;
            _delete.Transaction = transaction;
            _clear.Transaction = transaction;
            // The clear comes before the changes, so values set after a DeleteAll survive it: a
            // clear plus one upsert leaves exactly one row.
            if (clearFirst)
                _clear.ExecuteNonQuery();
            foreach (var (key, value) in changes)
            {
                if (value is { } v)
                {
                    _upsert.Parameters["$key"].Value = key;
                    _upsert.Parameters["$kind"].Value = (int)v.Kind;
                    _upsert.Parameters["$value"].Value = v.ToText();
                    _upsert.ExecuteNonQuery();
                }
                else
                {
                    // Deleting a key that has no row affects nothing and is not an error.
                    _delete.Parameters["$key"].Value = key;
                    _delete.ExecuteNonQuery();
                }
            }
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            throw new SettingsWriteException(Reason(e), e);
        }
        catch (IOException e)
        {
            throw new SettingsWriteException("the settings file cannot be written", e);
        }
        finally
        {
            _upsert.Transaction = null;
            _delete.Transaction = null;
            _clear.Transaction = null;
        }
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _clear.Dispose();
        _connection.Dispose();
    }

    /// <summary>
    /// The low byte of an extended SQLite code is its primary code: 778 is 3 * 256 + 10, so it
    /// counts as IoError. The store logs each distinct phrase once, so a phrase that varied between
    /// failures would be logged repeatedly.
    /// </summary>
    private static string Reason(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        Full => "the disk is full",
        Busy or Locked => "another program holds the settings file",
        ReadOnly => "the settings file is read-only",
        IoError or CannotOpen => "the settings file cannot be written",
        _ => Describe(e),
    };

    private void SetLockWait(TimeSpan wait)
    {
        using var command = Command($"PRAGMA busy_timeout = {(int)wait.TotalMilliseconds}");
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static SqliteConnection Connect(string path)
    {
        // Without pooling, disposing the connection really closes the file, which MoveAside relies
        // on.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = 5000");
            var existingId = Convert.ToInt32(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            var objectCount = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
            // A new file has no objects, so it passes whatever its id and is marked below. A file
            // with objects passes only if it already carries our id.
            if (existingId != ApplicationId && objectCount > 0)
                throw new ForeignFileException();
            // quick_check gives the single row "ok" for a sound file and a description of the
            // damage otherwise, so the first row is enough.
            if (!string.Equals(Scalar(connection, "PRAGMA quick_check") as string, "ok", StringComparison.Ordinal))
                throw new ForeignFileException("it fails SQLite's integrity check");
            CheckShape(connection);
            // The journal mode is remembered in the file, but synchronous is per connection and
            // must be set at each open. FULL syncs the log at every commit, so a finished write
            // survives a power cut.
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            if (existingId != ApplicationId)
                Execute(connection, $"PRAGMA application_id = {ApplicationId}");
            Execute(connection, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL)");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A <c>settings</c> object that is not our table (a view, other columns) makes the file foreign.</summary>
    private static void CheckShape(SqliteConnection connection)
    {
        // SQLite ignores case in table names, so a table called "Settings" would be the one our
        // statements reach and has to be checked as well.
        var type = Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'settings' COLLATE NOCASE") as string;
        if (type == null)
            return;
        if (type != "table")
            throw new ForeignFileException($"its 'settings' is a {type}, not a table");
        // Each name is lowered, and a star marks the column that comes first in the primary key,
        // so our own table reads as key*, kind, value. The upsert's ON CONFLICT(key) depends on
        // that key.
        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, pk FROM pragma_table_info('settings') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                columns.Add(reader.GetString(0).ToLowerInvariant() + (reader.GetInt64(1) == 1 ? "*" : ""));
        }
        if (!columns.SequenceEqual(["key*", "kind", "value"]))
            throw new ForeignFileException($"its 'settings' table has the columns ({string.Join(", ", columns).Replace("*", "", StringComparison.Ordinal)})");
    }

    /// <summary>
    /// Only these cases allow the player's file to be moved; widening them to, say, a busy error
    /// would set aside healthy progress.
    /// </summary>
    private static bool IsUnusableFile(Exception e) =>
        e is ForeignFileException ||
        e is SqliteException { SqliteErrorCode: NotADatabase or Corrupt };

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        // The stamp is only precise to the second, so a second file moved within the same second
        // gets "-2", the next "-3".
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, aside);
        // SQLite finds the log by the database's name plus "-wal", so the companions must take the
        // same new name to stay with their database and away from the fresh one.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        return aside;
    }

    /// <summary>
    /// The final full stop goes because callers set the text inside brackets or add their own.
    /// </summary>
    private static string Describe(Exception e) => e is SqliteException s ? s.Message.TrimEnd('.') : e.Message.TrimEnd('.');

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row, which is how
    /// CheckShape learns that the table does not exist yet.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private sealed class ForeignFileException(string reason = "it belongs to another program") : Exception(reason);
}
