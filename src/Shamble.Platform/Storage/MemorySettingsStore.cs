namespace Shamble.Platform.Storage;

/// <summary>A store that lives only as long as the process (tests, benchmarks).</summary>
public sealed class MemorySettingsStore : ISettingsStore, ISettingsSnapshot
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value ?? "";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public IReadOnlyList<StoredSetting> Entries()
    {
        var entries = new List<StoredSetting>(_values.Count);
        foreach (var (key, value) in _values)
            entries.Add(new StoredSetting(key, value));
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>A store holding <paramref name="entries"/> (ints, floats and strings; anything else is left out).</summary>
    public static MemorySettingsStore From(IEnumerable<StoredSetting> entries)
    {
        var store = new MemorySettingsStore();
        foreach (var (key, value) in entries)
            if (value is int or float or string)
                store._values[key] = value;
        return store;
    }
}
