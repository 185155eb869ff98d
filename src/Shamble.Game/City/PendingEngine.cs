using System.Numerics;
using Shamble.Platform.Application;
using Shamble.Platform.Input;
using Shamble.Platform.UI;

// The pointer, the widgets' claim on a press and the haptic feedback, by the engine's names, for
// as long as the input and application services are not in this branch. Members the engine
// declares itself take precedence over these, so the game code reads the same before and after;
// delete this file once they are in.
namespace Shamble.Game.City;

internal static class PendingEngine
{
    extension(InputState input)
    {
        public bool PointerPressedThisFrame => false;

        public Vector2 PointerPosition => Vector2.Zero;
    }

    extension(UiWorld ui)
    {
        public bool PointerConsumedThisFrame => false;
    }

    extension(AppServices app)
    {
        public PendingHaptics Haptics => PendingHaptics.None;
    }
}

internal sealed class PendingHaptics
{
    public static readonly PendingHaptics None = new();

    public void Vibrate(long milliseconds, int amplitude = -1)
    {
    }

    public void Success()
    {
    }
}
