using System.Numerics;
using Raylib_cs;
using Shamble.Platform.Core;
using Shamble.Platform.Input;

namespace Shamble.Desktop.Devices;

/// <summary>
/// Reads the mouse, the touch screen and the keyboard into the world's input state before each
/// frame. The first touch acts as the mouse. Raylib counts pixels from the top-left; the game
/// from the bottom-left, so y is flipped here. Between frames the host keeps polling the devices
/// (<see cref="Poll"/>), so a click quicker than a frame still arrives, as a tap. Only what the
/// devices really did is reported: it is held against what this back end reported last, not
/// against the world's input, which the autoplay may have moved.
/// </summary>
public sealed class InputBackend
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private readonly List<char> _typed = [];
    private readonly bool[] _keysReported = new bool[KeyMap.Length];
    private Vector2? _pointerReported;
    private bool _heldReported;
    private bool _down;
    private bool _pressedSincePoll;
    private bool _releasedSincePoll;
    private float _wheel;

    /// <summary>Takes in what the devices did since the last look; call it as often as the frame allows.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Sample();
    }

    /// <summary>Reports what changed on the devices since the last frame, as events, through <paramref name="devices"/>.</summary>
    public void Read(World world, DeviceInput devices)
    {
        Sample();
        var input = world.Input;
        var position = ToGame(PointerPosition(), Raylib.GetScreenHeight());
        bool held = _down || _pressedSincePoll;
        if (_pressedSincePoll && _releasedSincePoll && !_down && !_heldReported)
            devices.Apply(InputEvent.TapAt(position));
        else if (position != _pointerReported || held != _heldReported)
            devices.Apply(InputEvent.PointerAt(position, held));
        _pointerReported = position;
        _heldReported = held && !(_pressedSincePoll && _releasedSincePoll && !_down);
        if (_wheel != 0f)
            devices.Apply(InputEvent.ScrollBy(_wheel));
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, raylib) = KeyMap[i];
            bool down = Raylib.IsKeyDown(raylib);
            if (down != _keysReported[i])
                devices.Apply(InputEvent.KeyChange(key, down));
            _keysReported[i] = down;
        }
        foreach (char c in _typed)
            devices.Apply(InputEvent.Typed(c));
        _typed.Clear();
        _wheel = 0f;
        _pressedSincePoll = _releasedSincePoll = false;
        ReadPad(input.Pad, devices);
    }

    /// <summary>The first gamepad: plugged in or out, its left stick (y flipped to point up) and its buttons.</summary>
    private static void ReadPad(GamepadState pad, DeviceInput devices)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected != pad.Connected)
            devices.Apply(InputEvent.PadPlugged(connected));
        if (!connected)
            return;
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        if (stick != pad.RawStick)
            devices.Apply(InputEvent.PadStickAt(stick));
        foreach (var (button, raylib) in PadMap)
        {
            bool down = Raylib.IsGamepadButtonDown(0, raylib);
            if (down != pad.IsDown(button))
                devices.Apply(InputEvent.PadButtonChange(button, down));
        }
    }

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.FaceDown, GamepadButton.RightFaceDown),
        (PadButton.FaceRight, GamepadButton.RightFaceRight),
        (PadButton.FaceLeft, GamepadButton.RightFaceLeft),
        (PadButton.FaceUp, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
    ];

    /// <summary>A point from raylib's window pixels (top-left origin, y down) to the game's (bottom-left, y up).</summary>
    public static Vector2 ToGame(Vector2 raylibPoint, int screenHeight) => new(raylibPoint.X, screenHeight - raylibPoint.Y);

    /// <summary>Notes the pointer's presses and releases, the wheel and typed characters since raylib last polled.</summary>
    private void Sample()
    {
        bool down = Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_down)
            _pressedSincePoll = true;
        else if (!down && _down)
            _releasedSincePoll = true;
        _down = down;
        _wheel += Raylib.GetMouseWheelMove();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000 && !char.IsSurrogate((char)c))
                _typed.Add((char)c);
    }

    private static Vector2 PointerPosition() =>
        Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new List<(Key, KeyboardKey)>(keys.Length);
        foreach (var key in keys)
            if (RaylibKey(key) is { } raylib)
                map.Add((key, raylib));
        return [.. map];
    }

    internal static KeyboardKey? RaylibKey(Key key)
    {
        string name = key.ToString();
        if (key == Key.Backquote)
            return KeyboardKey.Grave;
        if (name.StartsWith("Digit", StringComparison.Ordinal))
            return KeyboardKey.Zero + (name[^1] - '0');
        return Enum.TryParse<KeyboardKey>(name, out var raylib) ? raylib : null;
    }
}
