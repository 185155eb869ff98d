using System.Text;
using System.Text.Json;
using Shamble.Platform.Application;
using Shamble.Platform.Diagnostics;

namespace Shamble.Platform.Services;

/// <summary>
/// The desktop's social analytics: each app event is appended as one JSON line to
/// <see cref="FileName"/> in the data folder given (when none is given, events only go to the
/// log). Initialisation completes at once. The client token is never written anywhere.
/// </summary>
public sealed class FileSocialAnalytics(string? dataFolder, Log log, TimeProvider? time = null) : ISocialAnalytics
{
    public const string FileName = "social-events.jsonl";

    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private string _appId = "";
    private SocialOptions _options = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The events file, or null when events only go to the log.</summary>
    public string? EventsPath { get; private set; } = EventsFileIn(dataFolder);

    /// <summary>Writes the events from now on to the events file in <paramref name="folder"/> (null: only to the log); the initialisation stays.</summary>
    public void UseDataFolder(string? folder) => EventsPath = EventsFileIn(folder);

    public void Initialize(string appId, SocialOptions options, Action? initialized = null)
    {
        if (!BuildSettings.IsDigits(appId, 16))
        {
            log.Error($"Social analytics not initialised: the application id \"{appId}\" is not 16 digits.");
            return;
        }
        _appId = appId;
        _options = options ?? new SocialOptions();
        IsInitialized = true;
        if (_options.Logging)
            log.Info($"Social analytics initialised (locale {_options.Locale}).");
        initialized?.Invoke();
    }

    public void LogAppEvent(string eventName, float? valueToSum = null, IReadOnlyDictionary<string, string>? parameters = null)
    {
        if (!IsInitialized)
        {
            log.Warning($"Social event \"{eventName}\" dropped: analytics not initialised.");
            return;
        }
        if (string.IsNullOrWhiteSpace(eventName))
        {
            log.Warning("Social event without a name dropped.");
            return;
        }
        string line = EventLine(eventName, valueToSum, parameters);
        if (_options.Logging)
            log.Info($"Social event \"{eventName}\".");
        if (EventsPath == null)
            return;
        try
        {
            File.AppendAllText(EventsPath, line + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Social event \"{eventName}\" not written to {EventsPath}: {e.Message}");
        }
    }

    private static string? EventsFileIn(string? folder) => string.IsNullOrWhiteSpace(folder) ? null : Path.Combine(folder, FileName);

    private string EventLine(string eventName, float? valueToSum, IReadOnlyDictionary<string, string>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _time.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("appId", _appId);
            json.WriteString("event", eventName);
            if (valueToSum is { } value && float.IsFinite(value))
                json.WriteNumber("value", value);
            if (parameters is { Count: > 0 })
            {
                json.WriteStartObject("parameters");
                foreach (var (key, text) in parameters)
                    json.WriteString(key, text);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
