namespace Shamble.Platform.Storage;

/// <summary>One stored value: an int, a float or a string under its key.</summary>
public readonly record struct StoredSetting(string Key, object Value);

/// <summary>A store that can list what it holds (to start a replayed run from the same progress).</summary>
public interface ISettingsSnapshot
{
    /// <summary>Every key with its value, in key order.</summary>
    IReadOnlyList<StoredSetting> Entries();
}
