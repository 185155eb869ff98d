using System.Numerics;
using Shamble.Platform.Audio;
using Shamble.Platform.Core;

namespace Shamble.Game.City;

/// <summary>
/// A one-shot sound object: each time it is switched on it picks one of its clips at random,
/// plays it on its own audio source at a random pitch between <see cref="pitch"/>.X and .Y, and
/// is finished with after the clip's length (at normal pitch: a low pitch cuts the end off, a
/// high one outlives it). The draws come from the sound's own random source, so sound never
/// changes how the game plays.
/// </summary>
public sealed class RndSoundEffect : Behaviour
{
    public AudioClip[] sfx = [];
    public Vector2 pitch = new(0.8f, 1.2f);

    public override void OnEnable()
    {
        var source = GetComponent<AudioSource>();
        if (source == null || sfx.Length == 0)
            return;
        var random = World.Audio.Random;
        var clip = sfx[random.Inclusive(0, sfx.Length - 1)];
        source.Clip = clip;
        World.Release(GameObject, clip.Length);
        source.Pitch = random.Range(pitch.X, pitch.Y);
        source.Play();
    }
}
