namespace Shamble.Platform.Services;

/// <summary>
/// Rewarded video adverts. Initialisation completes some time after <see cref="Initialize"/>.
/// Each showing's result reaches its callback once, on the main thread, and always before the
/// next <see cref="Show(string, Action{ShowResult})"/> begins: a showing still running when
/// another is asked for ends as <see cref="ShowResult.Failed"/>.
/// </summary>
public interface IRewardedVideo
{
    /// <summary>Whether adverts can be shown on this device at all.</summary>
    bool IsSupported { get; }

    bool IsInitialized { get; }

    /// <summary>True while an advert is on screen.</summary>
    bool IsShowing { get; }

    void Initialize(string gameId, bool testMode);

    /// <summary>Shows the placement; its result goes nowhere.</summary>
    void Show(string placementId);

    /// <summary>Shows the placement and reports how the showing ended.</summary>
    void Show(string placementId, Action<ShowResult> resultCallback);
}
