using Shamble.Platform.Core;

namespace Shamble.Platform.Audio;

/// <summary>
/// The audio sources of the world. Sources keep their playback positions here; the back end
/// plays what this describes and, with no audio device, nothing is heard but every source
/// behaves the same.
/// </summary>
public sealed class AudioWorld(World world)
{
    private readonly List<AudioSource> _sources = [];
    private float _masterVolume = 1f;

    public World World { get; } = world;

    public IReadOnlyList<AudioSource> Sources => _sources;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>When set, sources hold their place while the time scale is 0 (a paused game is silent).</summary>
    public bool PauseWithTimeScale { get; set; }

    /// <summary>True when sources are held by <see cref="PauseWithTimeScale"/> this frame.</summary>
    public bool HeldByPause => PauseWithTimeScale && World.Clock.TimeScale == 0f;

    internal void Register(AudioSource source) => _sources.Add(source);

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void Advance()
    {
        if (HeldByPause)
            return;
        float dt = World.Clock.UnscaledDeltaTime;
        for (int i = 0; i < _sources.Count; i++)
            _sources[i].Advance(dt);
    }
}
