using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.UI;

namespace Shamble.Platform.Input;

/// <summary>
/// The floating joystick. A press on free screen (not taken by a widget, and inside this object's
/// widget when it has one) makes it appear there; while held, the pointer's offset from that
/// <see cref="Origin"/>, up to <see cref="Radius"/> pixels, gives <see cref="Horizontal"/> and
/// <see cref="Vertical"/> in [-1, 1]; on release it hides and centres. WASD and the arrow keys
/// drive the same axes (added to the stick, the sum limited to length 1).
/// </summary>
public sealed class Joystick : Component
{
    public float Horizontal { get; private set; }

    public float Vertical { get; private set; }

    /// <summary>(<see cref="Horizontal"/>, <see cref="Vertical"/>), never longer than 1.</summary>
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>True while the player holds the stick on screen.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Where the stick appeared, in screen pixels.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Where the knob is drawn, in screen pixels: the origin moved by the stick.</summary>
    public Vector2 KnobPosition { get; private set; }

    /// <summary>How far the knob travels from the origin, in pixels (at least one).</summary>
    public float Radius { get; set; } = 100f;

    /// <summary>Stick lengths below this read as zero.</summary>
    public float DeadZone { get; set; }

    /// <summary>Shown at the origin while held.</summary>
    public Widget? Background { get; set; }

    /// <summary>Shown at the knob position while held.</summary>
    public Widget? Knob { get; set; }

    protected internal override void OnAttached()
    {
        World.Ui.Register(this);
        ShowVisuals(false);
    }

    protected internal override void OnDetached() => World.Ui.Unregister(this);

    /// <summary>Called by the interface at the start of each frame, after widgets have had the pointer.</summary>
    internal void Route(InputState input, bool pressTakenByWidget)
    {
        if (!IsActiveAndEnabled)
        {
            Reset();
            return;
        }

        var pointer = input.PointerPosition;
        if (input.PointerPressedThisFrame && !pressTakenByWidget && !IsHeld && InArea(pointer))
        {
            IsHeld = true;
            Origin = pointer;
            ShowVisuals(true);
        }

        Vector2 stick = Vector2.Zero;
        if (IsHeld)
        {
            var offset = pointer - Origin;
            float radius = Radius > 1f ? Radius : 1f; // also when NaN
            if (offset.Length() > radius)
                offset = Vector2.Normalize(offset) * radius;
            KnobPosition = Origin + offset;
            stick = offset / radius;
            if (input.PointerReleasedThisFrame || !input.PointerHeld)
            {
                IsHeld = false;
                stick = Vector2.Zero;
                ShowVisuals(false);
            }
            else
            {
                PlaceVisuals();
            }
        }

        var keys = new Vector2(Axis(input, Key.D, Key.Right, Key.A, Key.Left), Axis(input, Key.W, Key.Up, Key.S, Key.Down));
        var value = stick + keys + input.Pad.Stick;
        float length = value.Length();
        if (length > 1f)
            value /= length;
        else if (length < DeadZone)
            value = Vector2.Zero;
        Horizontal = value.X;
        Vertical = value.Y;
    }

    private static float Axis(InputState input, Key plus, Key plusAlt, Key minus, Key minusAlt)
    {
        float axis = 0f;
        if (input.IsKeyDown(plus) || input.IsKeyDown(plusAlt))
            axis += 1f;
        if (input.IsKeyDown(minus) || input.IsKeyDown(minusAlt))
            axis -= 1f;
        return axis;
    }

    private bool InArea(Vector2 pointer) => GetComponent<Widget>() is not { } area || area.ScreenRect.Contains(pointer);

    private void Reset()
    {
        if (IsHeld)
            ShowVisuals(false);
        IsHeld = false;
        Horizontal = 0f;
        Vertical = 0f;
    }

    private void ShowVisuals(bool visible)
    {
        if (Background.Alive())
            Background!.GameObject.SetActive(visible);
        if (Knob.Alive())
            Knob!.GameObject.SetActive(visible);
    }

    private void PlaceVisuals()
    {
        if (Background.Alive())
            Background!.MoveTo(Origin);
        if (Knob.Alive())
            Knob!.MoveTo(KnobPosition);
    }
}
