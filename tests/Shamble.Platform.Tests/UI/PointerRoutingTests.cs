/*
 * Drives a pointer through a headless UI and checks who receives the press: a button, another
 * widget or the game world behind them. UiFixture sets the pointer state and steps one frame per
 * call, so a Click takes two frames and the effects of a handler can be read once it returns.
 * Handlers record clicks in captured locals, while a WorldTapCounter counts presses that no widget
 * consumed. Several tests also check that no widget is left pressed after a slide, a lost focus, a
 * removal or a handler that throws.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using Shamble.Platform.UI;

namespace Shamble.Platform.Tests.UI;

public sealed class PointerRoutingTests
{
    [Theory]
    // A see-through group that does not receive touches: the press falls through to the world.
    [InlineData(false, true, true, 0, 1)]
    // The same group receiving touches: the button takes the press.
    [InlineData(true, true, true, 1, 0)]
    // A switched-off button still catches the press but does nothing with it.
    [InlineData(true, false, true, 0, 0)]
    // A group that is not interactable: its button catches the press and ignores it.
    [InlineData(true, true, false, 0, 0)]
    public void Press_on_a_button_inside_a_group_goes_to_the_button_or_the_world(bool groupBlocks, bool buttonInteractable, bool groupInteractable, int expectedClicks, int expectedWorldTaps)
    {
        var ui = new UiFixture();
        // Stands in for the game: its count rises when a press is not consumed by the UI, so 0
        // clicks with 0 taps means that the press was caught and dropped.
        var taps = new GameObject(ui.World, "Player").AddComponent<WorldTapCounter>();
        var group = UiFactory.CreateGroup(ui.Root, "Hud", alpha: 0.5f, blocksRaycasts: groupBlocks);
        group.Interactable = groupInteractable;
        // Stretches the group over the whole canvas, so the button in the middle lies inside it.
        group.GetComponent<Widget>()!.Stretch();
        int clicks = 0;
        var button = UiFactory.CreateButton(group.Transform, "Pause", "II", () => clicks++);
        button.Interactable = buttonInteractable;
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));

        ui.Click(UiFixture.CenterOf(button));

        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(expectedWorldTaps, taps.Taps);
    }

    [Fact]
    public void A_button_clicks_on_release_over_it_and_not_when_the_pointer_slides_off()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var button = UiFactory.CreateButton(ui.Root, "Play", "Play", () => clicks++);
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        var center = UiFixture.CenterOf(button);

        ui.Press(center);
        // The press alone already claims the pointer for the UI, though the click waits for the
        // release.
        Assert.True(ui.World.Ui.PointerConsumedThisFrame);
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks);
        ui.Release(center);
        Assert.Equal(1, clicks);

        ui.Press(center);
        // The button is 200 wide, so 400 to the right of its centre is well outside. The release
        // there must clear the pressed state without raising the count above 1.
        ui.Drag(center + new Vector2(400f, 0f));
        ui.Release(center + new Vector2(400f, 0f));
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Losing_focus_while_a_button_is_held_lets_go_of_it_without_a_click()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var button = UiFactory.CreateButton(ui.Root, "Buy", "Buy", () => clicks++);
        ui.Press(UiFixture.CenterOf(button));

        // The pointer is still held at this point; the next frame has to drop the press by itself,
        // as no release is sent.
        ui.World.App.SetFocus(false);
        ui.Host.Step();

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Null(ui.World.Ui.PressedWidget);
        ui.World.App.SetFocus(true);
        // Click starts with a new press and no release came before it, so a count of 1 shows that
        // losing focus also ended the old hold.
        ui.Click(UiFixture.CenterOf(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_within_one_frame_reaches_the_button()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var button = UiFactory.CreateButton(ui.Root, "Play", "Play", () => clicks++);
        // Press and release both arrive before the single step, so a UI that compared just the
        // held state from frame to frame would miss the click.
        ui.World.Input.Tap(UiFixture.CenterOf(button));
        ui.Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_topmost_widget_takes_the_press_later_siblings_and_higher_canvases_on_top()
    {
        var ui = new UiFixture();
        var clicked = new List<string>();
        // Neither button is placed, so they share the default position and a click at the centre
        // of one could hit either. The later sibling, "above", wins the first click.
        var below = UiFactory.CreateButton(ui.Root, "Below", "", () => clicked.Add("below"));
        var above = UiFactory.CreateButton(ui.Root, "Above", "", () => clicked.Add("above"));
        ui.Click(UiFixture.CenterOf(below));

        // Becoming the last sibling puts this button on top, so the same point now reaches it.
        below.Transform.SetAsLastSibling();
        ui.Click(UiFixture.CenterOf(below));

        var popup = ui.World.Ui.CreateCanvas("Popup", sortOrder: 5);
        var cover = UiFactory.CreateImage(popup.Transform, "Cover", Color.Black);
        // A plain image takes presses although it has no handler. It covers the window from a
        // higher canvas, so the third click adds nothing to the list.
        cover.Stretch();
        ui.Click(UiFixture.CenterOf(below));

        Assert.Equal(["above", "below"], clicked);
        Assert.Same(cover, ui.World.Ui.WidgetUnderPointer);
    }

    [Fact]
    public void Labels_and_empty_panels_let_presses_through_to_the_world()
    {
        var ui = new UiFixture();
        var taps = new GameObject(ui.World, "Player").AddComponent<WorldTapCounter>();
        UiFactory.CreatePanel(ui.Root, "Layout").Stretch();
        UiFactory.CreateText(ui.Root, "Score", "120", 48f).Stretch();

        // The middle of the window, where both the stretched panel and the stretched label lie;
        // neither may take the press.
        ui.Click(new Vector2(640f, 360f));

        Assert.Equal(1, taps.Taps);
        Assert.False(ui.World.Ui.PointerOverUi);
    }

    [Fact]
    public void Toggle_and_slider_follow_the_pointer()
    {
        var ui = new UiFixture();
        var toggle = UiFactory.CreateToggle(ui.Root, "Sound", isOn: true);
        toggle.Place(new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
        var changes = new List<bool>();
        // Subscribed after creation, so the list holds changes made by the pointer and not the
        // initial state.
        toggle.ValueChanged += changes.Add;
        ui.Click(UiFixture.CenterOf(toggle));
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark!.Enabled);

        var slider = UiFactory.CreateSlider(ui.Root, "Volume", 0f, 10f, 0f);
        slider.Place(new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(400f, 32f));
        var rect = slider.ScreenRect;
        // A slider acts on the press itself: a quarter of the way along a range of 0 to 10 gives
        // 2.5.
        ui.Press(new Vector2(rect.X + rect.Width * 0.25f, rect.Center.Y));
        Assert.Equal(2.5f, slider.Value, 3);
        // The slider keeps following a held pointer beyond its end, and the value is clamped to
        // the maximum of 10.
        ui.Drag(new Vector2(rect.XMax + 100f, rect.Center.Y));
        Assert.Equal(10f, slider.Value, 3);
        ui.Release(new Vector2(rect.XMax + 100f, rect.Center.Y));
        Assert.Equal(1f, slider.FillImage!.FillAmount, 3);
        Assert.Equal([false], changes);
    }

    [Fact]
    public void A_row_button_that_removes_its_own_row_lets_the_next_row_take_its_place_and_the_next_click()
    {
        var ui = new UiFixture();
        var list = UiFactory.CreateVerticalList(ui.Root, "Inbox");
        list.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        var removed = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            string name = $"Row{i}";
            // Declared before the button is made so that the handler can capture it. The handler
            // runs on a click, when the variable has been set. The name is a local of the loop
            // body, so each handler keeps its own.
            Button? row = null;
            row = UiFactory.CreateButton(list.Transform, name, name, () =>
            {
                removed.Add(name);
                ui.World.Destroy(row!.GameObject);
            });
            row.SizeDelta = new Vector2(0f, 60f);
        }
        // Taken once, before anything is removed. Both clicks use this fixed point, so the second
        // one reaches Row1 only if the list has closed the gap by then.
        var top = UiFixture.CenterOf(list.Transform.GetChild(0).GameObject.GetComponent<Button>()!);

        ui.Click(top);
        ui.Click(top);

        Assert.Equal(["Row0", "Row1"], removed);
        Assert.Equal(1, list.Transform.ChildCount);
        Assert.Null(ui.World.Ui.PressedWidget);
        // Destroying the button from inside its own click handler must not leave a warning or an
        // error in the log.
        Assert.DoesNotContain(ui.World.Log.Recent(), e => e.Level != Diagnostics.LogLevel.Info);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_game_goes_on()
    {
        var ui = new UiFixture();
        int later = 0;
        var broken = UiFactory.CreateButton(ui.Root, "Broken", "", () => throw new InvalidOperationException("boom"));
        var fine = UiFactory.CreateButton(ui.Root, "Fine", "", () => later++);
        // Moved away from the default position; otherwise this later sibling would lie over the
        // broken button and take its click.
        fine.Place(new Vector2(0.2f, 0.2f), Vector2.Zero, new Vector2(100f, 50f));

        // The test world is created with RethrowExceptions on, yet the exception must not escape
        // from this call: it has to end up in the log.
        ui.Click(UiFixture.CenterOf(broken));
        ui.Click(UiFixture.CenterOf(fine));

        Assert.Contains(ui.World.Log.Recent(), e => e.Message.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(1, later);
        Assert.Null(ui.World.Ui.PressedWidget);
    }
}
