using Shamble.Game.CameraHud;
using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Services;

namespace Shamble.Game.Tools;

// The autoplay's spending: it presses the shaman's raise when it is ready, and now and then opens
// the zombie shop from the HUD, watches the advert there that pays badges, orders what it can pay
// for (a shaman first, saving up for it, while the squad has fewer than three, then soldiers, then
// armoured zombies) and goes back to the game. Adverts that pay nothing it skips once it can;
// those that pay (badges, the resurrection) it watches to their end. While the gold lesson waits
// for its badges it buys nothing and watches the badge advert at every visit.
public sealed partial class Autoplay
{
    /// <summary>Seconds of play between two visits to the shop.</summary>
    public const float ShopEvery = 40f;

    /// <summary>Frames between two presses on the shop page, as a person's taps would be.</summary>
    private const int ShopTapFrames = 8;

    /// <summary>Shamans the autoplay wants before it buys anything else.</summary>
    private const int ShamansWanted = 3;

    /// <summary>The shop page's button back to the game (its page's name and "Back").</summary>
    private const string ShopBackButtonName = "ShopPageBack";

    private float _lastShopVisit = 20f - ShopEvery;
    private long _nextShopTap;

    /// <summary>An advert on screen: one that pays is watched to its end, one that pays nothing is skipped once it can be.</summary>
    private bool AdvertStep()
    {
        if (World.Services.Adverts is not HouseAdverts { Overlay: { } overlay })
            return false;
        var ads = World.FindObjectOfType<AdsController>();
        bool rewarded = ads != null && ads.rs != null;
        if (!rewarded && overlay.SkipButton.IsInteractable && Time.FrameCount >= _nextShopTap)
        {
            _pendingTap = overlay.SkipButton.ScreenRect.Center;
            _nextShopTap = Time.FrameCount + ShopTapFrames;
        }
        return true;
    }

    private bool UseRaise(GameManager? gm)
    {
        var rise = gm == null ? null : gm.GetComponent<RiseZombie>();
        if (rise == null || !rise.AbilityButton.Alive() || !rise.AbilityButton!.IsInteractable)
            return false;
        _pendingTap = rise.AbilityButton.ScreenRect.Center;
        return true;
    }

    /// <summary>Taps the HUD's shop button when a visit is due and something on the page can be paid for.</summary>
    private bool OpenShop(PlayerController leader, float now)
    {
        var pause = leader.Pause;
        bool saving = SavesBadges(World);
        if (now < _lastShopVisit + (saving ? SavingAdvertEvery : ShopEvery) || !pause.Alive() || !pause!.ShopObj.Alive())
            return false;
        _lastShopVisit = now;
        if (NextOrder(pause, leader) == null && !BadgeAdvertDue())
            return false;
        // The HUD's shop button sits on the canvas that holds the pause window.
        var canvas = pause.Transform.Parent;
        var button = canvas == null ? null : Helper.FindInChildren(canvas.GameObject, CityHud.HudShopButtonName)?.GetComponent<Button>();
        if (button == null || !button.IsInteractable)
            return false;
        _pendingTap = button.ScreenRect.Center;
        _nextShopTap = Time.FrameCount + ShopTapFrames;
        return true;
    }

    /// <summary>While the shop page is open: one order every few frames, then the way back to the game.</summary>
    private bool ShopStep(PlayerController? leader)
    {
        var pause = leader.Alive() ? leader!.Pause : null;
        if (pause == null || !pause.IsShopEnable)
            return false;
        if (Time.FrameCount < _nextShopTap)
            return true;
        _nextShopTap = Time.FrameCount + ShopTapFrames;
        if (WatchBadgeAdvert(pause))
            return true;
        var offer = NextOrder(pause, leader!);
        if (offer != null)
        {
            _pendingTap = offer.BuyButton!.ScreenRect.Center;
            return true;
        }
        var close = Helper.FindInChildren(pause.ShopObj!, ShopBackButtonName)?.GetComponent<Button>();
        if (close != null)
            _pendingTap = close.ScreenRect.Center;
        else
            pause.DisableShop();
        return true;
    }

    /// <summary>Seconds of play between two badge adverts the autoplay watches.</summary>
    public const float BadgeAdvertEvery = 90f;

    /// <summary>Seconds of play between two badge adverts (and shop visits) while the player saves for the gold lesson's target.</summary>
    public const float SavingAdvertEvery = 0f;

    private float _lastBadgeAdvert = -BadgeAdvertEvery;

    /// <summary>Time for the next badge advert: often while the player saves for the gold lesson.</summary>
    private bool BadgeAdvertDue() => Time.TimeF >= _lastBadgeAdvert + (SavesBadges(World) ? SavingAdvertEvery : BadgeAdvertEvery);

    /// <summary>Now and then, on the shop page, the advert that pays 50 badges.</summary>
    private bool WatchBadgeAdvert(PauseMenu pause)
    {
        if (!BadgeAdvertDue())
            return false;
        var button = Helper.FindInChildren(pause.ShopObj!, AdvertButtonName)?.GetComponent<Button>();
        if (button == null || !button.IsInteractable)
            return false;
        _lastBadgeAdvert = Time.TimeF;
        _pendingTap = button.ScreenRect.Center;
        return true;
    }

    private const string AdvertButtonName = "AdvertButton";

    private readonly List<ShopOffer> _offers = [];

    /// <summary>The row the autoplay would buy from next, or null when it can pay for nothing it wants.</summary>
    private ShopOffer? NextOrder(PauseMenu pause, PlayerController leader)
    {
        _offers.Clear();
        pause.ShopObj!.GetComponentsInChildren(_offers, includeInactive: true);
        ShopOffer? shaman = null, soldier = null, armoured = null;
        bool shamanForSale = false;
        foreach (var offer in _offers)
        {
            if (!offer.BuyButton.Alive())
                continue;
            if (offer.Kind == ShopKind.Shaman && offer.Tier != ShopTier.None)
                shamanForSale = true;
            if (!offer.Affordable || (offer.GameObject.ActiveInHierarchy && !offer.BuyButton!.IsInteractable))
                continue;
            switch (offer.Kind)
            {
                case ShopKind.Shaman:
                    shaman = offer;
                    break;
                case ShopKind.FirstBonus:
                    soldier = offer;
                    break;
                default:
                    armoured = offer;
                    break;
            }
        }
        _offers.Clear();
        if (TutorialOrder(World, soldier, armoured, shaman) is { } asked)
            return asked;
        if (SavesBadges(World) || HoldsGrowth(leader))
            return null;
        // Saves up for the shamans it wants: their raise grows the horde more than anything else.
        if (shamanForSale && leader.BonusCharacters3.Count + pause.NewBonusMinions3 < ShamansWanted)
            return shaman;
        return soldier ?? armoured;
    }
}
