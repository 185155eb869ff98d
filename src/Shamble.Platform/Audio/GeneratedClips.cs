namespace Shamble.Platform.Audio;

/// <summary>
/// The game's sounds, made in code (no sound files): each is built once, on first use, from
/// noise and tones with a fixed seed, so every run sounds the same.
/// </summary>
public static class GeneratedClips
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> LazyBite = new(() => SoundSynth.Bite(SampleRate));
    private static readonly Lazy<AudioClip> LazyShot = new(() => SoundSynth.Shot(SampleRate));
    private static readonly Lazy<AudioClip> LazyBlast = new(() => SoundSynth.Blast(SampleRate));
    private static readonly Lazy<AudioClip> LazyExplosion = new(() => SoundSynth.Explosion(SampleRate));
    private static readonly Lazy<AudioClip> LazyDeath = new(() => SoundSynth.Death(SampleRate));
    private static readonly Lazy<AudioClip> LazyCollapse = new(() => SoundSynth.Collapse(SampleRate));
    private static readonly Lazy<AudioClip> LazyBirds = new(() => SoundSynth.Birds(SampleRate));
    private static readonly Lazy<AudioClip> LazyCityAmbience = new(() => SoundSynth.CityAmbience(SampleRate));
    private static readonly Lazy<AudioClip[]> LazyBites = new(() => [Bite, SoundSynth.Bite(SampleRate, 12, 31f), SoundSynth.Bite(SampleRate, 13, 46f)]);
    private static readonly Lazy<AudioClip[]> LazyDeaths = new(() => [Death, SoundSynth.Death(SampleRate, 54, 250f), SoundSynth.Death(SampleRate, 55, 190f)]);
    private static readonly Lazy<AudioClip> LazyRapidFire = new(() => SoundSynth.RapidFire(SampleRate));
    private static readonly Lazy<AudioClip> LazyTrainHorn = new(() => SoundSynth.TrainHorn(SampleRate));
    private static readonly Lazy<AudioClip> LazyTaskComplete = new(() => SoundSynth.TaskComplete(SampleRate));
    private static readonly Lazy<AudioClip> LazyButton = new(() => SoundSynth.Button(SampleRate));
    private static readonly Lazy<AudioClip> LazyAdvert = new(() => SoundSynth.Advert(SampleRate));
    private static readonly Lazy<AudioClip> LazyCrickets = new(() => SoundSynth.Crickets(SampleRate));
    private static readonly Lazy<AudioClip> LazyCampfire = new(() => SoundSynth.Campfire(SampleRate));

    /// <summary>A short wet crunch.</summary>
    public static AudioClip Bite => LazyBite.Value;

    /// <summary>A shotgun report.</summary>
    public static AudioClip Shot => LazyShot.Value;

    /// <summary>A fire blast (torch or flame).</summary>
    public static AudioClip Blast => LazyBlast.Value;

    /// <summary>A dynamite explosion with a long rumble.</summary>
    public static AudioClip Explosion => LazyExplosion.Value;

    /// <summary>A falling groan.</summary>
    public static AudioClip Death => LazyDeath.Value;

    /// <summary>A building coming down: crumbling and thuds.</summary>
    public static AudioClip Collapse => LazyCollapse.Value;

    /// <summary>Chirps for the ambient birds.</summary>
    public static AudioClip Birds => LazyBirds.Value;

    /// <summary>A seamless loop of distant traffic and hum.</summary>
    public static AudioClip CityAmbience => LazyCityAmbience.Value;

    /// <summary>Three crunches, so a feeding horde does not repeat one.</summary>
    public static IReadOnlyList<AudioClip> Bites => LazyBites.Value;

    /// <summary>Three groans in different voices.</summary>
    public static IReadOnlyList<AudioClip> Deaths => LazyDeaths.Value;

    /// <summary>A machine gun's rattle.</summary>
    public static AudioClip RapidFire => LazyRapidFire.Value;

    /// <summary>The train's two-tone horn.</summary>
    public static AudioClip TrainHorn => LazyTrainHorn.Value;

    /// <summary>A rising chime for a finished task.</summary>
    public static AudioClip TaskComplete => LazyTaskComplete.Value;

    /// <summary>A short click for the buttons.</summary>
    public static AudioClip Button => LazyButton.Value;

    /// <summary>The advert's jingle.</summary>
    public static AudioClip Advert => LazyAdvert.Value;

    /// <summary>A seamless loop of crickets for the night.</summary>
    public static AudioClip Crickets => LazyCrickets.Value;

    /// <summary>A seamless loop of a crackling fire.</summary>
    public static AudioClip Campfire => LazyCampfire.Value;

    public static IReadOnlyList<AudioClip> All =>
        [.. Bites, Shot, Blast, Explosion, .. Deaths, Collapse, Birds, CityAmbience, RapidFire, TrainHorn, TaskComplete, Button, Advert, Crickets, Campfire];
}
