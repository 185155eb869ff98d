/*
 * Keeps typed settings in a SQLite table with a full copy in memory. Open prepares the folder, and
 * Connect checks the file's ownership and integrity before setting it up; the constructor then
 * prepares the two reusable commands and fills the cache through LoadAll. From then on the getters
 * read only the cache, while sets and deletes change both the cache and the table. A file that
 * fails the checks is renamed by MoveAside and Connect runs once more on a fresh one.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Shamble.Platform.Diagnostics;

namespace Shamble.Platform.Storage;

/// <summary>
/// The settings store on SQLite. Each set is its own committed transaction, so a crash loses
/// nothing that was set. A file that is damaged, or is some other program's database, is moved
/// aside with one log line and the store starts empty. Two running games share the file
/// safely: SQLite locks it, and each waits briefly for the other.
/// </summary>
public sealed partial class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    /// <summary>Marks the file as ours ("SHMB").</summary>
    private const int ApplicationId = 0x53484D42;

    /// <summary>
    /// These numbers are stored in the kind column, so renumbering them would make existing rows
    /// load as another type or be skipped.
    /// </summary>
    private const int KindInt = 0;
    private const int KindFloat = 1;
    private const int KindString = 2;

    private readonly SqliteConnection _connection;
    /// <summary>
    /// The boxed value's runtime type must match Kind (int, float or string), because the getters
    /// cast it directly and unboxing to another type throws.
    /// </summary>
    private readonly Dictionary<string, (int Kind, object Value)> _cache = new(StringComparer.Ordinal);
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;

    private SqliteSettingsStore(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO settings(key, kind, value) VALUES ($key, $kind, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$value", SqliteType.Text);
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM settings WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
        LoadAll();
    }

    public string FilePath { get; private init; } = "";

    /// <summary>
    /// Opens (or creates) the store in <paramref name="folder"/>. Throws <see cref="DataFolderException"/>
    /// when the folder cannot be written.
    /// </summary>
    public static SqliteSettingsStore Open(string folder, Log? log = null)
    {
        DataFolder.Prepare(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            // Nothing is returned until the checks and the load have both succeeded, so a caller
            // never holds a half-opened store.
            return new SqliteSettingsStore(Connect(path)) { FilePath = path };
        }
        catch (Exception e) when (IsUnusableFile(e))
        {
            var aside = MoveAside(path);
            log?.Warning($"The settings file '{path}' was damaged or not the game's ({Describe(e)}); it was moved to '{aside}' and the game starts with fresh settings.");
            try
            {
                return new SqliteSettingsStore(Connect(path)) { FilePath = path };
            }
            catch (SqliteException again)
            {
                throw new DataFolderException(folder, Describe(again));
            }
        }
        catch (SqliteException e)
        {
            // Other SQLite errors, such as a lock held too long or a path that cannot be opened,
            // end here with the file left in place, since they do not show that its contents are
            // bad.
            throw new DataFolderException(folder, Describe(e));
        }
    }

    private static SqliteConnection Connect(string path)
    {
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
            // Comes before the first query, so the checks below also wait up to 5000 ms for
            // another process's lock.
            Execute(connection, "PRAGMA busy_timeout = 5000");
            var existingId = Convert.ToInt32(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            var tableCount = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
            // A new file has id 0 and an empty schema, so it passes and is claimed below; id 0
            // with even one table counts as another program's. This runs before any statement that
            // writes, so a foreign database is not switched to WAL or stamped.
            if (existingId != ApplicationId && tableCount > 0)
                throw new ForeignFileException();
            if (!string.Equals(Scalar(connection, "PRAGMA quick_check") as string, "ok", StringComparison.Ordinal))
                throw new ForeignFileException("it fails SQLite's integrity check");
            Execute(connection, "PRAGMA journal_mode = WAL");
            // In WAL mode FULL syncs the log at each commit; NORMAL could lose the latest sets on
            // a power cut. The setting belongs to the connection, so it is repeated at each open.
            Execute(connection, "PRAGMA synchronous = FULL");
            // The id is written before the table exists. In the reverse order, a crash between the
            // two would leave a table without our id, and the next open would move the file aside
            // as foreign.
            if (existingId != ApplicationId)
            {
                Execute(connection, $"PRAGMA application_id = {ApplicationId}");
            }
            Execute(connection, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL)");
            return connection;
        }
        catch
        {
            // Releases the file before Open tries to rename it; with pooling off, disposing really
            // closes the handle.
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Kinds are not converted: after SetFloat("volume", 0.5f), GetInt("volume", 3) returns 3, just
    /// as for a missing key.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _cache.TryGetValue(key, out var entry) && entry.Kind == KindInt ? (int)entry.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _cache.TryGetValue(key, out var entry) && entry.Kind == KindFloat ? (float)entry.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _cache.TryGetValue(key, out var entry) && entry.Kind == KindString ? (string)entry.Value : defaultValue;

    public void SetInt(string key, int value) => Write(key, KindInt, value, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// "R" text parses back to the same float, and the invariant culture writes 0.5 with a point on
    /// every system, as LoadAll expects.
    /// </summary>
    public void SetFloat(string key, float value) => Write(key, KindFloat, value, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// Null is stored as an empty string, because the value column is NOT NULL and GetString
    /// returns a non-null string.
    /// </summary>
    public void SetString(string key, string value) => Write(key, KindString, value ?? "", value ?? "");

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!_cache.Remove(key))
            return;
        _delete.Parameters["$key"].Value = key;
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll()
    {
        _cache.Clear();
        Execute(_connection, "DELETE FROM settings");
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    private void Write(string key, int kind, object value, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        _cache[key] = (kind, value);
        _upsert.Parameters["$key"].Value = key;
        _upsert.Parameters["$kind"].Value = kind;
        _upsert.Parameters["$value"].Value = text;
        _upsert.ExecuteNonQuery();
    }

    private void LoadAll()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt32(1);
            var text = reader.GetString(2);
            // A row whose text does not parse, such as kind 0 with "abc", or whose kind is unknown
            // matches no case: it stays in the table but its key reads as absent.
            switch (kind)
            {
                case KindInt when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                    _cache[key] = (kind, i);
                    break;
                case KindFloat when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                    _cache[key] = (kind, f);
                    break;
                case KindString:
                    _cache[key] = (kind, text);
                    break;
            }
        }
    }

    private static bool IsUnusableFile(Exception e) =>
        e is ForeignFileException ||
        e is SqliteException { SqliteErrorCode: 26 or 11 }; // not a database, corrupt

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        // A second move within the same second gets the suffix -2, the next -3, so an earlier copy
        // is not overwritten.
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, aside);
        // SQLite finds these companions by name, so a leftover -wal would be taken for the new
        // database's log. Renaming them to match also keeps the moved copy complete.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        return aside;
    }

    /// <summary>
    /// Trailing full stops are dropped because Open places the text in brackets in the middle of
    /// its log sentence.
    /// </summary>
    private static string Describe(Exception e) => e is SqliteException s ? s.Message.TrimEnd('.') : e.Message.TrimEnd('.');

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private sealed class ForeignFileException(string reason = "it belongs to another program") : Exception(reason);
}
