using Shamble.Game.CameraHud;
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Tools;

// Once per run the autoplay player leaves for the menu as a player taking a break would: the
// pause button, the pause page's way to the menu, then the menu's resume, and the saved run
// carries on.
public sealed partial class Autoplay
{
    /// <summary>Seconds of game time after which the player takes its one break.</summary>
    public const float BreakAfter = 240f;

    /// <summary>The game time of this player's break (a test takes it sooner).</summary>
    public float BreakAt = BreakAfter;

    private enum Break
    {
        Due,
        LeavingForMenu,
        Taken,
    }

    private Break _break;

    /// <summary>The city the player left for its break.</summary>
    private Scene? _leftCity;

    /// <summary>In the city: the next button on the way to the menu while the break is due, else null.</summary>
    private Button? BreakChoice()
    {
        // A player going through the lessons takes its break once through the chain.
        if (_break == Break.Taken || Time.TimeF < BreakAt || (FollowsLessons && !_chainLearnt))
            return null;
        var leader = PlayerController.Instance;
        if (!leader.Alive() || leader!.Dead || !leader.Pause.Alive())
            return null;
        var pause = leader.Pause!;
        if (_break == Break.Due)
        {
            // Only from plain play: no shop visit, no tutorial freeze, no window over the city.
            if (pause.pause || World.Clock.TimeScale != 1f || !pause.PauseButton.Alive() || !pause.PauseButton!.ActiveInHierarchy
                || !MainMenu.CanResume(World.Settings))
                return null;
            var button = pause.PauseButton.GetComponent<Button>();
            if (button == null || !button.IsInteractable)
                return null;
            _break = Break.LeavingForMenu;
            _leftCity = World.Scenes.Active;
            return button;
        }
        if (World.Scenes.Active != _leftCity)
        {
            // Back in a city (resumed, or a new game when there was nothing to resume).
            _break = Break.Taken;
            return null;
        }
        if (!pause.pause)
            return pause.PauseButton.Alive() ? pause.PauseButton!.GetComponent<Button>() : null;
        if (pause.IsShopEnable || !pause.PauseButtonsObj.Alive() || !pause.PauseButtonsObj!.ActiveInHierarchy)
            return null;
        return Helper.FindInChildren(pause.PauseButtonsObj, "MenuButton")?.GetComponent<Button>();
    }

    /// <summary>In the menu after leaving for the break: the resume button while it shows.</summary>
    private Button? ResumeChoice(MainMenu menu)
    {
        if (_break != Break.LeavingForMenu)
            return null;
        if (!menu.ResumeButton.Alive() || !menu.ResumeButton!.ActiveInHierarchy)
        {
            _break = Break.Taken;
            return null;
        }
        return menu.ResumeButton.GetComponent<Button>() ?? menu.ResumeButton.GetComponentInChildren<Button>();
    }
}
