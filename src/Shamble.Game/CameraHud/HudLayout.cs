using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Game.CameraHud;

/// <summary>Where a HUD element lives on the screen.</summary>
public enum HudRegion
{
    /// <summary>A column down from the top-left corner.</summary>
    TopLeft,

    /// <summary>A column down from the top-right corner.</summary>
    TopRight,

    /// <summary>
    /// A centred column down from the top, in the room left between the two top corner columns;
    /// an element that does not fit beside them moves down until it does (narrow windows).
    /// </summary>
    Top,

    /// <summary>A column at the right edge, centred on the window's height, below the top-right column.</summary>
    Right,

    /// <summary>A column at the left edge, centred on the window's height, below the top-left column.</summary>
    Left,

    /// <summary>A centred column up from the bottom edge.</summary>
    Bottom,
}

/// <summary>
/// Lays out the HUD: every element is added to a <see cref="HudRegion"/> with the size it wants,
/// and each frame the regions are stacked from their edges with a margin and a gap between
/// elements, in canvas units (see <see cref="Canvas.ReferenceWidth"/>), so nothing overlaps and
/// nothing leaves the window whatever its shape. Elements that are switched off or fully
/// transparent take no room. A flexible element (a long text line) narrows to the room there is,
/// down to its minimum width; give its text a minimum font size so it shrinks or wraps instead of
/// being cut. Centred windows (pause, results) are not laid out here: they sit over everything.
/// <code>
/// hud.Layout.Add(HudRegion.TopRight, walletPanel);                  // under the badges
/// hud.Layout.Add(HudRegion.Top, noticePanel, minWidth: 240f);        // a line that may narrow
/// </code>
/// </summary>
public sealed class HudLayout : Behaviour
{
    /// <summary>Canvas units between the window's edge and the HUD.</summary>
    public float Margin = 12f;

    /// <summary>Canvas units between two elements.</summary>
    public float Gap = 8f;

    private readonly List<Entry>[] _regions = [[], [], [], [], [], []];

    private sealed class Entry(Widget widget, Vector2 size, float minWidth)
    {
        public readonly Widget Widget = widget;
        public readonly Vector2 Size = size;
        public readonly float MinWidth = minWidth;
        public Vector4 Placed; // x, y from the top-left, width, height (canvas units)
    }

    /// <summary>
    /// Adds <paramref name="widget"/> (a direct child of the canvas) at the end of <paramref name="region"/>,
    /// sized as it is now. With <paramref name="minWidth"/> it narrows to fit, down to that width.
    /// </summary>
    public void Add(HudRegion region, Widget widget, float? minWidth = null)
    {
        var size = widget.SizeDelta;
        _regions[(int)region].Add(new Entry(widget, size, MathF.Min(minWidth ?? size.X, size.X)));
        Arrange();
    }

    public override void LateUpdate() => Arrange();

    /// <summary>The elements that take room now, region by region.</summary>
    public IEnumerable<Widget> Placed()
    {
        foreach (var region in _regions)
            foreach (var entry in region)
                if (Present(entry))
                    yield return entry.Widget;
    }

    /// <summary>Fills <paramref name="into"/> with the elements that take room now (without allocating, for every frame).</summary>
    public void CollectPlaced(List<Widget> into)
    {
        into.Clear();
        foreach (var region in _regions)
            foreach (var entry in region)
                if (Present(entry))
                    into.Add(entry.Widget);
    }

    /// <summary>The canvas the layout works in: the one on its own object.</summary>
    private Canvas? CanvasOf() => GetComponent<Canvas>();

    /// <summary>Places every element for the window's current size.</summary>
    public void Arrange()
    {
        var canvas = CanvasOf();
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        float width = World.Screen.Width / scale;
        float height = World.Screen.Height / scale;

        float leftBottom = Column(_regions[(int)HudRegion.TopLeft], width, alignRight: false);
        float rightBottom = Column(_regions[(int)HudRegion.TopRight], width, alignRight: true);
        float topBottom = TopColumn(width, height);
        SideColumn(_regions[(int)HudRegion.Right], width, height, MathF.Max(rightBottom, topBottom), alignRight: true);
        SideColumn(_regions[(int)HudRegion.Left], width, height, MathF.Max(leftBottom, topBottom), alignRight: false);
        BottomColumn(width, height);
    }

    private static bool Present(Entry entry) =>
        entry.Widget.Alive() && entry.Widget.GameObject.ActiveInHierarchy && entry.Widget.EffectiveAlpha > 0f;

    /// <summary>A corner column down from the top; returns where it ends.</summary>
    private float Column(List<Entry> entries, float width, bool alignRight)
    {
        float y = Margin;
        foreach (var entry in entries)
        {
            if (!Present(entry))
                continue;
            float w = MathF.Min(entry.Size.X, width - 2f * Margin);
            Place(entry, alignRight ? width - Margin - w : Margin, y, w, entry.Size.Y);
            y += entry.Size.Y + Gap;
        }
        return y;
    }

    private float TopColumn(float width, float height)
    {
        float y = Margin;
        foreach (var entry in _regions[(int)HudRegion.Top])
        {
            if (!Present(entry))
                continue;
            float h = entry.Size.Y;
            for (int guard = 0; ; guard++)
            {
                var (left, right, clearBelow) = RoomBetweenCorners(y, h, width);
                float room = right - left;
                float w = MathF.Min(entry.Size.X, MathF.Max(room, entry.MinWidth));
                if (w <= room + 0.01f || guard > 16 || clearBelow <= y)
                {
                    w = MathF.Min(w, width - 2f * Margin);
                    // Centred on the window when there is room for that, else in the room there is.
                    float x = Math.Clamp(width / 2f - w / 2f, MathF.Min(left, width - Margin - w), MathF.Max(Margin, right - w));
                    Place(entry, x, y, w, h);
                    y += h + Gap;
                    break;
                }
                y = clearBelow;
            }
        }
        return y;
    }

    /// <summary>
    /// The free span between the corner columns across the band from <paramref name="y"/> down by
    /// <paramref name="h"/>, and the height below which the nearest blocking element ends.
    /// </summary>
    private (float Left, float Right, float ClearBelow) RoomBetweenCorners(float y, float h, float width)
    {
        float left = Margin, right = width - Margin, clearBelow = float.PositiveInfinity;
        foreach (var entry in _regions[(int)HudRegion.TopLeft])
            if (Present(entry) && Overlaps(entry, y, h))
            {
                left = MathF.Max(left, entry.Placed.X + entry.Placed.Z + Gap);
                clearBelow = MathF.Min(clearBelow, entry.Placed.Y + entry.Placed.W + Gap);
            }
        foreach (var entry in _regions[(int)HudRegion.TopRight])
            if (Present(entry) && Overlaps(entry, y, h))
            {
                right = MathF.Min(right, entry.Placed.X - Gap);
                clearBelow = MathF.Min(clearBelow, entry.Placed.Y + entry.Placed.W + Gap);
            }
        return (left, right, float.IsPositiveInfinity(clearBelow) ? y : clearBelow);
    }

    private static bool Overlaps(Entry entry, float y, float h) => entry.Placed.Y < y + h && y < entry.Placed.Y + entry.Placed.W;

    /// <summary>A column at a side edge, centred on the height but never above <paramref name="below"/>.</summary>
    private void SideColumn(List<Entry> entries, float width, float height, float below, bool alignRight)
    {
        float total = -Gap;
        foreach (var entry in entries)
            if (Present(entry))
                total += entry.Size.Y + Gap;
        if (total <= 0f)
            return;
        float y = MathF.Max(below, height / 2f - total / 2f);
        foreach (var entry in entries)
        {
            if (!Present(entry))
                continue;
            float w = entry.Size.X;
            Place(entry, alignRight ? width - Margin - w : Margin, y, w, entry.Size.Y);
            y += entry.Size.Y + Gap;
        }
    }

    private void BottomColumn(float width, float height)
    {
        float y = height - Margin;
        foreach (var entry in _regions[(int)HudRegion.Bottom])
        {
            if (!Present(entry))
                continue;
            float w = MathF.Min(entry.Size.X, MathF.Max(entry.MinWidth, width - 2f * Margin));
            y -= entry.Size.Y;
            Place(entry, width / 2f - w / 2f, y, w, entry.Size.Y);
            y -= Gap;
        }
    }

    private static void Place(Entry entry, float x, float y, float w, float h)
    {
        entry.Placed = new Vector4(x, y, w, h);
        entry.Widget.Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(w, h), new Vector2(0f, 1f));
    }
}
