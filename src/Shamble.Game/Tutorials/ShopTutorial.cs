using Shamble.Game.CameraHud;
using Shamble.Game.City;
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Tutorials;

/// <summary>
/// The shop hint: the first time the badges would buy something in the shop, two windows (the
/// explanation and a hand at the shop button) come up over the paused game. Closing the shop or
/// buying in it, or the hint's own close button, ends it for good.
/// </summary>
public sealed class ShopTutorial : Behaviour
{
    public GameObject? ShopTutorialWindow1;
    public GameObject? ShopTutorialWindow2;
    public PauseMenu? _pauseMenu;

    /// <summary>The button the hand points at.</summary>
    public Widget? ShopButton;

    /// <summary>The HUD, which the hand keeps clear of (the shop button included).</summary>
    public HudLayout? Hud;

    private GameManager? _gameManager;

    public bool Done => World.Settings.GetInt(SaveKeys.ShopTutorial) == 1;

    public override void Start()
    {
        Hide();
        if (Done)
            return;
        _gameManager = MainCameraParent.Session(World);
        if (_gameManager != null)
            _gameManager.onChangeBadgesCount += OnBadges;
    }

    public override void OnDestroy() => StopListening();

    private void OnBadges(int badges)
    {
        if (Done)
        {
            StopListening();
            return;
        }
        // Only over the running game: not behind another dialog, a pause or the result window.
        if (badges < PauseMenu.ShopGlowBadges || World.Clock.TimeScale != 1f || !_pauseMenu.Alive() || _pauseMenu!.pause)
            return;
        StopListening();
        ShopTutorialActive();
    }

    private void StopListening()
    {
        if (_gameManager != null)
            _gameManager.onChangeBadgesCount -= OnBadges;
        _gameManager = null;
    }

    public void ShopTutorialActive()
    {
        World.Clock.TimeScale = 0f;
        NewcomerHints.CountShown();
        if (_pauseMenu.Alive())
        {
            _pauseMenu!.pause = true;
            _pauseMenu.tutorialShop = true;
        }
        if (ShopTutorialWindow1.Alive())
            ShopTutorialWindow1!.SetActive(true);
        if (ShopTutorialWindow2.Alive())
        {
            ShopTutorialWindow2!.SetActive(true);
            if (ShopButton.Alive() && ShopTutorialWindow2.GetComponent<Widget>() is { } hand)
            {
                var hud = new List<Widget>();
                if (Hud.Alive())
                    hud.AddRange(Hud!.Placed());
                // Under the button when there is room there; a portrait window stacks the HUD there, so then the nearest free spot beside it.
                var under = ShopButton!.ScreenPosition + HandOffset * hand.CanvasScale;
                var size = hand.ScreenRect.Size;
                hand.MoveTo(ScreenSpot.Fits(World, under, size, hud) ? under : ScreenSpot.ClearOf(World, ShopButton.ScreenPosition, size, hud));
            }
        }
    }

    /// <summary>Where the hand's middle sits from the shop button's middle, in canvas units (just below it, pointing up).</summary>
    private static readonly System.Numerics.Vector2 HandOffset = new(0f, -60f);

    /// <summary>Ends the hint for good; <paramref name="trr"/> (its own close button) also ends the pause it started.</summary>
    public void ShopTutorialDeactive(bool trr)
    {
        if (trr && _pauseMenu.Alive())
            _pauseMenu!.PauseOff();
        Hide();
        World.Settings.SetInt(SaveKeys.ShopTutorial, 1);
    }

    private void Hide()
    {
        if (ShopTutorialWindow1.Alive())
            ShopTutorialWindow1!.SetActive(false);
        if (ShopTutorialWindow2.Alive())
            ShopTutorialWindow2!.SetActive(false);
    }
}
