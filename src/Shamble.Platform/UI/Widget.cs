using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.UI;

/// <summary>
/// A rectangle placed in its parent widget's rectangle (or the canvas, or the window) by anchors:
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent (0..1, bottom-left
/// origin); when they coincide the widget has the fixed size <see cref="SizeDelta"/>, when they
/// differ it stretches with the parent and <see cref="SizeDelta"/> is added to the stretched size.
/// <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> away from the anchor point. Offsets
/// and sizes are in canvas units, so a widget keeps its place when the window is resized.
/// </summary>
public class Widget : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Whether a press inside the widget stops at it (images and controls do, labels and plain containers do not).</summary>
    public virtual bool RaycastTarget { get; set; }

    /// <summary>Where the widget is on screen now, in pixels, bottom-left origin.</summary>
    public Rect ScreenRect => ComputeRect();

    /// <summary>The widget's opacity after every interface group above it.</summary>
    public float EffectiveAlpha => UiWorld.GroupState(this).Alpha;

    /// <summary>True when the widget and the groups above it let it catch presses.</summary>
    public bool ReceivesPointer => IsActiveAndEnabled && RaycastTarget && UiWorld.GroupState(this).BlocksRaycasts;

    /// <summary>The rectangle that clips this widget (a scrolling list above it), or the window.</summary>
    public Rect ClipRect
    {
        get
        {
            var clip = new Rect(0f, 0f, World.Screen.Width, World.Screen.Height);
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<VerticalList>() is { } list)
                    clip = clip.Intersect(list.ScreenRect);
            return clip;
        }
    }

    /// <summary>Anchors the widget to fill its parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public Widget Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>A fixed-size widget whose pivot sits at <paramref name="anchor"/> of the parent, moved by <paramref name="position"/>.</summary>
    public Widget Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Pixels per canvas unit for this widget (its canvas's scale).</summary>
    public float CanvasScale => ScaleOf(Transform);

    /// <summary>Where the widget's pivot is on screen, in pixels; setting it moves the widget there (markers that follow a unit).</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var rect = ComputeRect();
            return rect.Min + rect.Size * Pivot;
        }
        set => MoveTo(value);
    }

    /// <summary>Moves the widget so that its pivot lands on <paramref name="screenPoint"/> (pixels).</summary>
    public void MoveTo(Vector2 screenPoint)
    {
        var rect = ComputeRect();
        var pivotPoint = rect.Min + rect.Size * Pivot;
        float scale = Transform.Parent != null ? ScaleOf(Transform.Parent) : 1f;
        AnchoredPosition += (screenPoint - pivotPoint) / MathF.Max(1e-4f, scale);
    }

    /// <summary>Called with the pointer when a press starts on this widget (it is the topmost interactable there).</summary>
    internal virtual void OnPointerDown(Vector2 position)
    {
    }

    /// <summary>Called each frame the pointer stays held after a press on this widget.</summary>
    internal virtual void OnPointerDrag(Vector2 position)
    {
    }

    /// <summary>Called once when the pointer is released after a press on this widget; <paramref name="inside"/> when released over it.</summary>
    internal virtual void OnPointerUp(Vector2 position, bool inside)
    {
    }

    internal Rect ComputeRect() => ComputeRect(out _);

    /// <summary>The rectangle in pixels, found from the parents' down; <paramref name="scaleBelow"/> is the pixels per canvas unit of the widgets under this one.</summary>
    internal Rect ComputeRect(out float scaleBelow)
    {
        var parentTransform = Transform.Parent;
        Rect parentRect;
        float scale;
        Widget? parentWidget = parentTransform?.GameObject.GetComponent<Widget>();
        if (parentWidget != null)
        {
            parentRect = parentWidget is VerticalList list ? list.LayOutRows(out scale) : parentWidget.ComputeRect(out scale);
        }
        else
        {
            parentRect = new Rect(0f, 0f, World.Screen.Width, World.Screen.Height);
            scale = parentTransform != null ? ScaleOf(parentTransform) : 1f;
        }

        var anchorMin = parentRect.Min + AnchorMin * parentRect.Size;
        var anchorMax = parentRect.Min + AnchorMax * parentRect.Size;
        var size = anchorMax - anchorMin + SizeDelta * scale;
        var pivotPoint = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition * scale;
        var min = pivotPoint - size * Pivot;
        scaleBelow = GameObject.GetComponent<Canvas>() is { } canvas ? canvas.ScaleFactor : scale;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Pixels per canvas unit for widgets under <paramref name="t"/>: the nearest canvas's scale.</summary>
    internal static float ScaleOf(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is { } canvas)
                return canvas.ScaleFactor;
        return 1f;
    }
}
