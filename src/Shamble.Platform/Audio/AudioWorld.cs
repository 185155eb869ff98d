using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Platform.Audio;

/// <summary>
/// The audio sources of the world and the one mixer that makes their sound. Each frame, after
/// everything else has moved, every playing source is given its loudness (its volume, its
/// group's volume, the master volume and, for a spatial one, its distance from the listener);
/// the <see cref="MaxVoices"/> loudest are heard and the rest play on unheard. When something
/// listens (the sound device, a capture file), the heard sources are mixed into one mono block
/// covering the frame's real time and handed to every sink. A paused game that holds its sounds
/// (<see cref="PauseWithTimeScale"/>) still hands over its blocks, silent but for the sources that
/// ignore the pause, so a capture keeps the real timeline.
/// </summary>
public sealed class AudioWorld
{
    public const int OutputRate = 44100;

    /// <summary>Voices mixed at once; the quietest of the rest wait unheard.</summary>
    public const int DefaultMaxVoices = 24;

    private readonly List<AudioSource> _sources = [];
    private readonly List<IAudioSink> _sinks = [];
    private Voice[] _candidates = new Voice[32];
    private float[] _block = new float[2048];
    private double _sampleDebt;
    private float _masterVolume = 1f;
    private float _effectsVolume = 1f;
    private float _ambienceVolume = 1f;

    public AudioWorld(World world, ulong seed = 1)
    {
        World = world;
        // Sounds draw their clips and pitches from their own source, so the game plays the same
        // whether or not anything makes a noise.
        Random = new GameRandom(seed ^ 0x5EED_A0D1_0000_0001UL);
    }

    public World World { get; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The draws of sound variety (clip and pitch), apart from the game's own.</summary>
    public GameRandom Random { get; }

    internal List<AudioListener> Listeners { get; } = [];

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Clamp01(value);
    }

    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Clamp01(value);
    }

    public float AmbienceVolume
    {
        get => _ambienceVolume;
        set => _ambienceVolume = Clamp01(value);
    }

    public int MaxVoices { get; set; } = DefaultMaxVoices;

    /// <summary>Sources given a voice in the last frame.</summary>
    public int VoicesHeard { get; private set; }

    /// <summary>Playing sources left unheard in the last frame because the voices were taken by louder ones.</summary>
    public int VoicesDropped { get; private set; }

    /// <summary>When set, sources hold their place while the time scale is 0 (a paused game is silent).</summary>
    public bool PauseWithTimeScale { get; set; }

    /// <summary>True when sources are held by <see cref="PauseWithTimeScale"/> this frame.</summary>
    public bool HeldByPause => PauseWithTimeScale && World.Clock.TimeScale == 0f;

    /// <summary>Something that takes the mixed sound from now on (the device, a capture).</summary>
    public void AddSink(IAudioSink sink) => _sinks.Add(sink);

    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    public float VolumeOf(AudioGroup group) => group == AudioGroup.Ambience ? _ambienceVolume : _effectsVolume;

    internal void Register(AudioSource source) => _sources.Add(source);

    /// <summary>Room for <paramref name="sources"/> more sources, for copies made ahead that will join later.</summary>
    internal void MakeRoom(int sources)
    {
        _sources.EnsureCapacity(_sources.Count + sources);
        if (_candidates.Length < _sources.Count + sources)
            Array.Resize(ref _candidates, _sources.Count + sources);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void Advance()
    {
        bool held = HeldByPause;
        float dt = World.Clock.UnscaledDeltaTime;
        ChooseVoices(held);

        if (_sinks.Count > 0)
        {
            _sampleDebt += dt * (double)OutputRate;
            int count = (int)_sampleDebt;
            _sampleDebt -= count;
            if (count > 0)
                MixAndSend(count);
        }

        for (int i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if (!held || source.IgnoreListenerPause)
                source.Advance(dt);
        }
    }

    /// <summary>Gives the loudest playing sources their voices.</summary>
    private void ChooseVoices(bool held)
    {
        bool hasListener = TryListener(out var listener);
        int candidates = 0;
        for (int i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            source.IsHeard = false;
            float gain = source.IsPlaying && (!held || source.IgnoreListenerPause) ? GainOf(source, hasListener, listener) : 0f;
            source.Gain = gain;
            if (gain <= 0f)
                continue;
            if (candidates == _candidates.Length)
                Array.Resize(ref _candidates, _candidates.Length * 2);
            _candidates[candidates++] = new Voice(gain, i);
        }
        int heard = Math.Min(candidates, Math.Max(0, MaxVoices));
        if (heard < candidates)
            _candidates.AsSpan(0, candidates).Sort(LoudestFirst);
        for (int i = 0; i < heard; i++)
            _sources[_candidates[i].Index].IsHeard = true;
        VoicesHeard = heard;
        VoicesDropped = candidates - heard;
    }

    private float GainOf(AudioSource source, bool hasListener, Vector3 listener)
    {
        if (source.Mute || source.Clip == null || source.Clip.Samples.Length == 0)
            return 0f;
        float gain = source.Volume * VolumeOf(source.Group) * _masterVolume;
        if (source.Spatial && hasListener)
            gain *= Falloff(Vector3.Distance(source.Transform.Position, listener), source.MinDistance, source.MaxDistance);
        return gain;
    }

    /// <summary>Full volume up to <paramref name="min"/>, fading in a straight line to silence at <paramref name="max"/>.</summary>
    public static float Falloff(float distance, float min, float max)
    {
        if (distance <= min)
            return 1f;
        if (distance >= max || max <= min)
            return 0f;
        return 1f - (distance - min) / (max - min);
    }

    /// <summary>The first active listener, else the main camera.</summary>
    private bool TryListener(out Vector3 position)
    {
        for (int i = 0; i < Listeners.Count; i++)
        {
            if (Listeners[i].GameObject.ActiveInHierarchy)
            {
                position = Listeners[i].Transform.Position;
                return true;
            }
        }
        var camera = World.Rendering.MainCamera;
        position = camera?.Transform.Position ?? Vector3.Zero;
        return camera != null;
    }

    private void MixAndSend(int count)
    {
        if (_block.Length < count)
            _block = new float[Math.Max(count, _block.Length * 2)];
        var block = _block.AsSpan(0, count);
        block.Clear();
        for (int i = 0; i < _sources.Count; i++)
            if (_sources[i].IsHeard)
                MixInto(_sources[i], block);
        // A soft limit: quiet sounds pass as they are, a pile-up rounds off instead of clipping.
        for (int i = 0; i < block.Length; i++)
            block[i] = MathF.Tanh(block[i]);
        for (int i = 0; i < _sinks.Count; i++)
            _sinks[i].Write(block);
    }

    /// <summary>Adds the source's next samples from its playback position, at its pitch, read with linear interpolation.</summary>
    private static void MixInto(AudioSource source, Span<float> block)
    {
        var clip = source.Clip!;
        var samples = clip.Samples;
        int length = samples.Length;
        double position = source.PlaybackTime * (double)clip.SampleRate;
        double step = source.Pitch * clip.SampleRate / (double)OutputRate;
        float gain = source.Gain;
        for (int i = 0; i < block.Length; i++)
        {
            if (position >= length)
            {
                if (!source.Loop)
                    return;
                position %= length;
            }
            int at = (int)position;
            float frac = (float)(position - at);
            float a = samples[at];
            float b = at + 1 < length ? samples[at + 1] : source.Loop ? samples[0] : 0f;
            block[i] += (a + (b - a) * frac) * gain;
            position += step;
        }
    }

    private static float Clamp01(float value) => Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);

    private readonly record struct Voice(float Gain, int Index);

    // Equal gains keep the older source (lower index) first, so voices do not flicker between them.
    // A delegate made once: sorting through a comparer object would wrap it in a new one each frame.
    private static readonly Comparison<Voice> LoudestFirst =
        static (a, b) => a.Gain != b.Gain ? b.Gain.CompareTo(a.Gain) : a.Index.CompareTo(b.Index);
}
