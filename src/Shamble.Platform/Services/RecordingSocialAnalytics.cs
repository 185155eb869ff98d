/*
 * Keeps calls in memory, in call order, for a test to inspect; events are recorded even before
 * initialisation.
 */
namespace Shamble.Platform.Services;

/// <summary>A social-analytics double for tests: records initialisations and events.</summary>
public sealed class RecordingSocialAnalytics : ISocialAnalytics
{
    private readonly List<(string AppId, SocialOptions Options)> _initializations = [];
    private readonly List<string> _events = [];

    public bool IsInitialized { get; set; }

    /// <summary>Whether <see cref="Initialize"/> succeeds.</summary>
    public bool InitializeSucceeds { get; set; } = true;

    public IReadOnlyList<(string AppId, SocialOptions Options)> Initializations => _initializations;

    public IReadOnlyList<string> Events => _events;

    public void Initialize(string appId, SocialOptions options, Action? initialized = null)
    {
        _initializations.Add((appId, options));
        // The attempt is already recorded; IsInitialized keeps its earlier value and the callback
        // is not run.
        if (!InitializeSucceeds)
            return;
        // Set first, so the callback sees IsInitialized as true.
        IsInitialized = true;
        initialized?.Invoke();
    }

    /// <summary>
    /// Keeps the name alone; valueToSum and parameters are dropped.
    /// </summary>
    public void LogAppEvent(string eventName, float? valueToSum = null, IReadOnlyDictionary<string, string>? parameters = null) =>
        _events.Add(eventName);
}
