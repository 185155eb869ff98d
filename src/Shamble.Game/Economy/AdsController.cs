using Shamble.Platform.Core;

namespace Shamble.Game.Economy;

/// <summary>
/// Shows the video adverts. Until the rewarded-video service is wired in, an advert without a
/// reward is only written to the log.
/// </summary>
public sealed class AdsController : Behaviour
{
    public delegate void Result(bool success);

    public string placementId = "rewardedVideo";

    /// <summary>Shows an advert that pays nothing and reports nothing back.</summary>
    public void ShowAd() => World.Log.Info("Advert after a completed task (adverts are not wired in yet).");
}
