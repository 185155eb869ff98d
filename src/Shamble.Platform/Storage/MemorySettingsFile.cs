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
        // The store hands over its own dictionary: walked as one, the walk makes no garbage (a
        // game in a benchmark writes its experience at every bite).
        if (changes is Dictionary<string, StoredValue?> pending)
        {
            foreach (var (key, value) in pending)
                Apply(key, value);
        }
        else
        {
            foreach (var (key, value) in changes)
                Apply(key, value);
        }
        Writes++;
    }

    private void Apply(string key, StoredValue? value)
    {
        if (value is { } v)
            Rows[key] = v;
        else
            Rows.Remove(key);
    }

    public void Dispose()
    {
    }
}
