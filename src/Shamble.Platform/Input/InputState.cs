using System.Numerics;
using System.Text;

namespace Shamble.Platform.Input;

/// <summary>
/// What the back end read from the devices this frame. The back end (or a test) calls
/// <see cref="SetPointer"/>, <see cref="SetKey"/>, <see cref="AddScroll"/> and <see cref="AddTypedChar"/>
/// before each frame; the edges (pressed, released, typed) are derived from the previous state
/// and cleared when the frame ends. Pointer positions are pixels with the origin bottom-left.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly StringBuilder _typed = new();

    /// <summary>The first gamepad, when one is plugged in.</summary>
    public GamepadState Pad { get; } = new();

    /// <summary>The frame count of the last mouse, touch or keyboard report that moved something (-1 before any).</summary>
    public long LastMouseOrKeyboardFrame { get; private set; } = -1;

    /// <summary>True while a pad is plugged in and was used after the mouse and the keyboard: the interface shows the pad's buttons.</summary>
    public bool PadInUse => Pad.Connected && Pad.LastUsedFrame > LastMouseOrKeyboardFrame;

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>True on a frame whose release was not the player's (the window lost focus): no control takes it as a click.</summary>
    public bool PointerCancelledThisFrame { get; private set; }

    /// <summary>Mouse-wheel notches this frame; positive scrolls up.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, for text fields and the console.</summary>
    public string TypedText => _typed.ToString();

    public bool IsKeyDown(Key key) => _down[(int)key];

    public bool WasKeyPressed(Key key) => _pressed[(int)key];

    public bool WasKeyReleased(Key key) => _released[(int)key];

    /// <summary>
    /// The pointer's position and button; pressing and releasing are the changes of
    /// <paramref name="held"/>. A position that is not a finite number keeps the last one.
    /// </summary>
    public void SetPointer(Vector2 position, bool held)
    {
        MoveTo(position);
        if (held && !PointerHeld)
            PointerPressedThisFrame = true;
        else if (!held && PointerHeld)
            PointerReleasedThisFrame = true;
        PointerHeld = held;
    }

    /// <summary>A press and release that both happened within one frame (a quick click).</summary>
    public void Tap(Vector2 position)
    {
        MoveTo(position);
        PointerPressedThisFrame = true;
        PointerReleasedThisFrame = true;
        PointerHeld = false;
    }

    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (down && !_down[i])
            _pressed[i] = true;
        else if (!down && _down[i])
            _released[i] = true;
        _down[i] = down;
    }

    public void AddScroll(float notches) => ScrollDelta += float.IsFinite(notches) ? notches : 0f;

    public void AddTypedChar(char c)
    {
        if (!char.IsControl(c))
            _typed.Append(c);
    }

    /// <summary>Lets go of everything (focus lost): held keys and the pointer are released.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < KeyCount; i++)
            SetKey((Key)i, false);
        if (PointerHeld)
            PointerCancelledThisFrame = true;
        SetPointer(PointerPosition, false);
    }

    internal void NoteMouseOrKeyboardUse(long frame) => LastMouseOrKeyboardFrame = frame;

    /// <summary>Clears this frame's edges once the frame is over.</summary>
    internal void EndFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        PointerCancelledThisFrame = false;
        ScrollDelta = 0f;
        Pad.EndFrame();
        Array.Clear(_pressed);
        Array.Clear(_released);
        _typed.Clear();
    }

    private void MoveTo(Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y))
            PointerPosition = position;
    }
}
