using System.Globalization;
using Shamble.Platform.Diagnostics;

namespace Shamble.Platform.Storage;

/// <summary>
/// The settings store: every value lives in memory and each set is written to its file at once,
/// so a crash loses nothing that was set; a batch (<see cref="WriteBatch"/>) is written as one
/// transaction. When the file refuses a write (a full disk, a lock held by another program)
/// nothing is thrown at the game: the change waits in memory with everything set after it, the
/// store says once per kind of failure what happened and where, and tries again from the frame
/// loop (<see cref="WritePending"/>) with a growing pause until all that waits is written in one
/// transaction. Reads always see the newest values.
/// </summary>
public class SettingsStore : ISettingsStore, ISettingsSnapshot, IDisposable
{
    /// <summary>Pause before the first retry after a failed write, in seconds; it doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public const double FirstRetryDelay = 0.5;

    public const double MaxRetryDelay = 8;

    /// <summary>How long a set waits for another program's lock on the file before its change is left to a retry.</summary>
    private static readonly TimeSpan SetLockWait = TimeSpan.FromSeconds(1);

    /// <summary>Retries run inside a frame, so they hardly wait.</summary>
    private static readonly TimeSpan RetryLockWait = TimeSpan.FromMilliseconds(50);

    /// <summary>The last try when the game closes may wait longer.</summary>
    private static readonly TimeSpan CloseLockWait = TimeSpan.FromSeconds(5);

    private readonly ISettingsFile _file;
    private readonly Log? _log;
    // Room for the keys a game keeps (a few dozen), so the first saves of a run make no garbage.
    private const int KeysAhead = 64;

    private readonly Dictionary<string, StoredValue> _values = new(KeysAhead, StringComparer.Ordinal);
    private readonly Dictionary<string, StoredValue?> _pending = new(KeysAhead, StringComparer.Ordinal);
    private readonly Dictionary<string, StoredValue> _valuesBeforeBatch = new(KeysAhead, StringComparer.Ordinal);
    private readonly Dictionary<string, StoredValue?> _pendingBeforeBatch = new(KeysAhead, StringComparer.Ordinal);
    private readonly HashSet<string> _reportedProblems = new(StringComparer.Ordinal);
    private readonly HashSet<string> _refusedKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (double Min, double Max)> _ranges = new(StringComparer.Ordinal);
    private readonly HashSet<string> _clampedKeys = new(StringComparer.Ordinal);
    private bool _pendingClear;
    private int _batchDepth;
    private string? _problem;
    private double _now;
    private double _retryDelay;
    private double _nextTry;

    public SettingsStore(ISettingsFile file, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        _file = file;
        _log = log;
        file.Load(_values, log);
    }

    /// <summary>
    /// Opens (or creates) the store's file in <paramref name="folder"/>. Throws <see cref="DataFolderException"/>
    /// when the folder cannot be used.
    /// </summary>
    public static SettingsStore Open(string folder, Log? log = null) => new(SqliteSettingsFile.Open(folder, log), log);

    /// <summary>Where the values are kept.</summary>
    public string Location => _file.Location;

    public string? WriteProblem => _problem;

    /// <summary>Changes set but not yet written (a whole clear counts as one).</summary>
    public int PendingCount => _pending.Count + (_pendingClear ? 1 : 0);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? (int)InRange(key, v.Number) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? (float)InRange(key, v.Number) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Keep(key, StoredValue.Of(value));

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            Refuse(key, "is not a finite number");
            return;
        }
        Keep(key, StoredValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (StoredValue.IsTooLong(value))
        {
            Refuse(key, $"is longer than {StoredValue.MaxBytes / 1024} KiB");
            return;
        }
        Keep(key, StoredValue.Of(value));
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Also when the key is not in memory: its row may be one that could not be read.
        _values.Remove(key);
        _pending[key] = null;
        WriteUnlessWaiting();
    }

    public void DeleteAll()
    {
        _values.Clear();
        _pending.Clear();
        _pendingClear = true;
        WriteUnlessWaiting();
    }

    public void WriteBatch(Action<ISettingsStore> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (_batchDepth > 0)
        {
            writes(this);
            return;
        }
        // What a failed batch goes back to, kept in two dictionaries of the store's own: a game
        // saves its run every few seconds.
        Restore(_valuesBeforeBatch, _values);
        Restore(_pendingBeforeBatch, _pending);
        bool clearBefore = _pendingClear;
        _batchDepth++;
        try
        {
            writes(this);
        }
        catch
        {
            Restore(_values, _valuesBeforeBatch);
            Restore(_pending, _pendingBeforeBatch);
            _pendingClear = clearBefore;
            throw;
        }
        finally
        {
            _batchDepth--;
        }
        WriteUnlessWaiting();
    }

    public void SetRange(string key, double min, double max)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!(min <= max))
            throw new ArgumentOutOfRangeException(nameof(max), $"The range of '{key}' ends below its start.");
        _ranges[key] = (min, max);
    }

    public IReadOnlyList<StoredSetting> Entries()
    {
        var entries = new List<StoredSetting>(_values.Count);
        foreach (var (key, value) in _values)
            entries.Add(new StoredSetting(key, value.Boxed()));
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    public void WritePending(double now)
    {
        _now = now;
        if (_problem != null && now >= _nextTry)
            Write(RetryLockWait);
    }

    /// <summary>Makes a last try to write what waits, says what could not be written, and closes the file.</summary>
    public void Dispose()
    {
        if (PendingCount > 0)
            Write(CloseLockWait);
        if (PendingCount > 0)
            _log?.Error($"{PendingCount} changes to the settings could not be saved to '{Location}': {_problem}.");
        _file.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Keep(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _pending[key] = value;
        WriteUnlessWaiting();
    }

    private double InRange(string key, double number)
    {
        if (!_ranges.TryGetValue(key, out var range) || (number >= range.Min && number <= range.Max))
            return number;
        double clamped = Math.Clamp(number, range.Min, range.Max);
        if (_clampedKeys.Add(key))
            _log?.Warning($"The stored value for '{key}' ({number.ToString(CultureInfo.InvariantCulture)}) is outside {range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}; it reads as {clamped.ToString(CultureInfo.InvariantCulture)}.");
        return clamped;
    }

    private void Refuse(string key, string why)
    {
        if (_refusedKeys.Add(key))
            _log?.Warning($"The value for '{key}' {why} and is not kept.");
    }

    /// <summary>
    /// Inside a batch nothing is written until it ends; while earlier writes wait for their retry,
    /// a new change joins them instead of failing again.
    /// </summary>
    private void WriteUnlessWaiting()
    {
        if (_batchDepth == 0 && _problem == null)
            Write(SetLockWait);
    }

    private void Write(TimeSpan lockWait)
    {
        if (PendingCount == 0)
            return;
        try
        {
            _file.Write(_pendingClear, _pending, lockWait);
        }
        catch (SettingsWriteException e)
        {
            Failed(e.Reason);
            return;
        }
        int written = PendingCount;
        _pending.Clear();
        _pendingClear = false;
        if (_problem != null)
            Recovered(written);
    }

    private void Failed(string reason)
    {
        _retryDelay = _problem == null ? FirstRetryDelay : Math.Min(_retryDelay * 2, MaxRetryDelay);
        _nextTry = _now + _retryDelay;
        _problem = reason;
        if (_reportedProblems.Add(reason))
            _log?.Warning($"Progress cannot be saved to '{Location}': {reason}. The game keeps it and saves it as soon as it can.");
    }

    private void Recovered(int written)
    {
        _log?.Info($"Progress is saved again to '{Location}' ({written} waiting changes written).");
        _problem = null;
        _retryDelay = 0;
    }

    private static void Restore<TValue>(Dictionary<string, TValue> target, Dictionary<string, TValue> from)
    {
        target.Clear();
        target.EnsureCapacity(from.Count);
        foreach (var (key, value) in from)
            target[key] = value;
    }
}
