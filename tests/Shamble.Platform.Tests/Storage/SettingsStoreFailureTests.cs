using Shamble.Platform.Diagnostics;
using Shamble.Platform.Storage;

namespace Shamble.Platform.Tests.Storage;

/// <summary>Writes the file refuses: nothing reaches the game, everything lands once the cause goes.</summary>
public sealed class SettingsStoreFailureTests
{
    private readonly Log _log = new();
    private readonly List<string> _lines = [];
    private readonly MemorySettingsFile _file = new();
    private readonly SettingsStore _store;

    public SettingsStoreFailureTests()
    {
        _log.MessageLogged += e => _lines.Add(e.Message);
        _store = new SettingsStore(_file, _log);
    }

    [Fact]
    public void Failed_writes_keep_the_values_readable_and_land_together_when_the_disk_has_room_again()
    {
        _store.SetInt("Badges", 1);
        _file.FailWrites = "the disk is full";

        _store.SetInt("Badges", 2);
        _store.SetFloat("SavingInGameTime", 7.5f);
        _store.DeleteKey("PlayerLevel");
        _store.WriteBatch(b => b.SetInt("SavingMinionsCount", 12));

        Assert.Equal(2, _store.GetInt("Badges"));
        Assert.Equal(12, _store.GetInt("SavingMinionsCount"));
        Assert.Equal(1, _file.Rows["Badges"].Number);
        Assert.Equal("the disk is full", _store.WriteProblem);
        Assert.Contains("the disk is full", Assert.Single(_lines), StringComparison.Ordinal);

        _file.FailWrites = null;
        int writesBefore = _file.Writes;
        _store.WritePending(SettingsStore.FirstRetryDelay);

        Assert.Null(_store.WriteProblem);
        Assert.Equal(writesBefore + 1, _file.Writes);
        Assert.Equal(2, _file.Rows["Badges"].Number);
        Assert.Equal(7.5, _file.Rows["SavingInGameTime"].Number);
        Assert.Equal(12, _file.Rows["SavingMinionsCount"].Number);
        Assert.Equal(2, _lines.Count);
        Assert.Contains("saved again", _lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Retries_back_off_to_a_bounded_pause_and_sets_meanwhile_do_not_touch_the_disk()
    {
        _file.FailWrites = "the disk is full";
        var tries = new List<double>();
        for (int frame = 0; frame <= 60 * 60; frame++)
        {
            double now = frame / 60.0;
            int before = _file.FailedWrites;
            _store.WritePending(now);
            _store.SetInt("Frame", frame);
            if (_file.FailedWrites > before)
                tries.Add(now);
        }

        // The first set fails; the pause before each retry doubles from 0.5 s up to 8 s.
        Assert.Equal(tries.Count, _file.FailedWrites);
        double pause = SettingsStore.FirstRetryDelay;
        for (int i = 1; i < tries.Count; i++, pause = Math.Min(2 * pause, SettingsStore.MaxRetryDelay))
            Assert.InRange(tries[i] - tries[i - 1], pause, pause + 1.5 / 60);
        Assert.Equal(11, tries.Count);
        Assert.Single(_lines);
    }

    [Fact]
    public void Each_kind_of_failure_is_told_once_and_a_clear_made_meanwhile_is_written_first()
    {
        _store.SetInt("Old", 1);
        _file.FailWrites = "the disk is full";
        _store.SetInt("Badges", 1);
        _store.DeleteAll();
        _store.SetInt("New", 2);
        _file.FailWrites = "another program holds the settings file";
        _store.WritePending(1);
        _file.FailWrites = "the disk is full";
        _store.WritePending(10);
        _file.FailWrites = null;
        _store.WritePending(100);
        _file.FailWrites = "the disk is full";
        _store.SetInt("Later", 3);

        Assert.Equal(["Later", "New"], _store.Entries().Select(e => e.Key));
        Assert.Equal(["New"], _file.Rows.Keys);
        Assert.Equal(2, _lines.Count(l => l.StartsWith("Progress cannot be saved", StringComparison.Ordinal)));
    }

    [Fact]
    public void Closing_makes_a_last_try_and_says_what_was_lost()
    {
        _file.FailWrites = "the disk is full";
        _store.SetInt("Badges", 2);
        _store.Dispose();
        Assert.Contains(_lines, l => l.Contains("could not be saved", StringComparison.Ordinal));

        var healthy = new MemorySettingsFile();
        using (var store = new SettingsStore(healthy))
        {
            healthy.FailWrites = "the disk is full";
            store.SetInt("Badges", 2);
            healthy.FailWrites = null;
        }
        Assert.Equal(2, healthy.Rows["Badges"].Number);
    }

    [Fact]
    public void A_snapshot_lists_every_value_in_key_order_and_a_store_made_from_it_reads_the_same()
    {
        _store.SetString("Name", "Зомби");
        _store.SetInt("Badges", 4);
        _store.SetFloat("HardCoreEnabled", 0.8f);

        var entries = _store.Entries();
        var copy = MemorySettingsStore.From(entries.Append(new StoredSetting("Odd", 2.5)));

        Assert.Equal(["Badges", "HardCoreEnabled", "Name"], entries.Select(e => e.Key));
        Assert.Equal(4, copy.GetInt("Badges"));
        Assert.Equal(0.8f, copy.GetFloat("HardCoreEnabled"));
        Assert.Equal("Зомби", copy.GetString("Name"));
        Assert.False(copy.HasKey("Odd"));
        Assert.Equal(entries, copy.Entries());
    }

    [Fact]
    public void A_range_clamps_reads_of_both_kinds_once_logged_and_leaves_the_stored_value()
    {
        _store.SetRange("Count", 0, 10);
        _store.SetInt("Count", 99);
        _store.SetFloat("Count", -2f);
        Assert.Equal(0f, _store.GetFloat("Count"));
        _store.SetInt("Count", 99);

        Assert.Equal(10, _store.GetInt("Count"));
        Assert.Equal(10, _store.GetInt("Count"));
        Assert.Equal(99, _file.Rows["Count"].Number);
        Assert.Single(_lines, l => l.Contains("'Count'", StringComparison.Ordinal));
        Assert.Throws<ArgumentOutOfRangeException>(() => _store.SetRange("Count", 1, 0));
    }
}
