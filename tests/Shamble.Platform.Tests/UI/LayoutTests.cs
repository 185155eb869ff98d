/*
 * Checks where widgets land on screen, the order they are drawn in and the colour they end up
 * with. A test builds a widget tree under the canvas of a UiFixture, then reads ScreenRect,
 * DisplayColor or the collected draw list. No frame is stepped here, so these values have to be
 * right straight after a change to the window or the tree. Rects are measured from the bottom-left
 * corner of the window with Y going up. Make supplies the named placements that the resize theory
 * and the wide-window test share.
 */
using System.Numerics;
using Shamble.Platform.Rendering;
using Shamble.Platform.UI;

namespace Shamble.Platform.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// X and Y are the bottom-left corner of the widget. For "top-right" the right edge sits 20 in
    /// from 1280, so X is 1280 - 20 - 100 = 1160, and Y is 720 - 20 - 50 = 650. The names must
    /// match the cases in Make.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Placements => new()
    {
        // name, x, y, width, height at 1280×720, canvas units equal pixels at this height
        { "top-right", 1280 - 20 - 100, 720 - 20 - 50, 100, 50 },
        { "stretched", 10, 10, 1260, 700 },
        { "bottom-centre", 640 - 50, 30, 100, 50 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchored_widgets_keep_their_places_when_the_window_is_resized(string name, float x, float y, float width, float height)
    {
        var ui = new UiFixture();
        var widget = Make(ui, name);
        Assert.Equal(new Rect(x, y, width, height), widget.ScreenRect);

        ui.World.Screen.SetSize(2560, 1440);
        // Read while the window is large, then compared at the end; going back to 1280×720 first
        // proves that a resize leaves no drift behind.
        var big = widget.ScreenRect;
        ui.World.Screen.SetSize(1280, 720);
        Assert.Equal(new Rect(x, y, width, height), widget.ScreenRect);

        // At twice the size every offset and size doubles: the layout looks the same.
        Assert.Equal(new Rect(x * 2, y * 2, width * 2, height * 2), big);
    }

    [Fact]
    public void Nested_widgets_and_list_rows_scale_with_the_window_like_the_top_level_ones()
    {
        var ui = new UiFixture();
        var panel = UiFactory.CreatePanel(ui.Root, "Panel");
        // Anchor and pivot are both the top-left corner, so the panel covers X 40 to 540 and Y 280
        // to 680 in the small window.
        panel.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(500f, 400f), new Vector2(0f, 1f));
        var badge = UiFactory.CreateImage(panel.Transform, "Badge", Color.White);
        // Hangs from the bottom-right corner of the panel, not of the window: its right edge is at
        // 540 - 10 = 530 and its bottom edge at 280 + 10 = 290.
        badge.Place(new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(60f, 30f), new Vector2(1f, 0f));
        var list = UiFactory.CreateVerticalList(panel.Transform, "Rows", spacing: 6f);
        list.Stretch(20f);
        var rows = new List<Widget>();
        // Eight rows of 50 with seven gaps of 6 need 442 units, more than the 360 left by a 400
        // high panel with a 20 margin, so there is something to scroll.
        for (int i = 0; i < 8; i++)
        {
            var row = UiFactory.CreateButton(list.Transform, $"Row{i}", "row");
            row.SizeDelta = new Vector2(0f, 50f);
            rows.Add(row);
        }
        list.ScrollPosition = 0.5f;
        // Covers three levels of nesting, down to the Text that is the second child of a row
        // button.
        Widget[] widgets = [panel, badge, list, rows[0], rows[5], rows[5].Transform.GetChild(1).GameObject.GetComponent<Text>()!];
        var small = widgets.Select(w => w.ScreenRect).ToArray();

        ui.World.Screen.SetSize(2560, 1440);

        var big = widgets.Select(w => w.ScreenRect).ToArray();
        for (int i = 0; i < widgets.Length; i++)
        {
            Assert.Equal(small[i].X * 2f, big[i].X, 2);
            Assert.Equal(small[i].Y * 2f, big[i].Y, 2);
            Assert.Equal(small[i].Width * 2f, big[i].Width, 2);
            Assert.Equal(small[i].Height * 2f, big[i].Height, 2);
        }
        // Doubling alone would also hold for a row of zero height, so the real height is pinned
        // here too.
        Assert.Equal(50f, small[3].Height, 3);
    }

    [Fact]
    public void A_wider_window_keeps_corner_widgets_in_their_corners()
    {
        var ui = new UiFixture();
        var corner = Make(ui, "top-right");
        ui.World.Screen.SetSize(1920, 720);
        // The height is still 720, so one canvas unit is still one pixel and the margin stays at
        // 20: the right edge moves from 1260 to 1900 while the top edge stays at 700.
        var rect = corner.ScreenRect;
        Assert.Equal(1920 - 20, rect.XMax, 3);
        Assert.Equal(720 - 20, rect.YMax, 3);
    }

    [Fact]
    public void Widgets_draw_in_hierarchy_order_and_canvases_by_sort_order()
    {
        var ui = new UiFixture();
        // Created before the widgets of the root canvas but expected last, so sort order decides
        // between canvases, not creation order.
        var top = ui.World.Ui.CreateCanvas("Top", sortOrder: 2);
        var topImage = UiFactory.CreateImage(top.Transform, "TopImage", Color.Red);
        var panel = UiFactory.CreatePanel(ui.Root, "Panel");
        var child = UiFactory.CreateText(panel.Transform, "Child", "a");
        var sibling = UiFactory.CreateImage(ui.Root, "Sibling", Color.Green);
        var hidden = UiFactory.CreateImage(ui.Root, "Hidden", Color.Green);
        hidden.GameObject.SetActive(false);

        var order = new List<Widget>();
        ui.World.Ui.CollectDrawList(order);

        // Within a canvas a parent comes before its children and a whole subtree before the next
        // sibling. The inactive image is left out.
        Assert.Equal([panel, child, sibling, topImage], order);
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_tree_and_control_state_tints_the_background()
    {
        var ui = new UiFixture();
        var outer = UiFactory.CreateGroup(ui.Root, "Outer", alpha: 0.5f);
        var inner = UiFactory.CreateGroup(outer.Transform, "Inner", alpha: 0.5f);
        var label = UiFactory.CreateText(inner.Transform, "Label", "hi");
        var button = UiFactory.CreateButton(outer.Transform, "Buy", "Buy");
        var background = button.TargetGraphic!;

        Assert.Equal(0.25f, label.DisplayColor.A, 4);
        // The button sits under the outer group alone, so one factor of 0.5 applies, while the
        // label above gets 0.5 × 0.5 = 0.25.
        Assert.Equal(UiFactory.ButtonColor.A * 0.5f, background.DisplayColor.A, 4);

        // Cuts the label off from the outer group; the alpha of the inner group itself still
        // counts.
        inner.IgnoreParentGroups = true;
        Assert.Equal(0.5f, label.DisplayColor.A, 4);

        button.Interactable = false;
        // The state tint multiplies the base colour first and the group's 0.5 then scales its
        // alpha, so both effects have to combine.
        var disabled = UiFactory.ButtonColor * button.DisabledColor;
        Assert.Equal(disabled.WithAlpha(disabled.A * 0.5f), background.DisplayColor);
    }

    /// <summary>
    /// No pivot is passed to Place, and the expected rects show that it then follows the anchor.
    /// Any name without a case of its own gets the bottom-centre placement.
    /// </summary>
    private static Widget Make(UiFixture ui, string name)
    {
        var widget = UiFactory.CreatePanel(ui.Root, name);
        switch (name)
        {
            case "top-right":
                widget.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(100f, 50f));
                break;
            case "stretched":
                widget.Stretch(10f);
                break;
            default:
                widget.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(100f, 50f));
                break;
        }
        return widget;
    }
}
