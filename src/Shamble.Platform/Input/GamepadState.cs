using System.Numerics;

namespace Shamble.Platform.Input;

/// <summary>
/// The first gamepad as the back end reported it: plugged in or not, the left stick and the
/// buttons, with this frame's presses. Unplugging lets go of everything it held.
/// </summary>
public sealed class GamepadState
{
    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;

    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _pressed = new bool[ButtonCount];

    /// <summary>Stick deflections shorter than this read as the centre (worn sticks rest off centre).</summary>
    public const float DeadZone = 0.2f;

    public bool Connected { get; private set; }

    /// <summary>The left stick as reported, each axis in [-1, 1], y up.</summary>
    public Vector2 RawStick { get; private set; }

    /// <summary>The left stick with the dead zone taken out and rescaled, so just past it moves slowly; never longer than 1.</summary>
    public Vector2 Stick
    {
        get
        {
            float length = RawStick.Length();
            if (length <= DeadZone)
                return Vector2.Zero;
            float scaled = Math.Min(1f, (length - DeadZone) / (1f - DeadZone));
            return RawStick / length * scaled;
        }
    }

    /// <summary>The frame count (see <see cref="Core.Clock.FrameCount"/>) of the pad's last report that moved something.</summary>
    public long LastUsedFrame { get; private set; } = -1;

    public bool IsDown(PadButton button) => _down[(int)button];

    public bool WasPressed(PadButton button) => _pressed[(int)button];

    internal void SetConnected(bool connected, long frame)
    {
        if (Connected == connected)
            return;
        Connected = connected;
        if (!connected)
        {
            RawStick = Vector2.Zero;
            Array.Clear(_down);
        }
        else
        {
            LastUsedFrame = frame;
        }
    }

    internal void SetStick(Vector2 stick, long frame)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
            return;
        RawStick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        if (RawStick.Length() > DeadZone)
            LastUsedFrame = frame;
    }

    internal void SetButton(PadButton button, bool down, long frame)
    {
        int i = (int)button;
        if ((uint)i >= (uint)ButtonCount)
            return;
        if (down && !_down[i])
        {
            _pressed[i] = true;
            LastUsedFrame = frame;
        }
        _down[i] = down;
    }

    internal void EndFrame() => Array.Clear(_pressed);
}
