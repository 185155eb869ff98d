/*
 * Copies the in-memory cache into a new list sorted by ordinal key, so the order depends on
 * neither dictionary enumeration nor culture.
 */
namespace Shamble.Platform.Storage;

public sealed partial class SqliteSettingsStore : ISettingsSnapshot
{
    public IReadOnlyList<StoredSetting> Entries()
    {
        var entries = new List<StoredSetting>(_cache.Count);
        foreach (var (key, entry) in _cache)
            entries.Add(new StoredSetting(key, entry.Value));
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }
}
