namespace Shamble.Platform.Application;

/// <summary>One request for haptic feedback; <see cref="Amplitude"/> -1 is the device default, else 1..255.</summary>
public readonly record struct HapticEvent(HapticKind Kind, long Milliseconds, int Amplitude, double Time);
