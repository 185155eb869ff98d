/*
 * Ties a sound to the pause menu's event: enabling subscribes, disabling unsubscribes, and the
 * handler passes pause or resume on to the source.
 */
using Shamble.Game.Session;
using Shamble.Platform.Audio;
using Shamble.Platform.Core;

namespace Shamble.Game.City;

/// <summary>A looping sound that pauses with the pause menu and resumes where it stopped.</summary>
public sealed class AudioSourceEnable : Behaviour
{
    public PauseMenu? _pauseMenu;
    public AudioSource? _audio;

    public override void OnEnable()
    {
        // Checked only on enabling, so a menu assigned later goes unheard until the next enable.
        if (!_pauseMenu.Alive())
        {
            World.Log.Warning($"'{Name}' has no pause menu to follow; its sound plays on through a pause.");
            return;
        }
        _pauseMenu!.OnPause += AudioOnPause;
    }

    public override void OnDisable()
    {
        // Removing a handler that was never added does nothing, so no subscribed flag is kept.
        if (_pauseMenu != null)
            _pauseMenu.OnPause -= AudioOnPause;
    }

    public void AudioOnPause(bool pause)
    {
        if (!_pauseMenu.Alive() || !_audio.Alive())
            return;
        if (pause)
            _audio!.Pause();
        else
            _audio!.UnPause();
    }
}
