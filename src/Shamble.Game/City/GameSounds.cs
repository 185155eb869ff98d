using System.Numerics;
using Shamble.Platform.Audio;
using Shamble.Platform.Core;

namespace Shamble.Game.City;

/// <summary>Everything in the game that the player should hear, by name.</summary>
public enum GameSound
{
    Bite,
    Shot,
    Minigun,
    Explosion,
    /// <summary>A torch bursting into flame, a zombie catching fire.</summary>
    Fire,
    Collapse,
    Death,
    TrainHorn,
    TaskComplete,
    Button,
    Advert,
    Birds,
}

/// <summary>
/// The one way the game makes a sound: <c>GameSounds.Play(World, GameSound.Bite, position)</c>.
/// Each event has its clips, its loudness, its pitch range (so a horde does not sound like one
/// voice) and whether it is heard by its distance from the leader or everywhere alike. A sound is
/// a short-lived object with a <see cref="RndSoundEffect"/>, reused once its clip is over; the
/// mixer's voice cap keeps the loudest when many play at once.
/// </summary>
public static class GameSounds
{
    private static readonly Dictionary<GameSound, Template> Templates = Build();

    /// <summary>
    /// Sets the world's sound up for the game, once per world: sounds hold while the game is paused
    /// (but for the pause page's own), and every button and toggle the player works clicks.
    /// </summary>
    public static void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Audio.PauseWithTimeScale = true;
        world.Ui.ControlUsed += _ => Play(world, GameSound.Button);
    }

    /// <summary>Plays <paramref name="sound"/> at <paramref name="position"/> (where it is heard from, for the sounds that have a place).</summary>
    public static void Play(World world, GameSound sound, Vector3 position = default)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Instantiate(Templates[sound], position, Quaternion.Identity);
    }

    /// <summary>
    /// Sound objects made when a level loads: one of each, so every clip is made then and not at
    /// its first play in a fight, and a crowd of the sounds that come in crowds: a wave of torches
    /// sets a street of minions alight, each with its cry of fire, and a blast or a volley drops
    /// dozens at once, each with its death cry. They wake, and pick their clip and pitch, only
    /// when they first play.
    /// </summary>
    public static void PrepareFor(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var (sound, template) in Templates)
            world.Prepare(template, sound is GameSound.Fire or GameSound.Death ? CrowdAhead : 1);
    }

    private const int CrowdAhead = 128;

    /// <summary>The spawn template of <paramref name="sound"/>, for the components that are given a sound object to place.</summary>
    public static Template TemplateOf(GameSound sound) => Templates[sound];

    /// <summary>How a sound plays: its clips, loudness, pitch range, place and group.</summary>
    public sealed record Recipe(
        Func<IReadOnlyList<AudioClip>> Clips, float Volume, float LowPitch, float HighPitch,
        bool Spatial = true, bool ThroughPause = false, AudioGroup Group = AudioGroup.Effects);

    public static Recipe RecipeOf(GameSound sound) => sound switch
    {
        GameSound.Bite => new(() => GeneratedClips.Bites, 0.55f, 0.8f, 1.2f),
        GameSound.Shot => new(() => [GeneratedClips.Shot], 0.7f, 0.9f, 1.1f),
        GameSound.Minigun => new(() => [GeneratedClips.RapidFire], 0.7f, 0.95f, 1.05f),
        GameSound.Explosion => new(() => [GeneratedClips.Explosion], 1f, 0.85f, 1.1f),
        GameSound.Fire => new(() => [GeneratedClips.Blast], 0.6f, 0.85f, 1.15f),
        GameSound.Collapse => new(() => [GeneratedClips.Collapse], 1f, 0.9f, 1.05f),
        GameSound.Death => new(() => GeneratedClips.Deaths, 0.45f, 0.8f, 1.2f),
        GameSound.TrainHorn => new(() => [GeneratedClips.TrainHorn], 0.9f, 0.98f, 1.02f),
        GameSound.TaskComplete => new(() => [GeneratedClips.TaskComplete], 0.6f, 1f, 1f, Spatial: false),
        GameSound.Button => new(() => [GeneratedClips.Button], 0.5f, 0.95f, 1.05f, Spatial: false, ThroughPause: true),
        GameSound.Advert => new(() => [GeneratedClips.Advert], 0.6f, 1f, 1f, Spatial: false, ThroughPause: true),
        GameSound.Birds => new(() => [GeneratedClips.Birds], 0.3f, 0.9f, 1.15f, Spatial: false, Group: AudioGroup.Ambience),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, null),
    };

    private static Dictionary<GameSound, Template> Build()
    {
        var templates = new Dictionary<GameSound, Template>();
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            var recipe = RecipeOf(sound);
            templates[sound] = new Template("Sound " + sound, root =>
            {
                var source = root.AddComponent<AudioSource>();
                source.PlayOnAwake = false;
                source.Volume = recipe.Volume;
                source.Spatial = recipe.Spatial;
                source.IgnoreListenerPause = recipe.ThroughPause;
                source.Group = recipe.Group;
                var effect = root.AddComponent<RndSoundEffect>();
                effect.sfx = [.. recipe.Clips()];
                effect.pitch = new Vector2(recipe.LowPitch, recipe.HighPitch);
            }) { Reused = true };
        }
        return templates;
    }
}
