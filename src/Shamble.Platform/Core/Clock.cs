namespace Shamble.Platform.Core;

/// <summary>
/// The game clock. <see cref="Time"/> and <see cref="DeltaTime"/> follow the time scale, so a pause
/// (scale 0) stops everything that waits on game time; the unscaled values follow the host's clock.
/// Inside fixed steps <see cref="DeltaTime"/> reads <see cref="FixedDeltaTime"/>.
/// </summary>
public sealed class Clock
{
    /// <summary>Longest real frame the loop accepts; a longer stall is cut to this.</summary>
    public const float MaxFrameTime = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Seconds of game time since the host started.</summary>
    public double Time { get; internal set; }

    /// <summary>Seconds of game time this frame (or this fixed step, during one).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Length of one physics step in game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Real seconds since the host started.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Real seconds of this frame, capped at <see cref="MaxFrameTime"/>.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Frames completed before the current one; the first frame is frame 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while fixed steps and physics run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>1 is normal speed, 0 a pause; never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Game time as a float, for code that works in single precision.</summary>
    public float TimeF => (float)Time;
}
