using Shamble.Platform.Diagnostics;

namespace Shamble.Platform.Storage;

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
