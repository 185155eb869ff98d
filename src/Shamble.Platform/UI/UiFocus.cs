using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Input;

namespace Shamble.Platform.UI;

/// <summary>
/// The keyboard and gamepad way through the interface. Tab (Shift+Tab back) steps through the
/// controls in reading order; inside a shown <see cref="FocusScope"/> the arrows and the pad's
/// directions move to the nearest control that way (left and right change a focused slider),
/// Enter, Space and the pad's confirm button press the focused control, and the pad's back
/// button (or Esc) presses the scope's cancel. Outside a scope the arrows and Space belong to the
/// game. The focus is shown once the keyboard or the pad moved it and hidden by the pointer.
/// </summary>
public sealed class UiFocus(UiWorld ui)
{
    /// <summary>How far the stick must lean to step the focus once.</summary>
    public const float StickStep = 0.6f;

    private readonly UiWorld _ui = ui;
    private readonly List<Selectable> _controls = [];
    private readonly List<Widget> _scratch = [];
    private FocusScope? _scope;
    private bool _stickLeaning;

    /// <summary>The focused control, if any (shown or not).</summary>
    public Selectable? Current { get; private set; }

    /// <summary>True while the focus is to be drawn: the keyboard or the pad moved it last.</summary>
    public bool Visible { get; private set; }

    /// <summary>The scope in use, if a window with one is shown.</summary>
    public FocusScope? Scope => _scope;

    /// <summary>True on a frame whose key or button the focus used; the game must not act on it too.</summary>
    public bool TookInputThisFrame { get; private set; }

    /// <summary>Focuses <paramref name="control"/> and shows the focus.</summary>
    public void Focus(Selectable? control)
    {
        Current = control;
        Visible = control != null;
        if (control != null)
            ScrollIntoView(control);
    }

    /// <summary>Scrolls the list holding <paramref name="control"/>, if any, until the whole control shows.</summary>
    private static void ScrollIntoView(Selectable control)
    {
        for (var t = control.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<VerticalList>() is not { IsActiveAndEnabled: true } list)
                continue;
            Rect view = list.ScreenRect, shown = control.ScreenRect;
            float scale = list.CanvasScale > 0f ? list.CanvasScale : 1f;
            if (shown.YMax > view.YMax)
                list.ScrollBy(-(shown.YMax - view.YMax) / scale);
            else if (shown.Y < view.Y)
                list.ScrollBy((view.Y - shown.Y) / scale);
            return;
        }
    }

    internal void Update(InputState input)
    {
        TookInputThisFrame = false;
        if (input.PointerPressedThisFrame)
            Visible = false;

        var scope = TopScope();
        if (scope != _scope)
        {
            _scope = scope;
            Current = null;
            if (scope != null && (input.PadInUse || Visible))
                Focus(scope.First is { IsInteractable: true } first ? first : FirstControl());
        }
        if (Current != null && !Current.IsInteractable)
            Current = null;

        bool back = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        if (input.WasKeyPressed(Key.Tab))
        {
            Step(back ? -1 : 1);
            return;
        }
        if (scope == null)
        {
            if (Visible && Current != null && input.WasKeyPressed(Key.Enter))
                Press(Current);
            return;
        }

        var pad = input.Pad;
        if (pad.WasPressed(PadButton.FaceRight) || scope.CancelOnEscape && input.WasKeyPressed(Key.Escape))
        {
            TookInputThisFrame = true;
            scope.Cancel?.Click();
            return;
        }
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || pad.WasPressed(PadButton.FaceDown))
        {
            TookInputThisFrame = true;
            if (Current == null || !Visible)
                Focus(Current ?? FirstControl());
            else
                Press(Current);
            return;
        }
        if (Direction(input) is { } direction)
        {
            TookInputThisFrame = true;
            if (Current == null || !Visible)
                Focus(Current ?? FirstControl());
            else if (Current is Slider slider && direction.Y == 0f)
                slider.Nudge(MathF.Sign(direction.X));
            else
                Move(direction);
        }
    }

    private static void Press(Selectable control)
    {
        switch (control)
        {
            case Button button:
                button.Click();
                break;
            case Toggle toggle when toggle.IsInteractable:
                toggle.IsOn = !toggle.IsOn;
                break;
        }
    }

    /// <summary>This frame's step: an arrow, a pad direction, or the stick leaning past <see cref="StickStep"/> (once per lean).</summary>
    private Vector2? Direction(InputState input)
    {
        var pad = input.Pad;
        if (input.WasKeyPressed(Key.Up) || pad.WasPressed(PadButton.DpadUp))
            return Vector2.UnitY;
        if (input.WasKeyPressed(Key.Down) || pad.WasPressed(PadButton.DpadDown))
            return -Vector2.UnitY;
        if (input.WasKeyPressed(Key.Left) || pad.WasPressed(PadButton.DpadLeft))
            return -Vector2.UnitX;
        if (input.WasKeyPressed(Key.Right) || pad.WasPressed(PadButton.DpadRight))
            return Vector2.UnitX;
        var stick = pad.Stick;
        bool leaning = stick.Length() >= StickStep;
        bool fresh = leaning && !_stickLeaning;
        _stickLeaning = leaning;
        if (!fresh)
            return null;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    private void Step(int by)
    {
        CollectControls();
        if (_controls.Count == 0)
        {
            Focus(null);
            return;
        }
        int at = Current != null ? _controls.IndexOf(Current) : -1;
        int next = at < 0 ? (by > 0 ? 0 : _controls.Count - 1) : (at + by + _controls.Count) % _controls.Count;
        Focus(_controls[next]);
        TookInputThisFrame = true;
    }

    /// <summary>
    /// The nearest control whose centre lies in <paramref name="direction"/> from the focused one,
    /// distance across the direction counting double, so a step keeps to its row or column.
    /// </summary>
    private void Move(Vector2 direction)
    {
        CollectControls();
        var from = Current!.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var control in _controls)
        {
            if (control == Current)
                continue;
            var offset = control.ScreenRect.Center - from;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f)
                continue;
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }
        if (best != null)
            Focus(best);
    }

    private Selectable? FirstControl()
    {
        CollectControls();
        return _controls.Count > 0 ? _controls[0] : null;
    }

    /// <summary>The interactable controls in use, in reading order: top to bottom, then left to right.</summary>
    private void CollectControls()
    {
        _controls.Clear();
        _scratch.Clear();
        if (_scope != null)
            CollectWidgets(_scope.Transform);
        else
            for (int i = 0; i < _ui.Canvases.Count; i++)
                if (_ui.Canvases[i].IsActiveAndEnabled)
                    CollectWidgets(_ui.Canvases[i].Transform);
        foreach (var widget in _scratch)
            if (widget is Selectable { IsInteractable: true } control && control.ReceivesPointer)
                _controls.Add(control);
        _scratch.Clear();
        _controls.Sort(static (a, b) =>
        {
            Rect ra = a.ScreenRect, rb = b.ScreenRect;
            float rowA = MathF.Round(ra.Center.Y / 8f), rowB = MathF.Round(rb.Center.Y / 8f);
            return rowA != rowB ? rowB.CompareTo(rowA) : ra.Center.X.CompareTo(rb.Center.X);
        });
    }

    private void CollectWidgets(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy)
            return;
        var obj = t.GameObject;
        for (int i = 0; i < obj.ComponentCount; i++)
            if (obj.ComponentAt(i) is Widget { Enabled: true } widget)
                _scratch.Add(widget);
        for (int i = 0; i < t.ChildCount; i++)
            CollectWidgets(t.GetChild(i));
    }

    /// <summary>The shown scope drawn last: on the highest canvas, the latest in its hierarchy.</summary>
    private FocusScope? TopScope()
    {
        FocusScope? top = null;
        // Indexed, not foreach: the list's enumerator would be boxed every frame.
        for (int i = 0; i < _ui.Canvases.Count; i++)
            if (_ui.Canvases[i].IsActiveAndEnabled)
                FindScope(_ui.Canvases[i].Transform, ref top);
        return top;
    }

    private static void FindScope(Transform t, ref FocusScope? top)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy)
            return;
        if (obj.GetComponent<FocusScope>() is { Enabled: true } scope)
            top = scope;
        for (int i = 0; i < t.ChildCount; i++)
            FindScope(t.GetChild(i), ref top);
    }
}
