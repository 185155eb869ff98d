using System.Globalization;
using Shamble.Game.City;
using Shamble.Game.Localisation;
using Shamble.Platform.Core;
using Shamble.Platform.Services;

namespace Shamble.Game.Economy;

/// <summary>
/// Shows the video adverts through the rewarded-video service. A rewarded showing keeps its
/// callback until the next showing and pays it once, only when the video played to its end. An
/// advert without a reward never opens over a window or a pause: it is left out then.
/// </summary>
public sealed class AdsController : Behaviour
{
    public delegate void Result(bool success);

    public string gameId = "";
    public Result? rs;
    public string placementId = "rewardedVideo";
    public bool testMode;
    public bool tryShow;

    private Action<ShowResult>? _handleShowResult;

    private IRewardedVideo Adverts => World.Services.Adverts;

    /// <summary>Tips the house advert shows, one after another: "Tip_1" to this one.</summary>
    public const int TipCount = 8;

    private int _nextTip;

    public override void Awake()
    {
        _handleShowResult = HandleShowResult;
        if (string.IsNullOrEmpty(gameId))
            gameId = World.App.Build.AdvertisingGameId;
        if (Adverts is HouseAdverts house)
            house.Content = NextTip;
        InitializeADS();
    }

    /// <summary>The house advert's five seconds teach the game: the next tip, in the player's language.</summary>
    public HouseAdvertContent NextTip()
    {
        int tip = _nextTip % TipCount + 1;
        _nextTip++;
        return new HouseAdvertContent("SHAMBLE", LocalizationManager.Text("Tip_" + tip.ToString(CultureInfo.InvariantCulture)), LocalizationManager.Text("Advert_Skip"));
    }

    public bool IsInitialized => Adverts.IsInitialized;

    public void InitializeADS()
    {
        if (Adverts.IsSupported)
            Adverts.Initialize(gameId, testMode);
    }

    /// <summary>An advert that pays nothing, after a task or in a tutorial. Not over a window, a pause or another advert.</summary>
    public void ShowAd()
    {
        rs = null;
        if (Adverts.IsShowing || World.Clock.TimeScale == 0f)
        {
            World.Log.Info("Advert left out: the game is paused or a window is open.");
            return;
        }
        Adverts.Show(placementId);
        PlayJingle();
    }

    /// <summary>A rewarded advert the player asked for: <paramref name="res"/> hears true once if it plays to its end.</summary>
    public void ShowAd(Result res)
    {
        rs = res;
        Adverts.Show(placementId, _handleShowResult!);
        PlayJingle();
    }

    /// <summary>The advert's jingle, heard through the pause the advert holds the game in.</summary>
    private void PlayJingle()
    {
        if (Adverts.IsShowing)
            GameSounds.Play(World, GameSound.Advert);
    }

    private void HandleShowResult(ShowResult result)
    {
        if (result != ShowResult.Finished)
            return;
        var reward = rs;
        rs = null;
        if (reward == null)
            return;
        reward(true);
    }
}
