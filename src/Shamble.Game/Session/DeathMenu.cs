using Shamble.Game.Localisation;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// The result window, opened by the leader when it dies (a lost run, with the offer of a
/// resurrection for an advert) or when a level is won (no resurrection to offer).
/// </summary>
public sealed class DeathMenu : Behaviour
{
    /// <summary>The window's headline.</summary>
    public Text? _description;

    /// <summary>The button that offers a resurrection for an advert.</summary>
    public GameObject? _respawnButton;

    public void SetGameOver() => Show("Game_over", respawn: true);

    public void SetLevelWin() => Show("Level_win", respawn: false);

    private void Show(string headlineKey, bool respawn)
    {
        if (_description.Alive())
            _description!.Value = LocalizationManager.Text(headlineKey);
        if (_respawnButton.Alive())
            _respawnButton!.SetActive(respawn);
    }
}
