using Shamble.Platform.Audio;
using Shamble.Platform.Core;

namespace Shamble.Game.City;

/// <summary>A looping sound heard only by night (the crickets) or only by day, as the day-night cycle turns.</summary>
public sealed class NightSound : Behaviour
{
    public DayNightCycle? cycle;
    public AudioSource? _audio;

    /// <summary>True: heard at night; false: heard by day.</summary>
    public bool AtNight = true;

    public override void Update()
    {
        if (cycle.Alive() && _audio.Alive())
            _audio!.Mute = cycle!.Night != AtNight;
    }
}
