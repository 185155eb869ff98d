using Shamble.Platform.Core;

namespace Shamble.Platform.Input;

/// <summary>
/// The one door through which the devices reach the world: a host reports changes as
/// <see cref="InputEvent"/>s and they land in the input state, the gamepad, the screen size and the
/// focus. Whoever listens to <see cref="Applied"/> hears every event in order (a recording of the run).
/// </summary>
public sealed class DeviceInput(World world)
{
    private readonly World _world = world;

    /// <summary>Every event, after it was applied.</summary>
    public event Action<InputEvent>? Applied;

    public void Apply(in InputEvent e)
    {
        var input = _world.Input;
        long frame = _world.Clock.FrameCount;
        switch (e.Kind)
        {
            case InputEventKind.Pointer:
                input.SetPointer(new(e.X, e.Y), e.Down);
                input.NoteMouseOrKeyboardUse(frame);
                break;
            case InputEventKind.Tap:
                input.Tap(new(e.X, e.Y));
                input.NoteMouseOrKeyboardUse(frame);
                break;
            case InputEventKind.Key:
                if (Enum.IsDefined((Key)e.Code))
                    input.SetKey((Key)e.Code, e.Down);
                if (e.Down)
                    input.NoteMouseOrKeyboardUse(frame);
                break;
            case InputEventKind.Scroll:
                input.AddScroll(e.X);
                break;
            case InputEventKind.Char:
                if (e.Code is > 0 and <= char.MaxValue)
                    input.AddTypedChar((char)e.Code);
                break;
            case InputEventKind.Focus:
                _world.App.SetFocus(e.Down);
                break;
            case InputEventKind.Resize:
                _world.Screen.SetSize((int)e.X, (int)e.Y);
                break;
            case InputEventKind.PadConnected:
                input.Pad.SetConnected(e.Down, frame);
                break;
            case InputEventKind.PadStick:
                input.Pad.SetStick(new(e.X, e.Y), frame);
                break;
            case InputEventKind.PadButton:
                input.Pad.SetButton((PadButton)e.Code, e.Down, frame);
                break;
        }
        Applied?.Invoke(e);
    }
}
