namespace Shamble.Platform.Application;

/// <summary>
/// Haptic feedback. The desktop has no vibration motor, so requests are only recorded (the most
/// recent <see cref="Capacity"/>), for tests and the console.
/// </summary>
public sealed class Haptics(Func<double> clock)
{
    public const int Capacity = 128;
    public const long SuccessMilliseconds = 40;
    public const long FailureMilliseconds = 120;

    private readonly List<HapticEvent> _recorded = [];

    public IReadOnlyList<HapticEvent> Recorded => _recorded;

    /// <summary>Vibrates for <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1..255, or -1 for the default).</summary>
    public void Vibrate(long milliseconds, int amplitude = -1)
    {
        milliseconds = Math.Max(0, milliseconds);
        amplitude = amplitude < 0 ? -1 : Math.Clamp(amplitude, 1, 255);
        Record(new HapticEvent(HapticKind.Vibration, milliseconds, amplitude, clock()));
    }

    /// <summary>A short light tap.</summary>
    public void Success() => Record(new HapticEvent(HapticKind.Success, SuccessMilliseconds, 120, clock()));

    /// <summary>A longer heavy buzz.</summary>
    public void Failure() => Record(new HapticEvent(HapticKind.Failure, FailureMilliseconds, 255, clock()));

    public void Clear() => _recorded.Clear();

    private void Record(HapticEvent e)
    {
        if (_recorded.Count == Capacity)
            _recorded.RemoveAt(0);
        _recorded.Add(e);
    }
}
