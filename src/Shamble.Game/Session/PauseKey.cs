using Shamble.Platform.Core;
using Shamble.Platform.Input;

namespace Shamble.Game.Session;

/// <summary>
/// Esc over the city: opens the pause, closes the shop page (as its close button does) or
/// ends the pause. While something else holds the game at a standstill (the result window),
/// Esc does nothing.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public PauseMenu? pauseMenu;

    public override void Update()
    {
        if (!World.Input.WasKeyPressed(Key.Escape) || !pauseMenu.Alive())
            return;
        var menu = pauseMenu!;
        if (menu.pause)
        {
            if (menu.IsShopEnable)
                menu.DisableShop();
            else
                menu.PauseOff();
        }
        else if (World.Clock.TimeScale > 0f)
        {
            menu.PauseON();
        }
    }
}
