/*
 * Checks moving and using the UI focus with keyboard and gamepad. Events go through DeviceInput
 * into the world, and a stepped frame lets the UI act on them. The nested Dialog class builds the
 * scene that nearly every test uses, records clicked buttons by name, and wraps a key or pad press
 * as two frames, one down and one up. A FocusScope on the panel marks it as an open dialog; tests
 * pass withScope: false to see what happens without one or to add it later. The last test builds a
 * scrolling list of its own.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Input;
using Shamble.Platform.UI;

namespace Shamble.Platform.Tests.UI;

public sealed class UiFocusTests
{
    /// <summary>A 2×2 grid of buttons in a dialog, a slider under it, and a HUD button outside the dialog.</summary>
    private sealed class Dialog
    {
        /// <summary>
        /// The Ui and Clicks initialisers run before this body, so both can be used here. Positions
        /// are offsets from the middle of the window with Y going up, as the panel fills the
        /// canvas. The closing step gives the UI one frame with the whole scene before any input.
        /// </summary>
        public Dialog(bool withScope = true)
        {
            Devices = new DeviceInput(Ui.World);
            Hud = Button(Ui.Root, "Hud", new Vector2(-500f, 300f));
            Panel = UiFactory.CreatePanel(Ui.Root, "Dialog");
            Panel.Stretch();
            if (withScope)
                Scope = Panel.GameObject.AddComponent<FocusScope>();
            TopLeft = Button(Panel.Transform, "TopLeft", new Vector2(-150f, 100f));
            TopRight = Button(Panel.Transform, "TopRight", new Vector2(150f, 100f));
            BottomLeft = Button(Panel.Transform, "BottomLeft", new Vector2(-150f, 0f));
            BottomRight = Button(Panel.Transform, "BottomRight", new Vector2(150f, 0f));
            Volume = UiFactory.CreateSlider(Panel.Transform, "Volume", 0f, 1f, 0.5f);
            Volume.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(300f, 30f));
            Ui.Host.Step();
        }

        public UiFixture Ui { get; } = new();
        public DeviceInput Devices { get; }
        public FocusScope? Scope { get; }
        public Widget Panel { get; }
        public Button Hud { get; }
        public Button TopLeft { get; }
        public Button TopRight { get; }
        public Button BottomLeft { get; }
        public Button BottomRight { get; }
        public Slider Volume { get; }
        public List<string> Clicks { get; } = [];

        public UiFocus Focus => Ui.World.Ui.Focus;

        /// <summary>
        /// Down and up each get their own frame, so an action that fired on both would show up
        /// twice. State read after the call is that of the release frame.
        /// </summary>
        public void Key(Key key)
        {
            Devices.Apply(InputEvent.KeyChange(key, true));
            Ui.Host.Step();
            Devices.Apply(InputEvent.KeyChange(key, false));
            Ui.Host.Step();
        }

        public void Pad(PadButton button)
        {
            // Sent with each press, so a test needs no separate step to connect the pad.
            Devices.Apply(InputEvent.PadPlugged(true));
            Devices.Apply(InputEvent.PadButtonChange(button, true));
            Ui.Host.Step();
            Devices.Apply(InputEvent.PadButtonChange(button, false));
            Ui.Host.Step();
        }

        /// <summary>
        /// Logs its name when clicked, whether by pointer, key or pad, so tests can compare Clicks
        /// with an ordered list.
        /// </summary>
        private Button Button(Transform parent, string name, Vector2 at)
        {
            var button = UiFactory.CreateButton(parent, name, name, () => Clicks.Add(name));
            button.Place(new Vector2(0.5f, 0.5f), at, new Vector2(200f, 60f));
            return button;
        }
    }

    [Fact]
    public void Tab_steps_through_the_dialog_in_reading_order_and_wraps_shift_tab_steps_back()
    {
        var d = new Dialog();
        var order = new List<Selectable?>();
        for (int i = 0; i < 6; i++)
        {
            d.Key(Key.Tab);
            order.Add(d.Focus.Current);
        }

        // Five controls and six presses: the first Tab lands on the first control and the sixth
        // wraps round to it. Reading order is left to right, then downwards, with the slider last.
        Assert.Equal<Selectable?>([d.TopLeft, d.TopRight, d.BottomLeft, d.BottomRight, d.Volume, d.TopLeft], order);
        Assert.True(d.Focus.Visible);
        Assert.True(d.TopLeft.HasVisibleFocus);

        // Shift is held down and not released, so the Tab that follows steps backwards from
        // TopLeft and wraps to the slider.
        d.Devices.Apply(InputEvent.KeyChange(Key.LeftShift, true));
        d.Key(Key.Tab);
        Assert.Same(d.Volume, d.Focus.Current);
    }

    [Theory]
    [InlineData(Key.Right, "TopRight")]
    [InlineData(Key.Down, "BottomLeft")]
    [InlineData(Key.Left, "TopLeft")]    // nothing further left: the focus stays
    [InlineData(Key.Up, "TopLeft")]
    public void An_arrow_moves_to_the_nearest_control_that_way(Key arrow, string expected)
    {
        var d = new Dialog();
        // Starts from (-150, 100). Down picks BottomLeft, straight below, over BottomRight, which
        // is just as low but 300 to the side. The HUD button at (-500, 300) lies both left of and
        // above the start, so staying put for Left and Up also shows that arrows do not leave the
        // dialog.
        d.Ui.World.Ui.Focus.Focus(d.TopLeft);

        d.Key(arrow);

        Assert.Equal(expected, d.Focus.Current!.GameObject.Name);
    }

    [Fact]
    public void The_pad_opens_a_dialog_focused_on_its_first_control_moves_presses_and_cancels()
    {
        var d = new Dialog(withScope: false);
        d.Pad(PadButton.DpadDown);   // the pad is in use before the dialog opens
        var scope = d.Panel.GameObject.AddComponent<FocusScope>();
        // First and Cancel are set after the component is added but before the next frame, which
        // is when the scope has to pick them up.
        scope.First = d.BottomRight;
        scope.Cancel = d.BottomLeft;
        d.Ui.Host.Step();

        Assert.Same(d.BottomRight, d.Focus.Current);
        Assert.True(d.Focus.Visible);

        // Up from BottomRight leads to TopRight, FaceDown presses it, and FaceRight clicks the
        // Cancel button although the focus is elsewhere.
        d.Pad(PadButton.DpadUp);
        d.Pad(PadButton.FaceDown);
        d.Pad(PadButton.FaceRight);

        Assert.Equal(["TopRight", "BottomLeft"], d.Clicks);
    }

    [Fact]
    public void Enter_presses_the_focused_control_once_and_the_pointer_hides_the_focus()
    {
        var d = new Dialog();
        d.Key(Key.Tab);

        d.Key(Key.Enter);
        Assert.Equal(["TopLeft"], d.Clicks);

        // A corner of the window, away from the buttons, so the press hides the focus without
        // clicking anything.
        d.Ui.Press(new Vector2(5f, 5f));
        Assert.False(d.Focus.Visible);
        Assert.False(d.TopLeft.HasVisibleFocus);
        // The first key after the pointer shows the focus again before it presses anything.
        d.Key(Key.Enter);
        Assert.True(d.Focus.Visible);
        Assert.Equal(["TopLeft"], d.Clicks);
    }

    [Fact]
    public void Left_and_right_slide_a_focused_slider_instead_of_leaving_it()
    {
        var d = new Dialog();
        d.Focus.Focus(d.Volume);

        // Two steps right and one left from 0.5 end at 0.6, so one key press moves this slider by
        // 0.1.
        d.Key(Key.Right);
        d.Key(Key.Right);
        d.Key(Key.Left);

        Assert.Same(d.Volume, d.Focus.Current);
        Assert.Equal(0.6f, d.Volume.Value, 4);
    }

    [Fact]
    public void Controls_outside_the_open_dialog_and_switched_off_ones_are_never_focused()
    {
        var d = new Dialog();
        d.TopRight.Interactable = false;
        var seen = new HashSet<Selectable?>();
        // Ten presses go round the four remaining controls more than twice, so a skipped control
        // has had its chance to turn up.
        for (int i = 0; i < 10; i++)
        {
            d.Key(Key.Tab);
            seen.Add(d.Focus.Current);
        }

        Assert.DoesNotContain(d.Hud, seen);
        Assert.DoesNotContain(d.TopRight, seen);
        // TopLeft, BottomLeft, BottomRight and the slider. A moment with no focus would add null
        // to the set and make it five.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Without_a_dialog_the_arrows_and_space_are_left_to_the_game()
    {
        var d = new Dialog(withScope: false);

        // With no FocusScope in the scene these keys must neither start a focus nor press a
        // button.
        d.Key(Key.Down);
        d.Key(Key.Space);

        Assert.Null(d.Focus.Current);
        Assert.Empty(d.Clicks);
        Assert.False(d.Focus.TookInputThisFrame);
    }

    [Fact]
    public void Esc_cancels_a_dialog_unless_the_game_reads_it_itself()
    {
        var d = new Dialog();
        // Cancel names a button to click, so its own handler does the closing; it does not need to
        // have the focus.
        d.Scope!.Cancel = d.BottomLeft;
        d.Key(Key.Escape);
        Assert.Equal(["BottomLeft"], d.Clicks);

        d.Scope.CancelOnEscape = false;
        d.Key(Key.Escape);
        // Still the single entry from the first Escape: with CancelOnEscape off, the second one is
        // ignored.
        Assert.Equal(["BottomLeft"], d.Clicks);
    }

    [Fact]
    public void Stepping_onto_a_control_out_of_a_lists_view_scrolls_it_into_view()
    {
        var ui = new UiFixture();
        var devices = new DeviceInput(ui.World);
        var panel = UiFactory.CreatePanel(ui.Root, "Dialog");
        panel.Stretch();
        panel.GameObject.AddComponent<FocusScope>();
        var list = UiFactory.CreateVerticalList(panel.Transform, "Rows", spacing: 10f);
        list.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f));
        var rows = new List<Button>();
        // Six rows of 60 with five gaps of 10 need 410 units in a view 200 high, so three rows fit
        // and the rest must be scrolled to.
        for (int i = 0; i < 6; i++)
        {
            var row = UiFactory.CreateButton(list.Transform, $"Row{i}", $"Row {i}");
            row.SizeDelta = new Vector2(0f, 60f);
            rows.Add(row);
        }
        ui.Host.Step();

        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down })
        {
            devices.Apply(InputEvent.KeyChange(key, true));
            ui.Host.Step();
            devices.Apply(InputEvent.KeyChange(key, false));
            ui.Host.Step();
            var shown = ui.World.Ui.Focus.Current!.ScreenRect;
            // Y is the bottom edge and YMax the top edge of the focused row. Both must lie within
            // the list after every press, with half a pixel allowed for rounding.
            Assert.True(shown.Y >= list.ScreenRect.Y - 0.5f && shown.YMax <= list.ScreenRect.YMax + 0.5f, $"{ui.World.Ui.Focus.Current.GameObject.Name} at {shown} outside {list.ScreenRect}");
        }
        Assert.Same(rows[5], ui.World.Ui.Focus.Current);

        // Tab on the last row wraps to the first, which by now is scrolled out above the view. One
        // frame has to both move the focus and scroll back up, so the top edge is the one to
        // check.
        devices.Apply(InputEvent.KeyChange(Key.Tab, true));
        ui.Host.Step();
        Assert.Same(rows[0], ui.World.Ui.Focus.Current);
        Assert.True(rows[0].ScreenRect.YMax <= list.ScreenRect.YMax + 0.5f);
    }
}
