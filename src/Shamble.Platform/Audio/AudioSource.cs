using Shamble.Platform.Core;

namespace Shamble.Platform.Audio;

/// <summary>
/// Plays a clip. The source keeps its own playback position, advanced each frame by real time ×
/// pitch, so <see cref="IsPlaying"/> turns false when a clip that does not loop has ended, with or
/// without an audio device. With <see cref="PlayOnAwake"/> it starts whenever it is switched on.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _pitch = 1f;
    private float _volume = 1f;
    private float _playbackTime;

    public AudioClip? Clip { get; set; }

    /// <summary>Playback speed and pitch together, 0..3 (1 is normal).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 3f);
    }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public bool Mute { get; set; }

    /// <summary>Which of the player's volume sliders this source follows.</summary>
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>Plays on while the game holds its sounds for a pause (the buttons of the pause page).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Heard at full volume within <see cref="MinDistance"/> of the listener, fading out to nothing at <see cref="MaxDistance"/>.</summary>
    public bool Spatial { get; set; }

    public float MinDistance { get; set; } = 12f;

    public float MaxDistance { get; set; } = 50f;

    /// <summary>True when the last mixed frame gave this source one of its voices.</summary>
    public bool IsHeard { get; internal set; }

    /// <summary>How loud the source was in the last mixed frame: volume, group, master and distance together.</summary>
    public float Gain { get; internal set; }

    /// <summary>True from <see cref="Play"/> until the clip ends or the source is stopped; false while paused.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds of the clip; a negative time or one that is not a finite number is the start.</summary>
    public float PlaybackTime
    {
        get => _playbackTime;
        set => _playbackTime = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Grows with every <see cref="Play"/>, so the back end can tell a restart from a continuation.</summary>
    public int PlayCount { get; private set; }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        World.Audio.Register(this);
    }

    protected internal override void OnDetached() => World.Audio.Unregister(this);

    public override void OnEnable()
    {
        if (PlayOnAwake && Clip != null)
            Play();
    }

    public override void OnDisable() => Stop();

    /// <summary>Plays the clip from the start (nothing without a clip).</summary>
    public void Play()
    {
        if (Clip == null)
        {
            IsPlaying = false;
            return;
        }
        PlaybackTime = 0f;
        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
    }

    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        IsPaused = true;
    }

    public void UnPause()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        IsPlaying = Clip != null;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        PlaybackTime = 0f;
    }

    /// <summary>Moves the playback position on by <paramref name="seconds"/> of real time.</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying || Clip == null)
            return;
        float length = Clip.Length;
        PlaybackTime += seconds * _pitch;
        if (PlaybackTime < length)
            return;
        if (Loop && length > 0f)
            PlaybackTime %= length;
        else
            Stop();
    }
}
