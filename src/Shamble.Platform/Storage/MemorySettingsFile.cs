using Shamble.Platform.Diagnostics;

namespace Shamble.Platform.Storage;

/// <summary>
/// Settings kept only in memory (tests, benchmarks). <see cref="FailWrites"/> makes every write
/// fail with that reason until it is set back to null, as a full disk would.
/// </summary>
public sealed class MemorySettingsFile : ISettingsFile
{
    public Dictionary<string, StoredValue> Rows { get; } = new(StringComparer.Ordinal);

    /// <summary>The reason every write fails with while set; null lets writes through.</summary>
    public string? FailWrites { get; set; }

    /// <summary>Transactions written.</summary>
    public int Writes { get; private set; }

    /// <summary>Writes refused because of <see cref="FailWrites"/>.</summary>
    public int FailedWrites { get; private set; }

    public string Location => "memory";

    public void Load(IDictionary<string, StoredValue> into, Log? log)
    {
        foreach (var (key, value) in Rows)
            into[key] = value;
    }

    public void Write(bool clearFirst, IReadOnlyDictionary<string, StoredValue?> changes, TimeSpan lockWait)
    {
        if (FailWrites != null)
        {
            FailedWrites++;
            throw new SettingsWriteException(FailWrites);
        }
        if (clearFirst)
            Rows.Clear();
        foreach (var (key, value) in changes)
        {
            if (value is { } v)
                Rows[key] = v;
            else
                Rows.Remove(key);
        }
        Writes++;
    }

    public void Dispose()
    {
    }
}

/// <summary>A settings store that lives only as long as the process (tests, benchmarks); <see cref="File"/> can fail its writes on command.</summary>
public sealed class MemorySettingsStore : SettingsStore
{
    public MemorySettingsStore(Log? log = null)
        : this(new MemorySettingsFile(), log)
    {
    }

    private MemorySettingsStore(MemorySettingsFile file, Log? log = null)
        : base(file, log) => File = file;

    public MemorySettingsFile File { get; }

    /// <summary>A store holding <paramref name="entries"/> (ints, floats and strings; anything else is left out).</summary>
    public static MemorySettingsStore From(IEnumerable<StoredSetting> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var file = new MemorySettingsFile();
        foreach (var (key, value) in entries)
        {
            StoredValue? stored = value switch
            {
                int i => StoredValue.Of(i),
                float f => StoredValue.Of(f),
                string s => StoredValue.Of(s),
                _ => null,
            };
            if (stored is { } v)
                file.Rows[key] = v;
        }
        return new MemorySettingsStore(file);
    }
}
