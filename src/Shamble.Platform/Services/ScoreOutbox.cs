using System.Text.Json;
using Shamble.Platform.Diagnostics;
using Shamble.Platform.Storage;

namespace Shamble.Platform.Services;

/// <summary>One score waiting to reach the leaderboard server. <see cref="Key"/> makes a resend count once.</summary>
public sealed record PendingScore(string Key, string BoardId, long Score, DateTimeOffset ReportedAt);

/// <summary>
/// The scores reported but not yet acknowledged by the leaderboard server, kept in the settings
/// store under one key, so that a score reported while offline, or before the game was closed,
/// is sent later. Every change is written at once. Used on the main thread only.
/// </summary>
public sealed class ScoreOutbox
{
    public const string Key = "GameServices.Online.Outbox";

    /// <summary>The most scores kept; past it the oldest give way (a player offline for a very long time).</summary>
    public const int Capacity = 200;

    private readonly ISettingsStore _settings;
    private readonly List<PendingScore> _pending;

    public ScoreOutbox(ISettingsStore settings, Log log)
    {
        _settings = settings;
        _pending = Read(settings, log);
    }

    public IReadOnlyList<PendingScore> Pending => _pending;

    /// <summary>Keeps a new score with a fresh key; it is in the store when this returns.</summary>
    public PendingScore Add(string boardId, long score, DateTimeOffset at)
    {
        var pending = new PendingScore(Guid.NewGuid().ToString("N"), boardId, score, at);
        _pending.Add(pending);
        if (_pending.Count > Capacity)
            _pending.RemoveRange(0, _pending.Count - Capacity);
        Save();
        return pending;
    }

    /// <summary>Forgets a score the server acknowledged (or refused for good).</summary>
    public void Remove(string key)
    {
        if (_pending.RemoveAll(p => p.Key == key) > 0)
            Save();
    }

    private void Save() => _settings.SetString(Key, JsonSerializer.Serialize(_pending));

    private static List<PendingScore> Read(ISettingsStore settings, Log log)
    {
        if (!settings.HasKey(Key))
            return [];
        try
        {
            var stored = JsonSerializer.Deserialize<List<PendingScore?>>(settings.GetString(Key)) ?? [];
            var whole = stored.Where(p => p is { Key.Length: > 0, BoardId.Length: > 0 }).Select(p => p!).ToList();
            if (whole.Count < stored.Count)
                log.Warning($"The score outbox had {stored.Count - whole.Count} damaged entries; they are left out.");
            return whole;
        }
        catch (JsonException e)
        {
            log.Warning($"The score outbox could not be read ({e.Message}); its scores are lost.");
            return [];
        }
    }
}
