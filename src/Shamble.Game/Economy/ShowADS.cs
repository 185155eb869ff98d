using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Economy;

/// <summary>
/// The component behind an advert button's window: the button shows only once the adverts are
/// ready, and a video watched to its end pays 50 badges or, on the game-over window, brings the
/// leader back.
/// </summary>
public sealed class ShowADS : Behaviour
{
    /// <summary>Badges paid for a rewarded advert watched to its end.</summary>
    public const int AdvertBadges = 50;

    public AdsController? _ads;
    public GameManager? _gameManager;
    public GameObject? _ADSBunnton;
    public PlayerController? _player;
    public bool money;

    /// <summary>The button shows only once the adverts are ready; until then it asks them to get ready.</summary>
    public override void OnEnable()
    {
        bool ready = _ads.Alive() && _ads!.IsInitialized;
        if (_ads.Alive() && !ready)
            _ads!.InitializeADS();
        if (_ADSBunnton.Alive())
            _ADSBunnton!.SetActive(ready);
    }

    /// <summary>The advert button's binding.</summary>
    public void Show()
    {
        if (_ads.Alive())
            _ads!.ShowAd(money ? GetMoney : Respawn);
    }

    public void GetMoney(bool success)
    {
        CountFinished(success);
        if (success && _gameManager.Alive())
            _gameManager!.AddBadges(AdvertBadges);
        else
            World.Log.Info("Advert badges not paid.");
    }

    private void Respawn(bool success)
    {
        CountFinished(success);
        if (success && _player.Alive())
            _player!.Ressurect();
        else
            World.Log.Info("Advert resurrection not granted.");
    }

    private void CountFinished(bool success)
    {
        if (success && _gameManager.Alive())
            _gameManager!.Counters.AdvertsFinished++;
    }

    /// <summary>An advert without a reward, asked for by the skill tutorials.</summary>
    public void ShowAdsByTutorial()
    {
        if (_ads.Alive())
            _ads!.ShowAd();
    }
}
