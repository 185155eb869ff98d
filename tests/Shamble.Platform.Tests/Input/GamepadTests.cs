/*
 * Checks how gamepad reports reach the world's input and the on-screen joystick. Each test feeds
 * events to a DeviceInput, which writes them into the world's Input, and steps the host before
 * reading the stick, the buttons or PadInUse. The pad has to be plugged in before its buttons and
 * stick are used.
 */
using System.Numerics;
using Shamble.Platform.Input;
using Shamble.Platform.Tests.UI;
using Shamble.Platform.UI;

namespace Shamble.Platform.Tests.Input;

public sealed class GamepadTests
{
    /// <summary>
    /// The dead zone is 0.2 and the rest is stretched to 0..1, so 0.6 reads (0.6 - 0.2) / 0.8 =
    /// 0.5. The corner (1, 1) is 1.414 long and is cut to length 1. One NaN discards the whole
    /// report, so the valid 0.5 beside it reads 0 too.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f)]          // inside the dead zone: the centre
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]         // rescaled: half-way between the dead zone and the rim
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]   // a corner is no faster than straight ahead
    [InlineData(float.NaN, 0.5f, 0f, 0f)]    // a broken report is ignored
    public void The_stick_reads_through_its_dead_zone_and_steers_the_joystick(float x, float y, float expectedX, float expectedY)
    {
        var ui = new UiFixture();
        var joystick = UiFactory.CreateJoystick(ui.Root, "Joystick", 100f);
        var devices = new DeviceInput(ui.World);
        devices.Apply(InputEvent.PadPlugged(true));

        devices.Apply(InputEvent.PadStickAt(new Vector2(x, y)));
        ui.Host.Step();

        Assert.Equal(expectedX, ui.World.Input.Pad.Stick.X, 3);
        Assert.Equal(expectedY, ui.World.Input.Pad.Stick.Y, 3);
        Assert.Equal(expectedX, joystick.Horizontal, 3);
        Assert.Equal(expectedY, joystick.Vertical, 3);
    }

    [Fact]
    public void A_pad_unplugged_mid_press_lets_go_of_its_buttons_and_stick_and_the_hud_goes_back_to_the_mouse()
    {
        var ui = new UiFixture();
        var input = ui.World.Input;
        var devices = new DeviceInput(ui.World);
        devices.Apply(InputEvent.PointerAt(new Vector2(10f, 10f), held: false));
        ui.Host.Step();
        devices.Apply(InputEvent.PadPlugged(true));
        devices.Apply(InputEvent.PadButtonChange(PadButton.FaceDown, true));
        devices.Apply(InputEvent.PadStickAt(new Vector2(0f, 1f)));
        ui.Host.Step();
        Assert.True(input.Pad.IsDown(PadButton.FaceDown));
        Assert.True(input.PadInUse);

        // No release event is sent for the button or the stick, so unplugging alone has to clear
        // both.
        devices.Apply(InputEvent.PadPlugged(false));
        ui.Host.Step();

        Assert.False(input.Pad.IsDown(PadButton.FaceDown));
        Assert.Equal(Vector2.Zero, input.Pad.Stick);
        Assert.False(input.PadInUse);
        // Plugged back in, the old press does not come back as a new one.
        devices.Apply(InputEvent.PadPlugged(true));
        Assert.False(input.Pad.WasPressed(PadButton.FaceDown));
    }

    [Fact]
    public void The_mouse_or_a_key_after_the_pad_hands_the_hud_back_to_them()
    {
        var ui = new UiFixture();
        var input = ui.World.Input;
        var devices = new DeviceInput(ui.World);
        devices.Apply(InputEvent.PadPlugged(true));
        devices.Apply(InputEvent.PadButtonChange(PadButton.FaceLeft, true));
        ui.Host.Step();
        Assert.True(input.PadInUse);

        // The pad button is still held here; the device used last decides, not the one being held.
        devices.Apply(InputEvent.KeyChange(Key.W, true));
        ui.Host.Step();

        Assert.False(input.PadInUse);
    }
}
