using System.Numerics;

namespace Shamble.Platform.Input;

/// <summary>What one device report does to the world.</summary>
public enum InputEventKind : byte
{
    /// <summary>The pointer at (<see cref="InputEvent.X"/>, <see cref="InputEvent.Y"/>), held or not.</summary>
    Pointer,

    /// <summary>A press and release within one frame at (X, Y).</summary>
    Tap,

    /// <summary><see cref="InputEvent.Code"/> is a <see cref="Key"/>, pressed or released.</summary>
    Key,

    /// <summary>X mouse-wheel notches.</summary>
    Scroll,

    /// <summary><see cref="InputEvent.Code"/> is a typed character.</summary>
    Char,

    /// <summary>The window gained (Down) or lost focus.</summary>
    Focus,

    /// <summary>The drawing surface is now X by Y pixels.</summary>
    Resize,

    /// <summary>A gamepad was plugged in (Down) or out.</summary>
    PadConnected,

    /// <summary>The pad's left stick at (X, Y), each in [-1, 1], y up.</summary>
    PadStick,

    /// <summary><see cref="InputEvent.Code"/> is a <see cref="PadButton"/>, pressed or released.</summary>
    PadButton,
}

/// <summary>
/// One change the devices reported, applied to the world by <see cref="DeviceInput"/>. Plain data,
/// so a run's input can be written down and played back exactly.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, float X = 0f, float Y = 0f, int Code = 0, bool Down = false)
{
    public static InputEvent PointerAt(Vector2 position, bool held) => new(InputEventKind.Pointer, position.X, position.Y, Down: held);

    public static InputEvent TapAt(Vector2 position) => new(InputEventKind.Tap, position.X, position.Y);

    public static InputEvent KeyChange(Key key, bool down) => new(InputEventKind.Key, Code: (int)key, Down: down);

    public static InputEvent ScrollBy(float notches) => new(InputEventKind.Scroll, notches);

    public static InputEvent Typed(char c) => new(InputEventKind.Char, Code: c);

    public static InputEvent FocusChange(bool focused) => new(InputEventKind.Focus, Down: focused);

    public static InputEvent ResizeTo(int width, int height) => new(InputEventKind.Resize, width, height);

    public static InputEvent PadPlugged(bool connected) => new(InputEventKind.PadConnected, Down: connected);

    public static InputEvent PadStickAt(Vector2 stick) => new(InputEventKind.PadStick, stick.X, stick.Y);

    public static InputEvent PadButtonChange(PadButton button, bool down) => new(InputEventKind.PadButton, Code: (int)button, Down: down);
}
