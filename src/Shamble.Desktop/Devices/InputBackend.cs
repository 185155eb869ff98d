using System.Numerics;
using Raylib_cs;
using Shamble.Platform.Core;
using Shamble.Platform.Input;

namespace Shamble.Desktop.Devices;

/// <summary>
/// Reads the mouse, the touch screen and the keyboard into the world's input state before each
/// frame. The first touch acts as the mouse. Raylib counts pixels from the top-left; the game
/// from the bottom-left, so y is flipped here.
/// </summary>
public sealed class InputBackend
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    public void Read(World world)
    {
        var input = world.Input;
        bool touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetPointer(ToGame(position, Raylib.GetScreenHeight()), held);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
            input.AddScroll(wheel);
        foreach (var (key, raylib) in KeyMap)
            input.SetKey(key, Raylib.IsKeyDown(raylib));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000 && !char.IsSurrogate((char)c))
                input.AddTypedChar((char)c);
    }

    /// <summary>A point from raylib's window pixels (top-left origin, y down) to the game's (bottom-left, y up).</summary>
    public static Vector2 ToGame(Vector2 raylibPoint, int screenHeight) => new(raylibPoint.X, screenHeight - raylibPoint.Y);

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
