using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.UI;

/// <summary>
/// A scrolling container that lays out its active child widgets from the top down, each at the
/// height of its own <see cref="Widget.SizeDelta"/>.Y and the list's full width, with
/// <see cref="Spacing"/> between them. Children outside the list's rectangle are clipped.
/// Dragging inside the list, the mouse wheel or a linked <see cref="Scrollbar"/> scroll it.
/// </summary>
public sealed class VerticalList : Widget
{
    private float _scrollPosition = 1f;
    private Scrollbar? _scrollbar;
    private float _dragStartPointerY;
    private float _dragStartOffset;

    public VerticalList() => RaycastTarget = true;

    public float Spacing { get; set; } = 4f;

    /// <summary>Space above the first row and below the last, in canvas units.</summary>
    public float Padding { get; set; }

    /// <summary>Canvas units scrolled by one notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 40f;

    /// <summary>1 shows the top of the content, 0 the bottom.</summary>
    public float ScrollPosition
    {
        get => _scrollPosition;
        set
        {
            _scrollPosition = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (_scrollbar.Alive())
                _scrollbar!.SetValueWithoutNotify(_scrollPosition);
        }
    }

    /// <summary>A scroll bar kept in step with the list both ways.</summary>
    public Scrollbar? Scrollbar
    {
        get => _scrollbar;
        set
        {
            if (_scrollbar != null)
                _scrollbar.ValueChanged -= OnScrollbarMoved;
            _scrollbar = value;
            if (_scrollbar != null)
                _scrollbar.ValueChanged += OnScrollbarMoved;
        }
    }

    /// <summary>Height of all rows with spacing and padding, in canvas units.</summary>
    public float ContentHeight
    {
        get
        {
            float height = 0f;
            int rows = 0;
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).GameObject;
                if (!child.ActiveSelf || child.GetComponent<Widget>() is not { } widget)
                    continue;
                height += widget.SizeDelta.Y;
                rows++;
            }
            return height + Spacing * Math.Max(0, rows - 1) + Padding * 2f;
        }
    }

    /// <summary>Visible height in canvas units.</summary>
    public float ViewHeight
    {
        get
        {
            var rect = ComputeRect(out float scale);
            return ViewHeightOf(rect, scale);
        }
    }

    /// <summary>How far the content can scroll, in canvas units.</summary>
    public float ScrollRange => MathF.Max(0f, ContentHeight - ViewHeight);

    /// <summary>Places every active child row; runs whenever a row's rectangle is asked for.</summary>
    public void Layout() => LayOutRows(out _);

    /// <summary><see cref="Layout"/>, giving back the list's own rectangle and its rows' canvas scale, found on the way.</summary>
    internal Rect LayOutRows(out float rowScale)
    {
        var rect = ComputeRect(out rowScale);
        float view = ViewHeightOf(rect, rowScale);
        float content = ContentHeight;
        float offset = (1f - _scrollPosition) * MathF.Max(0f, content - view);
        float y = Padding;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<Widget>() is not { } row)
                continue;
            float height = row.SizeDelta.Y;
            row.AnchorMin = new Vector2(0f, 1f);
            row.AnchorMax = new Vector2(1f, 1f);
            row.Pivot = new Vector2(0.5f, 1f);
            row.AnchoredPosition = new Vector2(0f, -y + offset);
            row.SizeDelta = new Vector2(0f, height);
            y += height + Spacing;
        }
        if (_scrollbar.Alive())
            _scrollbar!.Size = content > 0f ? MathF.Min(1f, view / content) : 1f;
        return rect;
    }

    /// <summary>Scrolls so that the content moves up by <paramref name="units"/> canvas units.</summary>
    public void ScrollBy(float units)
    {
        float range = ScrollRange;
        if (range <= 0f)
            return;
        ScrollPosition = _scrollPosition - units / range;
    }

    internal override void OnPointerDown(Vector2 position)
    {
        _dragStartPointerY = position.Y;
        _dragStartOffset = (1f - _scrollPosition) * ScrollRange;
    }

    internal override void OnPointerDrag(Vector2 position)
    {
        float range = ScrollRange;
        if (range <= 0f)
            return;
        float offset = _dragStartOffset + (position.Y - _dragStartPointerY) / PixelsPerUnit();
        ScrollPosition = 1f - offset / range;
    }

    private void OnScrollbarMoved(float value) => _scrollPosition = value;

    /// <summary>The list's height in canvas units, from its rectangle in pixels at <paramref name="scale"/> pixels per unit.</summary>
    private static float ViewHeightOf(Rect rect, float scale) => rect.Height > 0f ? rect.Height / MathF.Max(1e-4f, scale) : rect.Height;

    private float PixelsPerUnit() => MathF.Max(1e-4f, CanvasScale);
}
