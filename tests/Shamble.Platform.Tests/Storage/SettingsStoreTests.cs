using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Shamble.Platform.Diagnostics;
using Shamble.Platform.Storage;

namespace Shamble.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shamble-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string StorePath => Path.Combine(_folder, SqliteSettingsStore.FileName);

    [Fact]
    public void Values_of_each_kind_survive_reopening_and_absent_or_mismatched_keys_read_the_default()
    {
        using (var store = SqliteSettingsStore.Open(_folder))
        {
            store.SetInt("Badges", 12);
            store.SetFloat("InGameTime", 81.25f);
            store.SetString("Name", "Зомби");
            store.SetInt("Badges", 13);
        }
        using var reopened = SqliteSettingsStore.Open(_folder);
        Assert.Equal(13, reopened.GetInt("Badges"));
        Assert.Equal(81.25f, reopened.GetFloat("InGameTime"));
        Assert.Equal("Зомби", reopened.GetString("Name"));
        Assert.Equal(0, reopened.GetInt("Missing"));
        Assert.Equal(5, reopened.GetInt("Missing", 5));
        Assert.Equal(-1f, reopened.GetFloat("Badges", -1f));
        Assert.True(reopened.HasKey("Name"));
        reopened.DeleteAll();
        Assert.False(reopened.HasKey("Name"));
        Assert.Equal(0, reopened.GetInt("Badges"));
    }

    [Fact]
    public void A_value_survives_the_process_being_killed_right_after_the_set()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "StoreKillProbe.dll");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { probe, _folder, "PlayerLevel", "42" })
            start.ArgumentList.Add(arg);
        using (var process = Process.Start(start)!)
        {
            process.WaitForExit();
            Assert.NotEqual(0, process.ExitCode);
        }
        using var store = SqliteSettingsStore.Open(_folder);
        Assert.Equal(42, store.GetInt("PlayerLevel"));
    }

    private const int BatchKeys = 8;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(BatchKeys - 1, 1)]
    [InlineData(-1, 2)]
    public void A_batch_cut_short_by_a_killed_process_leaves_the_whole_old_snapshot_or_the_whole_new_one(int killAfter, int expected)
    {
        using (var store = SqliteSettingsStore.Open(_folder))
            store.WriteBatch(batch =>
            {
                for (int i = 0; i < BatchKeys; i++)
                    batch.SetInt("Key" + i, 1);
            });
        SqliteConnection.ClearAllPools();

        var probe = Path.Combine(AppContext.BaseDirectory, "StoreKillProbe.dll");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { probe, _folder, "--batch", "2", BatchKeys.ToString(System.Globalization.CultureInfo.InvariantCulture), killAfter.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        using (var process = Process.Start(start)!)
        {
            process.WaitForExit();
            Assert.NotEqual(0, process.ExitCode);
        }

        using var reopened = SqliteSettingsStore.Open(_folder);
        for (int i = 0; i < BatchKeys; i++)
            Assert.Equal(expected, reopened.GetInt("Key" + i));
    }

    [Fact]
    public void A_batch_that_throws_keeps_nothing_of_itself_in_memory_or_on_disk()
    {
        using (var store = SqliteSettingsStore.Open(_folder))
        {
            store.SetInt("Badges", 5);
            Assert.Throws<InvalidOperationException>(() => store.WriteBatch(batch =>
            {
                batch.SetInt("Badges", 50);
                batch.SetFloat("SavingInGameTime", 12f);
                Assert.Equal(50, batch.GetInt("Badges"));
                throw new InvalidOperationException("cut short");
            }));
            Assert.Equal(5, store.GetInt("Badges"));
            Assert.False(store.HasKey("SavingInGameTime"));
            store.SetInt("Level", 3);
        }
        using var reopened = SqliteSettingsStore.Open(_folder);
        Assert.Equal(5, reopened.GetInt("Badges"));
        Assert.False(reopened.HasKey("SavingInGameTime"));
        Assert.Equal(3, reopened.GetInt("Level"));
    }

    [Fact]
    public void A_memory_store_batch_that_throws_is_undone_too()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Badges", 5);
        Assert.Throws<InvalidOperationException>(() => store.WriteBatch(batch =>
        {
            batch.SetInt("Badges", 50);
            batch.DeleteKey("Badges");
            throw new InvalidOperationException("cut short");
        }));
        Assert.Equal(5, store.GetInt("Badges"));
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
            using var other = new SqliteConnection($"Data Source={StorePath};Pooling=False");
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "CREATE TABLE invoices (id INTEGER); INSERT INTO invoices VALUES (1);";
            command.ExecuteNonQuery();
        }
        var log = new Log();
        var lines = new List<string>();
        log.MessageLogged += e => lines.Add(e.Message);

        using var store = SqliteSettingsStore.Open(_folder, log);

        Assert.False(store.HasKey("Badges"));
        store.SetInt("Badges", 3);
        Assert.Equal(3, store.GetInt("Badges"));
        var aside = Directory.GetFiles(_folder, SqliteSettingsStore.FileName + ".damaged-*");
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
        var impossible = Path.Combine(blocker, "shamble");
        var error = Assert.Throws<DataFolderException>(() => SqliteSettingsStore.Open(impossible));
        Assert.Contains(impossible, error.Message, StringComparison.Ordinal);
        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_running_games_writing_the_same_file_leave_it_whole()
    {
        using (var first = SqliteSettingsStore.Open(_folder))
        using (var second = SqliteSettingsStore.Open(_folder))
        {
            for (int i = 0; i < 50; i++)
            {
                first.SetInt("First" + i, i);
                second.SetInt("Second" + i, i);
                first.SetInt("Shared", i);
                second.SetInt("Shared", -i);
            }
        }
        using var reopened = SqliteSettingsStore.Open(_folder);
        Assert.Equal(49, reopened.GetInt("First49"));
        Assert.Equal(49, reopened.GetInt("Second49"));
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
        Assert.Equal(expected, DataFolder.Resolve(option, name => environment.GetValueOrDefault(name)));
    }
}
