namespace Shamble.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

/// <summary>
/// The log stream: every message goes to the subscribers (the console on screen, the terminal)
/// and the most recent ones are kept for a console opened later.
/// </summary>
public sealed class Log
{
    public const int RecentCapacity = 256;

    private readonly LogEntry[] _recent = new LogEntry[RecentCapacity];
    private int _recentStart;
    private int _recentCount;

    public event Action<LogEntry>? MessageLogged;

    /// <summary>Clock used to stamp entries; the host points it at its unscaled time.</summary>
    public Func<double> TimeSource { get; set; } = static () => 0;

    public int ErrorCount { get; private set; }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, TimeSource());
        if (level == LogLevel.Error)
            ErrorCount++;
        _recent[(_recentStart + _recentCount) % RecentCapacity] = entry;
        if (_recentCount < RecentCapacity)
            _recentCount++;
        else
            _recentStart = (_recentStart + 1) % RecentCapacity;
        MessageLogged?.Invoke(entry);
    }

    /// <summary>The kept entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Recent()
    {
        var list = new LogEntry[_recentCount];
        for (int i = 0; i < _recentCount; i++)
            list[i] = _recent[(_recentStart + i) % RecentCapacity];
        return list;
    }
}
