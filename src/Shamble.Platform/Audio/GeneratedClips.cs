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

    public static IReadOnlyList<AudioClip> All => [Bite, Shot, Blast, Explosion, Death, Collapse, Birds, CityAmbience];
}
