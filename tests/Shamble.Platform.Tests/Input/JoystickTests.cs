/*
 * Checks the on-screen joystick from pointer input to axis values. A test creates the stick on a
 * UiFixture, then presses, drags and releases through the fixture, or sets keys and steps the
 * host. Direction is the drag from the press point divided by the radius and limited to length 1.
 * Keys feed the same axes without the stick counting as held.
 */
using System.Numerics;
using Shamble.Platform.Input;
using Shamble.Platform.Tests.UI;
using Shamble.Platform.UI;

namespace Shamble.Platform.Tests.Input;

public sealed class JoystickTests
{
    private const float Radius = 100f;

    [Fact]
    public void The_stick_appears_at_the_press_follows_the_drag_and_hides_on_release()
    {
        var ui = new UiFixture();
        var stick = UiFactory.CreateJoystick(ui.Root, "Joystick", Radius);
        var origin = new Vector2(300f, 200f);

        ui.Press(origin);
        Assert.True(stick.IsHeld);
        Assert.Equal(origin, stick.Origin);
        // The stick starts where the pointer goes down, so a press without a drag gives no
        // direction.
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.True(stick.Background!.GameObject.ActiveSelf);
        Assert.Equal(origin, stick.Background.ScreenRect.Center);

        ui.Drag(origin + new Vector2(50f, 0f));
        // 50 across a radius of 100 is half deflection.
        Assert.Equal(0.5f, stick.Horizontal, 4);
        Assert.Equal(0f, stick.Vertical, 4);

        ui.Drag(origin + new Vector2(-30f, -40f));
        Assert.Equal(new Vector2(-0.3f, -0.4f), stick.Direction);

        // Beyond the radius the stick is limited to length 1 and the knob stays on the rim.
        ui.Drag(origin + new Vector2(0f, 400f));
        Assert.Equal(0f, stick.Horizontal, 4);
        Assert.Equal(1f, stick.Vertical, 4);
        Assert.Equal(origin + new Vector2(0f, Radius), stick.Knob!.ScreenRect.Center);

        ui.Release(origin + new Vector2(0f, 400f));
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.Background.GameObject.ActiveSelf);
        Assert.False(stick.Knob.GameObject.ActiveSelf);

        // The next press starts it somewhere else.
        ui.Press(new Vector2(900f, 500f));
        // A new press takes a new origin; nothing carries over from the earlier drag.
        Assert.Equal(new Vector2(900f, 500f), stick.Origin);
    }

    /// <summary>
    /// In the first two rows only one coordinate is broken, yet both are dropped: taking over the
    /// valid 0 would move the pointer.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, float.NaN)]
    public void A_pointer_position_that_is_not_a_number_keeps_the_last_one(float x, float y)
    {
        var ui = new UiFixture();
        var stick = UiFactory.CreateJoystick(ui.Root, "Joystick", Radius);
        var origin = new Vector2(300f, 200f);
        ui.Press(origin);
        ui.Drag(origin + new Vector2(50f, 0f));

        ui.Drag(new Vector2(x, y));

        // The bad position is stopped in the shared input already, so the stick keeps its half
        // deflection and stays held.
        Assert.Equal(origin + new Vector2(50f, 0f), ui.World.Input.PointerPosition);
        Assert.Equal(new Vector2(0.5f, 0f), stick.Direction);
        Assert.True(stick.IsHeld);
    }

    [Fact]
    public void A_radius_that_is_not_a_number_reads_as_the_smallest_stick()
    {
        var ui = new UiFixture();
        var stick = UiFactory.CreateJoystick(ui.Root, "Joystick", Radius);
        stick.Radius = float.NaN;
        ui.Press(new Vector2(300f, 200f));
        ui.Drag(new Vector2(350f, 200f));
        // The drag is 50 long and would read 0.5 with the radius of 100 set at creation. Full
        // deflection shows that the NaN fell back to a small radius and did not spread into the
        // direction.
        Assert.Equal(new Vector2(1f, 0f), stick.Direction);
    }

    [Fact]
    public void A_press_taken_by_a_button_does_not_start_the_stick()
    {
        var ui = new UiFixture();
        var stick = UiFactory.CreateJoystick(ui.Root, "Joystick", Radius);
        var button = UiFactory.CreateButton(ui.Root, "Pause", "II");
        button.Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(80f, 80f));

        ui.Press(UiFixture.CenterOf(button));
        // 60 is more than half the button's width of 80, so the pointer leaves the button while
        // still down. The press stays the button's, and the stick must not pick it up on the way.
        ui.Drag(UiFixture.CenterOf(button) - new Vector2(60f, 0f));

        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// Letter and arrow keys mix freely. Opposite keys cancel to 0, and two keys at right angles
    /// are scaled to 1 / sqrt(2) = 0.7071 each, so a diagonal is no faster than a straight line.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.Right }, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.Up }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Left, Key.S }, -0.70710677f, -0.70710677f)]
    public void Keys_drive_the_same_axes(Key[] keys, float horizontal, float vertical)
    {
        var ui = new UiFixture();
        var stick = UiFactory.CreateJoystick(ui.Root, "Joystick", Radius);
        foreach (var key in keys)
            ui.World.Input.SetKey(key, true);
        // Key changes reach the axes when the host steps, so they are read only afterwards.
        ui.Host.Step();

        Assert.Equal(horizontal, stick.Horizontal, 4);
        Assert.Equal(vertical, stick.Vertical, 4);
        Assert.False(stick.IsHeld);

        foreach (var key in keys)
            ui.World.Input.SetKey(key, false);
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_switched_off_stick_lets_go_and_reads_zero()
    {
        var ui = new UiFixture();
        var stick = UiFactory.CreateJoystick(ui.Root, "Joystick", Radius);
        ui.Press(new Vector2(300f, 300f));
        ui.Drag(new Vector2(400f, 300f));
        Assert.Equal(1f, stick.Horizontal, 4);

        stick.Enabled = false;
        // The pointer is still down, so this drag also proves that a disabled stick does not take
        // the press up again.
        ui.Drag(new Vector2(400f, 300f));
        Assert.False(stick.IsHeld);
        Assert.Equal(0f, stick.Horizontal);
        Assert.False(stick.Knob!.GameObject.ActiveSelf);
    }
}
