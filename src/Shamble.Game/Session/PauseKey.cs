using Shamble.Platform.Core;
using Shamble.Platform.Input;

namespace Shamble.Game.Session;

/// <summary>
/// Esc over the city: opens the pause, or goes one step back in it (<see cref="PauseMenu.Back"/>). While something else holds the game at a standstill (the result window),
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
            menu.Back();
        else if (World.Clock.TimeScale > 0f)
            menu.PauseON();
    }
}
