using Raylib_cs;
using Shamble.Platform.Audio;
using Shamble.Platform.Core;
using Shamble.Platform.Diagnostics;

namespace Shamble.Desktop.Devices;

/// <summary>
/// Plays the world's audio sources on the sound device. The audio model keeps each source's
/// state (playing, paused, position); this follows it: one sound per clip made from the clip's
/// samples, one alias of it per source so sources play over each other. With no sound device the
/// game runs silently, after one log line.
/// </summary>
public sealed class AudioBackend : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = [];
    private readonly bool _ready;
    private int _frame;

    public AudioBackend(Log log)
    {
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
            log.Warning("No sound device could be opened; the game runs silently.");
    }

    public void Update(World world)
    {
        if (!_ready)
            return;
        _frame++;
        var audio = world.Audio;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.IsDestroyed || source.Clip == null || source.Clip.Samples.Length == 0)
                continue;
            if (!_voices.TryGetValue(source, out var voice) || !ReferenceEquals(voice.Clip, source.Clip))
            {
                if (voice.Clip != null)
                    Raylib.UnloadSoundAlias(voice.Sound);
                voice = new Voice(source.Clip, Raylib.LoadSoundAlias(SoundOf(source.Clip)), -1, false, 0);
            }
            voice = Follow(source, voice, audio.MasterVolume, audio.HeldByPause);
            _voices[source] = voice with { SeenFrame = _frame };
        }
        foreach (var (source, voice) in _voices)
            if (voice.SeenFrame != _frame)
                _gone.Add(source);
        foreach (var source in _gone)
        {
            Raylib.StopSound(_voices[source].Sound);
            Raylib.UnloadSoundAlias(_voices[source].Sound);
            _voices.Remove(source);
        }
        _gone.Clear();
    }

    public void Dispose()
    {
        if (!_ready)
            return;
        foreach (var voice in _voices.Values)
            Raylib.UnloadSoundAlias(voice.Sound);
        foreach (var sound in _clips.Values)
            Raylib.UnloadSound(sound);
        _voices.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Starts, pauses, resumes, stops and loops the device's sound as the source says; while the
    /// game holds its sounds for a pause, playing ones wait where they are.
    /// </summary>
    private static Voice Follow(AudioSource source, Voice voice, float masterVolume, bool heldByPause)
    {
        var sound = voice.Sound;
        Raylib.SetSoundVolume(sound, source.Mute ? 0f : Math.Clamp(source.Volume * masterVolume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Max(0.01f, source.Pitch));
        if (source.IsPlaying && heldByPause && voice.PlayCount == source.PlayCount)
        {
            if (!voice.Paused)
                Raylib.PauseSound(sound);
            return voice with { Paused = true };
        }
        if (source.IsPlaying)
        {
            if (voice.PlayCount != source.PlayCount)
                Raylib.PlaySound(sound);
            else if (voice.Paused)
                Raylib.ResumeSound(sound);
            else if (source.Loop && !Raylib.IsSoundPlaying(sound))
                Raylib.PlaySound(sound);
            return voice with { PlayCount = source.PlayCount, Paused = false };
        }
        if (source.IsPaused)
        {
            if (!voice.Paused)
                Raylib.PauseSound(sound);
            return voice with { Paused = true };
        }
        if (Raylib.IsSoundPlaying(sound))
            Raylib.StopSound(sound);
        return voice with { PlayCount = source.PlayCount, Paused = false };
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound))
            return sound;
        var samples = clip.Samples;
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++)
            data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips[clip] = sound;
        return sound;
    }

    private record struct Voice(AudioClip? Clip, Sound Sound, int PlayCount, bool Paused, int SeenFrame);
}
