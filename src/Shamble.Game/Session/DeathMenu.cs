using Shamble.Game.Localisation;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>The result window: a headline for a lost run or a won level.</summary>
public sealed class DeathMenu : Behaviour
{
    /// <summary>The window's headline.</summary>
    public Text? _description;

    /// <summary>The button that offers a resurrection for an advert.</summary>
    public GameObject? _respawnButton;

    public void SetGameOver() => SetHeadline("Game_over");

    public void SetLevelWin() => SetHeadline("Level_win");

    private void SetHeadline(string key)
    {
        if (_description.Alive())
            _description!.Value = LocalizationManager.Text(key);
    }
}
