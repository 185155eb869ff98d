using Shamble.Platform.Core;
using Shamble.Platform.Input;

namespace Shamble.Game.Session;

/// <summary>
/// The pause: freezes game time while it is on and tells listeners. Its shop page is in
/// PauseMenu.Shop.cs: orders placed there are cleared when a pause starts and delivered when it ends.
/// </summary>
public sealed partial class PauseMenu : Behaviour
{
    /// <summary>Raised with true when a pause starts and false when it ends.</summary>
    public event Action<bool>? OnPause;

    /// <summary>A pause is on.</summary>
    public bool pause;

    /// <summary>The pause window's page of buttons; shown while paused.</summary>
    public GameObject? PauseButtonsObj;

    public GameManager? gameManager;

    /// <summary>Esc pauses and resumes, as the pause and resume buttons do; not while the result window holds the game.</summary>
    public override void Update()
    {
        if (!World.Input.WasKeyPressed(Key.Escape))
            return;
        if (pause && IsShopEnable)
            DisableShop();
        else if (pause)
            PauseOff();
        else if (World.Clock.TimeScale > 0f)
            PauseON();
    }

    public void PauseON()
    {
        OnPause?.Invoke(true);
        pause = true;
        World.Clock.TimeScale = 0f;
        if (PauseButtonsObj.Alive())
            PauseButtonsObj!.SetActive(true);
        EnableShopEffect();
        ClearOrders();
        if (PauseButton.Alive())
            PauseButton!.SetActive(false);
        if (CoinsInfo.Alive())
            CoinsInfo!.Value = GetCoefInfo();
    }

    public void PauseOff()
    {
        OnPause?.Invoke(false);
        pause = false;
        World.Clock.TimeScale = 1f;
        if (PauseButtonsObj.Alive())
            PauseButtonsObj!.SetActive(false);
        if (ShopObj.Alive())
            ShopObj!.SetActive(false);
        if (PauseButton.Alive())
            PauseButton!.SetActive(true);
        DeliverOrders();
    }

    /// <summary>The line that tells the player about the badge multiplier.</summary>
    public string GetCoefInfo() => GameManager.CoefInfo(Economy.LeaderBord.CoinsСoef);

    /// <summary>Loads the menu scene, or, while there is none, restarts the city.</summary>
    public void Exit()
    {
        World.Clock.TimeScale = 1f;
        World.Scenes.LoadScene(World.Scenes.IsRegistered(0) ? 0 : World.Scenes.Active.BuildIndex);
    }
}
