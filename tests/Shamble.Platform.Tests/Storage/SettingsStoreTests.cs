/*
 * Exercises the settings store, its SQLite file, and the choice and locking of the data folder,
 * mostly against real files in a temporary folder. A typical test opens a store, changes it,
 * disposes it and opens a second one on the same folder, so the final checks read what reached the
 * disk and not what the first store held in memory. Damage, locks and foreign data are produced
 * through a separate raw SQLite connection, and sudden death through a probe program run as a
 * child process. Tests about reporting attach a log listener before opening the store, because
 * loading may already log.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Shamble.Platform.Diagnostics;
using Shamble.Platform.Storage;

namespace Shamble.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random suffix gives
    /// every case its own folder. The folder isn't created here: some tests leave that to the
    /// store, while those that plant a file first create it themselves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shamble-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed. Emptying the
        // pools first lets the folder be deleted on systems that refuse to remove open files.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string StorePath => Path.Combine(_folder, SqliteSettingsFile.FileName);

    /// <summary>
    /// The returned list is live: it grows as the log raises events, so a test can hold it, act,
    /// and then count the lines. Pass the log to Open, or messages written during loading are
    /// missed.
    /// </summary>
    private static (Log Log, List<string> Lines) Recording()
    {
        var log = new Log();
        var lines = new List<string>();
        log.MessageLogged += e => lines.Add(e.Message);
        return (log, lines);
    }

    /// <summary>A settings file marked as the game's, with <paramref name="sql"/> run in it.</summary>
    private void WriteOwnFile(string sql)
    {
        Directory.CreateDirectory(_folder);
        // Pooling is off so that disposing the connection really closes the file, leaving no
        // handle or lock behind when the store opens it.
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The application id marks the file as the game's own. Without it the store could set the
        // file aside as foreign, and the tests on bad rows and table shapes would not reach the
        // case they are about.
        command.CommandText = "PRAGMA application_id = 1397247298;" + sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Runs the probe that sets values and kills its own process.</summary>
    private static void RunKillProbe(params string[] args)
    {
        // The probe is looked up beside the test assembly, so the build has to place
        // StoreKillProbe.dll in that output folder.
        var probe = Path.Combine(AppContext.BaseDirectory, "StoreKillProbe.dll");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add(probe);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        // A killed process ends with a non-zero exit code, so zero here would mean the probe
        // finished normally and the kill never took place.
        Assert.NotEqual(0, process.ExitCode);
    }

    [Fact]
    public void Values_of_each_kind_survive_reopening_and_absent_or_mismatched_keys_read_the_default()
    {
        using (var store = SettingsStore.Open(_folder))
        {
            store.SetInt("Badges", 12);
            store.SetFloat("InGameTime", 81.25f);
            store.SetString("Name", "Зомби");
            // The second set of the same key must replace the first, hence 13 and not 12 after
            // reopening.
            store.SetInt("Badges", 13);
        }
        using var reopened = SettingsStore.Open(_folder);
        Assert.Equal(13, reopened.GetInt("Badges"));
        Assert.Equal(81.25f, reopened.GetFloat("InGameTime"));
        Assert.Equal("Зомби", reopened.GetString("Name"));
        Assert.Equal(0, reopened.GetInt("Missing"));
        Assert.Equal(5, reopened.GetInt("Missing", 5));
        // The key exists but holds an int, so reading it as a float yields the caller's default of
        // -1 and not a converted 13.
        Assert.Equal(-1f, reopened.GetFloat("Badges", -1f));
        Assert.True(reopened.HasKey("Name"));
        reopened.DeleteAll();
        Assert.False(reopened.HasKey("Name"));
        Assert.Equal(0, reopened.GetInt("Badges"));
    }

    [Fact]
    public void A_value_survives_the_process_being_killed_right_after_the_set()
    {
        RunKillProbe(_folder, "PlayerLevel", "42");
        using var store = SettingsStore.Open(_folder);
        Assert.Equal(42, store.GetInt("PlayerLevel"));
    }

    /// <summary>
    /// Shared by the seeding, the probe's arguments and the final check, so all three cover Key0 to
    /// Key7.
    /// </summary>
    private const int BatchKeys = 8;

    /// <summary>
    /// The first number is the index before which the probe kills itself. With 5 it has set Key0 to
    /// Key4 inside the open batch, and all eight keys must still read the old 1. With -1 the loop
    /// index never matches, the batch commits, the probe dies afterwards, and all keys must read 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(BatchKeys - 1, 1)]
    [InlineData(-1, 2)]
    public void A_batch_cut_short_by_a_killed_process_leaves_the_whole_old_snapshot_or_the_whole_new_one(int killAfter, int expected)
    {
        using (var store = SettingsStore.Open(_folder))
            store.WriteBatch(batch =>
            {
                for (int i = 0; i < BatchKeys; i++)
                    batch.SetInt("Key" + i, 1);
            });
        // Closes the handles this process still keeps in its pool, so the probe works on the file
        // without them.
        SqliteConnection.ClearAllPools();

        RunKillProbe(_folder, "--batch", "2", BatchKeys.ToString(CultureInfo.InvariantCulture), killAfter.ToString(CultureInfo.InvariantCulture));

        using var reopened = SettingsStore.Open(_folder);
        for (int i = 0; i < BatchKeys; i++)
            Assert.Equal(expected, reopened.GetInt("Key" + i));
    }

    [Fact]
    public void A_batch_that_throws_keeps_nothing_of_itself_in_memory_or_on_disk()
    {
        using (var store = SettingsStore.Open(_folder))
        {
            store.SetInt("Badges", 5);
            Assert.Throws<InvalidOperationException>(() => store.WriteBatch(batch =>
            {
                batch.SetInt("Badges", 50);
                batch.SetFloat("SavingInGameTime", 12f);
                // The nested batch deletes a key the outer one has already changed, and the outer
                // one then sets it again. Within the batch Badges goes 5, 50, absent, 50, and the
                // rollback must still arrive at 5, the value from before the outer batch.
                batch.WriteBatch(inner => inner.DeleteKey("Badges"));
                Assert.False(batch.HasKey("Badges"));
                batch.SetInt("Badges", 50);
                Assert.Equal(50, batch.GetInt("Badges"));
                throw new InvalidOperationException("cut short");
            }));
            Assert.Equal(5, store.GetInt("Badges"));
            Assert.False(store.HasKey("SavingInGameTime"));
            // A plain set after a failed batch must work and be kept; the next failing batch
            // deletes this key, so it also shows that a deletion is undone.
            store.SetInt("Level", 3);

            // A later batch that throws goes back to where it began, not to where the first one did.
            store.WriteBatch(batch => batch.SetInt("Badges", 7));
            Assert.Throws<InvalidOperationException>(() => store.WriteBatch(batch =>
            {
                batch.SetInt("Badges", 70);
                batch.DeleteKey("Level");
                throw new InvalidOperationException("cut short again");
            }));
            Assert.Equal(7, store.GetInt("Badges"));
            Assert.Equal(3, store.GetInt("Level"));
        }
        using var reopened = SettingsStore.Open(_folder);
        Assert.Equal(7, reopened.GetInt("Badges"));
        Assert.False(reopened.HasKey("SavingInGameTime"));
        Assert.Equal(3, reopened.GetInt("Level"));
    }

    [Fact]
    public void A_nested_batch_is_written_with_the_outer_one_in_one_transaction()
    {
        var store = new MemorySettingsStore();
        store.WriteBatch(outer =>
        {
            outer.SetInt("A", 1);
            outer.WriteBatch(inner => inner.SetInt("B", 2));
            Assert.Equal(2, outer.GetInt("B"));
            // The inner batch has ended by now, yet nothing may have reached the file: only the
            // end of the outer batch writes.
            Assert.Empty(store.File.Rows);
        });
        Assert.Equal(1, store.File.Writes);
        Assert.Equal(2, store.File.Rows.Count);
    }

    [Theory]
    [InlineData("null-value", "Badges")]
    [InlineData("null-kind", "Badges")]
    [InlineData("text-kind", "Badges")]
    [InlineData("unknown-kind", "Badges")]
    [InlineData("not-a-number", "Badges")]
    [InlineData("too-big-for-an-int", "Badges")]
    [InlineData("not-finite", "SavingInGameTime")]
    [InlineData("null-key", "row without a key")]
    public void A_row_that_cannot_be_read_reads_as_absent_with_one_line_naming_its_key(string fault, string named)
    {
        // Each tuple is key, kind, value. Kind 0 is read back with GetInt and kind 1 with
        // GetFloat. The value 99999999999 is a valid number but exceeds the int maximum of
        // 2147483647. The last arm serves null-key, which SQLite accepts because a TEXT primary
        // key in an ordinary table may be NULL.
        string row = fault switch
        {
            "null-value" => "('Badges', 0, NULL)",
            "null-kind" => "('Badges', NULL, '5')",
            "text-kind" => "('Badges', 'int', '5')",
            "unknown-kind" => "('Badges', 7, '5')",
            "not-a-number" => "('Badges', 0, 'five')",
            "too-big-for-an-int" => "('Badges', 0, '99999999999')",
            "not-finite" => "('SavingInGameTime', 1, 'NaN')",
            _ => "(NULL, 0, '5')",
        };
        // A table of the right shape but without the NOT NULL guards, as an older or edited file may have.
        WriteOwnFile("CREATE TABLE settings (key TEXT PRIMARY KEY, kind INTEGER, value TEXT);" +
                     $"INSERT INTO settings VALUES {row}; INSERT INTO settings VALUES ('PlayerLevel', 0, '4');");
        var (log, lines) = Recording();

        using var store = SettingsStore.Open(_folder, log);

        // Both getters run for every case, though a case spoils at most one of these keys; the
        // other has no row, so zero is right for both.
        Assert.Equal(0, store.GetInt("Badges"));
        Assert.Equal(0f, store.GetFloat("SavingInGameTime"));
        // The good row inserted after the bad one must still load, so one unreadable row doesn't
        // end the reading.
        Assert.Equal(4, store.GetInt("PlayerLevel"));
        Assert.Contains(named, Assert.Single(lines), StringComparison.Ordinal);
        store.SetInt("Badges", 9);
        Assert.Equal(9, store.GetInt("Badges"));
    }

    [Theory]
    [InlineData("CREATE TABLE settings (key TEXT PRIMARY KEY, value TEXT); INSERT INTO settings VALUES ('Badges', '5');")]
    [InlineData("CREATE TABLE settings (key TEXT PRIMARY KEY, kind INTEGER, value TEXT, note TEXT);")]
    [InlineData("CREATE TABLE stuff (key TEXT, kind INTEGER, value TEXT); CREATE VIEW settings AS SELECT * FROM stuff;")]
    public void A_settings_object_of_another_shape_is_moved_aside_like_a_foreign_file(string schema)
    {
        // The three shapes are a missing kind column, an extra column, and a view with the right
        // columns that is not a table. The file carries the game's mark, so the shape alone must
        // cause the move.
        WriteOwnFile(schema);
        var (log, lines) = Recording();

        using (var store = SettingsStore.Open(_folder, log))
        {
            Assert.False(store.HasKey("Badges"));
            store.SetInt("Badges", 3);
        }

        Assert.Contains("moved to", Assert.Single(lines), StringComparison.Ordinal);
        // SQLite's -wal and -shm companions may be moved along with the database, so they are left
        // out and exactly one main file is counted.
        Assert.Single(Directory.GetFiles(_folder, SqliteSettingsFile.FileName + ".damaged-*"), p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        using var reopened = SettingsStore.Open(_folder);
        Assert.Equal(3, reopened.GetInt("Badges"));
    }

    [Fact]
    public void A_stored_value_over_64_KiB_is_skipped_at_read_and_refused_at_write()
    {
        using (var store = SettingsStore.Open(_folder))
            store.SetString("Small", "kept");
        using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "INSERT INTO settings VALUES ('Huge', 2, $v)";
            // Written through a raw connection, since the store itself would refuse a value of
            // this size.
            command.Parameters.AddWithValue("$v", new string('z', 2 * 1024 * 1024));
            command.ExecuteNonQuery();
        }
        var (log, lines) = Recording();

        using var reopened = SettingsStore.Open(_folder, log);

        Assert.False(reopened.HasKey("Huge"));
        Assert.Equal("kept", reopened.GetString("Small"));
        Assert.Contains("'Huge'", Assert.Single(lines), StringComparison.Ordinal);
        lines.Clear();
        // The limit counts bytes, not characters: й takes two bytes in UTF-8, so at 64 KiB these
        // 32769 characters make 65538 bytes. The same refused set is made twice, yet one line is
        // expected in the log.
        reopened.SetString("Long", new string('й', StoredValue.MaxBytes / 2 + 1));
        reopened.SetString("Long", new string('й', StoredValue.MaxBytes / 2 + 1));
        reopened.SetString("Fits", new string('z', StoredValue.MaxBytes));
        Assert.False(reopened.HasKey("Long"));
        Assert.True(reopened.HasKey("Fits"));
        Assert.Contains("'Long'", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_write_blocked_by_another_programs_lock_waits_in_memory_and_lands_when_the_lock_goes()
    {
        var (log, lines) = Recording();
        using (var store = SettingsStore.Open(_folder, log))
        {
            store.SetInt("Badges", 1);
            using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
            {
                other.Open();
                using var hold = other.CreateCommand();
                hold.CommandText = "BEGIN EXCLUSIVE";
                // The exclusive lock lasts until this connection is disposed at the end of the
                // block, which rolls the transaction back.
                hold.ExecuteNonQuery();

                store.SetInt("Badges", 2);
                store.SetInt("PlayerLevel", 3);
                Assert.Equal(2, store.GetInt("Badges"));
                Assert.Equal("another program holds the settings file", store.WriteProblem);
                store.WritePending(SettingsStore.MaxRetryDelay);
                Assert.NotNull(store.WriteProblem);
            }
            // The lock is gone, so this retry must write both waiting values, clear the problem
            // and leave nothing pending.
            store.WritePending(3 * SettingsStore.MaxRetryDelay);
            Assert.Null(store.WriteProblem);
            Assert.Equal(0, store.PendingCount);
        }
        Assert.Equal(2, lines.Count); // the problem once, then that it is solved
        using var reopened = SettingsStore.Open(_folder);
        Assert.Equal(2, reopened.GetInt("Badges"));
        Assert.Equal(3, reopened.GetInt("PlayerLevel"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("foreign-database")]
    public void A_damaged_or_foreign_file_is_moved_aside_and_the_store_starts_empty(string kind)
    {
        Directory.CreateDirectory(_folder);
        if (kind == "garbage")
        {
            File.WriteAllText(StorePath, new string('x', 5000));
        }
        else
        {
            // This is a sound SQLite database, but it has neither the game's mark nor a settings
            // table.
            using var other = new SqliteConnection($"Data Source={StorePath};Pooling=False");
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "CREATE TABLE invoices (id INTEGER); INSERT INTO invoices VALUES (1);";
            command.ExecuteNonQuery();
        }
        var log = new Log();
        var lines = new List<string>();
        log.MessageLogged += e => lines.Add(e.Message);

        using var store = SettingsStore.Open(_folder, log);

        Assert.False(store.HasKey("Badges"));
        store.SetInt("Badges", 3);
        Assert.Equal(3, store.GetInt("Badges"));
        var aside = Directory.GetFiles(_folder, SqliteSettingsFile.FileName + ".damaged-*");
        Assert.Single(aside, p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        var line = Assert.Single(lines);
        Assert.Contains("moved to", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void An_unwritable_data_folder_is_reported_with_its_path()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");
        // The path runs through a regular file, so the folder can't be created even by a user with
        // full rights.
        var impossible = Path.Combine(blocker, "shamble");
        var error = Assert.Throws<DataFolderException>(() => SettingsStore.Open(impossible));
        Assert.Contains(impossible, error.Message, StringComparison.Ordinal);
        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_running_games_writing_the_same_file_leave_it_whole()
    {
        using (var first = SettingsStore.Open(_folder))
        using (var second = SettingsStore.Open(_folder))
        {
            for (int i = 0; i < 50; i++)
            {
                first.SetInt("First" + i, i);
                second.SetInt("Second" + i, i);
                first.SetInt("Shared", i);
                second.SetInt("Shared", -i);
            }
        }
        using var reopened = SettingsStore.Open(_folder);
        Assert.Equal(49, reopened.GetInt("First49"));
        Assert.Equal(49, reopened.GetInt("Second49"));
        // The second store sets Shared last in each round, so its final value, -49, must win.
        Assert.Equal(-49, reopened.GetInt("Shared"));
    }

    [Theory]
    [InlineData("/opt/x", null, null, "/home/u", "/opt/x")]
    [InlineData(null, "/env/dir", "/xdg", "/home/u", "/env/dir")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/shamble")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/shamble")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/shamble")]
    public void The_data_folder_comes_from_the_option_then_the_environment(string? option, string? shamble, string? xdg, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["SHAMBLE_DATA_DIR"] = shamble, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The environment is passed in as a lookup function, so the cases neither read nor alter
        // the real variables. A relative XDG_DATA_HOME is passed over in favour of HOME.
        Assert.Equal(expected, DataFolder.Resolve(option, name => environment.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData(" ", null)]
    [InlineData(null, "")]
    [InlineData(null, "\t")]
    [InlineData("/tmp/名前", null)]
    public void A_blank_or_over_long_data_folder_is_refused_naming_where_it_came_from(string? option, string? variable)
    {
        // Forty more folder names bring the path to 207 characters but 531 bytes in UTF-8. Each
        // name is just 12 bytes, so it is the length of the whole path that is refused.
        if (option != null && option.StartsWith('/'))
            option += "/" + string.Join('/', Enumerable.Repeat("名前名前", 40));
        var environment = new Dictionary<string, string?> { ["SHAMBLE_DATA_DIR"] = variable, ["HOME"] = "/home/u" };

        var error = Assert.Throws<DataFolderPathException>(() => DataFolder.Resolve(option, name => environment.GetValueOrDefault(name)));

        // A blank option or variable counts as given: it is refused under its own name, with no
        // fall back to the next source.
        Assert.Contains(option != null ? "--data-dir" : "SHAMBLE_DATA_DIR", error.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists("/tmp/名前"));
    }

    [Fact]
    public void A_data_folder_is_held_by_one_game_at_a_time()
    {
        Directory.CreateDirectory(_folder);
        using (DataFolderLock.Take(_folder))
        {
            var error = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(_folder));
            Assert.Contains(_folder, error.Message, StringComparison.Ordinal);
        }
        // Taking the folder again succeeds only if disposing the first lock released it.
        using var again = DataFolderLock.Take(_folder);
    }
}
