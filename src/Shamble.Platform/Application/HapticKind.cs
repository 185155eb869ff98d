namespace Shamble.Platform.Application;

/// <summary>What kind of haptic feedback was asked for.</summary>
public enum HapticKind
{
    Vibration,
    Success,
    Failure,
}
