/*
 * Checks the vertical list widget's row layout, scrolling, input routing and link to a scroll bar.
 * Each test builds its own fixture and list through MakeList, fills it with 50-unit rows, then
 * compares screen rectangles or scroll positions with values worked out from row height, spacing
 * and view height. Y grows upwards, so a row further down has a smaller Y, and scroll position 1
 * is the top of the content while 0 is the bottom. Input goes through the fixture's press, drag
 * and release calls, in that order.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using Shamble.Platform.UI;

namespace Shamble.Platform.Tests.UI;

public sealed class VerticalListTests
{
    private const float RowHeight = 50f;
    private const float Spacing = 10f;

    /// <summary>A row template as the game builds them: an image with a label, 50 units high.</summary>
    private static readonly Template Row = new("Row", root =>
    {
        var background = root.AddComponent<Image>();
        background.Color = Color.Black;
        // The width of 0 is not what ends up on screen: the first test expects each row to be as
        // wide as the list.
        background.SizeDelta = new Vector2(0f, RowHeight);
        UiFactory.CreateText(root.Transform, "Label", "row").Stretch();
    });

    [Fact]
    public void Rows_stack_from_the_top_and_close_up_when_one_is_destroyed()
    {
        var (ui, list) = MakeList(viewHeight: 400f);
        var rows = new List<GameObject>();
        for (int i = 0; i < 4; i++)
            rows.Add(ui.World.Instantiate(Row, list.Transform));

        // Rows repeat every 60 units (50 high plus 10 spacing), and a rectangle's Y is its bottom
        // edge, so row 2 sits at top - 120 - 50 = top - 170.
        float top = list.ScreenRect.YMax;
        for (int i = 0; i < 4; i++)
            Assert.Equal(new Rect(list.ScreenRect.X, top - i * (RowHeight + Spacing) - RowHeight, list.ScreenRect.Width, RowHeight), RectOf(rows[i]));
        Assert.Equal(4 * RowHeight + 3 * Spacing, list.ContentHeight);

        ui.World.Destroy(rows[1]);
        // The third row now fills the second slot, its bottom edge rising from top - 170 to top -
        // 110.
        Assert.Equal(top - (RowHeight + Spacing) - RowHeight, RectOf(rows[2]).Y);
        Assert.Equal(3 * RowHeight + 2 * Spacing, list.ContentHeight);

        // An inactive row must give up its slot as a destroyed one does: two rows count, 110 units
        // in all, and the row added next lands in the third slot.
        rows[3].SetActive(false);
        Assert.Equal(2 * RowHeight + Spacing, list.ContentHeight);
        var added = ui.World.Instantiate(Row, list.Transform);
        Assert.Equal(top - 2 * (RowHeight + Spacing) - RowHeight, RectOf(added).Y);
    }

    [Fact]
    public void A_long_list_scrolls_by_position_drag_and_wheel_and_clips_hidden_rows()
    {
        var (ui, list) = MakeList(viewHeight: 170f); // shows about three rows
        var rows = new List<GameObject>();
        for (int i = 0; i < 10; i++)
            rows.Add(ui.World.Instantiate(Row, list.Transform));
        // Content is 500 + 90 = 590 units, so 420 of them lie outside the 170-unit view.
        float range = 10 * RowHeight + 9 * Spacing - 170f;
        Assert.Equal(range, list.ScrollRange, 3);

        list.ScrollPosition = 0f;
        Assert.Equal(list.ScreenRect.Y, RectOf(rows[9]).Y, 3);

        list.ScrollPosition = 1f;
        var start = list.ScreenRect.Center;
        ui.Press(start);
        // Dragging up 120 units pulls later rows into view, lowering the position by 120 / 420 to
        // about 0.714.
        ui.Drag(start + new Vector2(0f, 120f));
        ui.Release(start + new Vector2(0f, 120f));
        Assert.Equal(1f - 120f / range, list.ScrollPosition, 3);

        ui.World.Input.SetPointer(start, held: false);
        // A negative wheel amount scrolls further down, adding to the distance already dragged; it
        // is checked after the host has stepped.
        ui.World.Input.AddScroll(-1f);
        ui.Host.Step();
        Assert.Equal(1f - (120f + list.WheelStep) / range, list.ScrollPosition, 3);

        // A row scrolled out of view does not take presses.
        list.ScrollPosition = 0f;
        var hiddenRow = rows[0].GetComponent<Image>()!;
        Assert.False(list.ScreenRect.Contains(hiddenRow.ScreenRect.Center));
        Assert.Null(ui.World.Ui.HitTest(hiddenRow.ScreenRect.Center));
    }

    [Fact]
    public void Dragging_from_a_button_in_a_list_scrolls_instead_of_clicking()
    {
        var (ui, list) = MakeList(viewHeight: 170f);
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            var button = UiFactory.CreateButton(list.Transform, $"Row{i}", "row", () => clicks++);
            button.SizeDelta = new Vector2(0f, RowHeight);
        }
        var firstRow = list.Transform.GetChild(0).GameObject.GetComponent<Button>()!;
        // Taken before the drag, because scrolling moves the button away from this point.
        var at = UiFixture.CenterOf(firstRow);

        ui.Press(at);
        ui.Drag(at + new Vector2(0f, 80f));
        ui.Release(at + new Vector2(0f, 80f));
        Assert.Equal(0, clicks);
        Assert.True(list.ScrollPosition < 1f);

        // After scrolling 80 units the third row lies 40 to 90 units below the view's top, so it
        // can be clicked; this also shows the earlier drag left clicking usable.
        ui.Click(UiFixture.CenterOf(list.Transform.GetChild(2).GameObject.GetComponent<Button>()!));
        Assert.Equal(1, clicks);

        // A sideways drag on a slider in the list moves the slider, not the list.
        var slider = UiFactory.CreateSlider(list.Transform, "Volume");
        slider.SizeDelta = new Vector2(0f, RowHeight);
        // The slider is the last row, so the list must be at the bottom before its rectangle is
        // read and pressed.
        list.ScrollPosition = 0f;
        float scroll = list.ScrollPosition;
        var rect = slider.ScreenRect;
        ui.Press(new Vector2(rect.X + 10f, rect.Center.Y));
        ui.Drag(new Vector2(rect.XMax - 10f, rect.Center.Y + 5f));
        ui.Release(new Vector2(rect.XMax - 10f, rect.Center.Y + 5f));
        Assert.True(slider.Value > 0.9f);
        Assert.Equal(scroll, list.ScrollPosition);
    }

    [Fact]
    public void A_linked_scroll_bar_and_the_list_follow_each_other()
    {
        var (ui, list) = MakeList(viewHeight: 170f);
        for (int i = 0; i < 10; i++)
            ui.World.Instantiate(Row, list.Transform);
        var bar = UiFactory.CreateScrollbar(ui.Root, "Bar");
        bar.Place(new Vector2(0.9f, 0.5f), Vector2.Zero, new Vector2(16f, 300f));
        list.Scrollbar = bar;
        list.Layout();
        // The handle's share of the track equals the visible share of the content: 170 / 590,
        // about 0.288.
        Assert.Equal(170f / list.ContentHeight, bar.Size, 3);

        var track = bar.ScreenRect;
        ui.Press(new Vector2(track.Center.X, track.YMin));
        ui.Release(new Vector2(track.Center.X, track.YMin));
        Assert.Equal(0f, bar.Value);
        Assert.Equal(0f, list.ScrollPosition);

        list.ScrollPosition = 0.75f;
        Assert.Equal(0.75f, bar.Value);
        var handle = bar.HandleRect!.ScreenRect;
        // The handle travels only the track length it doesn't cover: on a 300-unit track, 0.75 *
        // 0.712 * 300 puts its lower edge about 160 units up.
        Assert.Equal(track.YMin + 0.75f * (1f - bar.Size) * track.Height, handle.YMin, 2);
    }

    private static (UiFixture Ui, VerticalList List) MakeList(float viewHeight)
    {
        var ui = new UiFixture();
        var list = UiFactory.CreateVerticalList(ui.Root, "Rows", Spacing);
        list.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, viewHeight));
        return (ui, list);
    }

    /// <summary>
    /// Needs a widget on the row's own object, here the template's Image; without one the call
    /// throws.
    /// </summary>
    private static Rect RectOf(GameObject row) => row.GetComponent<Widget>()!.ScreenRect;
}
