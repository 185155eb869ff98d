namespace Shamble.Platform.Services;

/// <summary>The social network's analytics: one initialisation, then app events by name.</summary>
public interface ISocialAnalytics
{
    bool IsInitialized { get; }

    void Initialize(string appId, SocialOptions options, Action? initialized = null);

    void LogAppEvent(string eventName, float? valueToSum = null, IReadOnlyDictionary<string, string>? parameters = null);
}
