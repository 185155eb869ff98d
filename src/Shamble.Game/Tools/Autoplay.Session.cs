using Shamble.Game.CameraHud;
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Tools;

// The autoplay player outside the streets: in the menu it starts a new game (or resumes after its
// break, Autoplay.Resume.cs), and over the result window it takes the resurrection when it is
// offered, else it restarts.
public sealed partial class Autoplay
{
    /// <summary>Seconds of real time the player looks at a window before pressing one of its buttons.</summary>
    private const float WindowLook = 1f;

    private double _windowSeenAt = -1;

    /// <summary>Plays the menu or the result window when one is up; true when it did.</summary>
    private bool PlaySessionFlow()
    {
        var button = World.Scenes.Active.BuildIndex == MenuScene.BuildIndex ? MenuChoice() : ResultChoice() ?? TutorialChoice() ?? BreakChoice();
        if (button == null)
        {
            _windowSeenAt = -1;
            return false;
        }
        double now = World.Clock.UnscaledTime;
        if (_windowSeenAt < 0)
            _windowSeenAt = now;
        else if (now - _windowSeenAt >= WindowLook && button.IsInteractable)
        {
            _pendingTap = button.ScreenRect.Center;
            _windowSeenAt = now;
        }
        return true;
    }

    /// <summary>New game, unless the city is already loading.</summary>
    private Button? MenuChoice()
    {
        var menu = World.FindObjectOfType<MainMenu>();
        if (menu == null || menu.loader?.Operation != null)
            return null;
        return ResumeChoice(menu) ?? Helper.FindInChildren(menu.GameObject, "NewGameButton")?.GetComponent<Button>();
    }

    /// <summary>Over the result window: rise again when offered, else restart.</summary>
    private Button? ResultChoice()
    {
        var leader = PlayerController.Instance;
        if (!leader.Alive() || !leader!.Dead || !leader.DeathWindow.Alive())
            return null;
        var window = leader.DeathWindow!;
        if (!window.GameObject.ActiveInHierarchy)
            return null;
        // The offer's button shows only while adverts can be shown.
        var respawn = window._respawnButton.Alive() ? window._respawnButton!.GetComponentInChildren<Button>() : null;
        if (respawn != null)
            return respawn;
        return Helper.FindInChildren(window.GameObject, "RestartButton")?.GetComponent<Button>();
    }
}
