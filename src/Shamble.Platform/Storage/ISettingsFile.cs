using Shamble.Platform.Diagnostics;

namespace Shamble.Platform.Storage;

/// <summary>
/// Where a <see cref="SettingsStore"/> keeps its values: read once when the store opens, then
/// written change by change. A write either lands whole or not at all.
/// </summary>
public interface ISettingsFile : IDisposable
{
    /// <summary>Where the values live, for messages (a file path).</summary>
    string Location { get; }

    /// <summary>Adds every readable value to <paramref name="into"/>; a row that cannot be read is left out with one log line naming its key.</summary>
    void Load(IDictionary<string, StoredValue> into, Log? log);

    /// <summary>
    /// In one transaction: removes every value first when <paramref name="clearFirst"/>, then keeps each
    /// change (a null value removes its key). When another program holds the file it waits at most
    /// <paramref name="lockWait"/> for it. Throws <see cref="SettingsWriteException"/> on failure.
    /// </summary>
    void Write(bool clearFirst, IReadOnlyDictionary<string, StoredValue?> changes, TimeSpan lockWait);
}

/// <summary>A write the settings file could not make; <see cref="Reason"/> is a short phrase for the player ("the disk is full").</summary>
public sealed class SettingsWriteException(string reason, Exception? inner = null) : Exception(reason, inner)
{
    public string Reason { get; } = reason;
}
