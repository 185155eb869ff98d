using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Input;

namespace Shamble.Platform.UI;

/// <summary>
/// The screen-space interface: its canvases, the draw order of their widgets, and pointer routing.
/// At the start of each frame, before any Update, the pointer goes to the topmost widget under it
/// that catches presses; a press taken by a widget is marked consumed and is not a tap on the
/// world. Presses on free screen start the floating joysticks.
/// </summary>
public sealed class UiWorld(World world)
{
    /// <summary>Pixels the pointer may travel up or down after pressing a control inside a list before the press becomes a scroll.</summary>
    public const float DragThreshold = 12f;

    private readonly List<Canvas> _canvases = [];
    private readonly List<Joystick> _joysticks = [];
    private readonly List<Widget> _scratch = [];
    private Canvas? _defaultCanvas;
    private Widget? _captured;
    private Vector2 _pressPosition;
    private UiFocus? _focus;

    public World World { get; } = world;

    /// <summary>The default canvas, created in the active scene when first asked for.</summary>
    public Canvas Canvas
    {
        get
        {
            if (!_defaultCanvas.Alive())
                _defaultCanvas = CreateCanvas("Canvas");
            return _defaultCanvas!;
        }
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True when the pointer is over a control that would react to a press.</summary>
    public bool PointerOverInteractable { get; private set; }

    /// <summary>True when the pointer is over any widget that catches presses (a control or a panel).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>True on a frame whose press was taken by a widget: the world must not see it as a tap.</summary>
    public bool PointerConsumedThisFrame { get; private set; }

    /// <summary>The topmost widget under the pointer that catches presses, if any.</summary>
    public Widget? WidgetUnderPointer { get; private set; }

    /// <summary>The keyboard's and the gamepad's focus on the controls.</summary>
    public UiFocus Focus => _focus ??= new UiFocus(this);

    /// <summary>The widget that took the current press, while it is held.</summary>
    public Widget? PressedWidget => _captured;

    /// <summary>Raised whenever the player works a button or a toggle (the game clicks to it).</summary>
    public event Action<Selectable>? ControlUsed;

    internal void NotifyControlUsed(Selectable control) => ControlUsed?.Invoke(control);

    public Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var obj = new GameObject(World, name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>Every widget to draw, back to front: canvases by sort order, each in hierarchy order.</summary>
    public void CollectDrawList(List<Widget> into)
    {
        into.Clear();
        SortCanvases();
        foreach (var canvas in _canvases)
            if (canvas.IsActiveAndEnabled)
                CollectUnder(canvas.Transform, into);
    }

    internal void Register(Canvas canvas) => _canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Joystick joystick) => _joysticks.Add(joystick);

    internal void Unregister(Joystick joystick) => _joysticks.Remove(joystick);

    /// <summary>Routes this frame's pointer to the widget under it, before any Update runs.</summary>
    internal void BeginFrame()
    {
        var input = World.Input;
        PointerConsumedThisFrame = false;
        try
        {
            RoutePointer(input);
            Focus.Update(input);
        }
        catch (Exception e)
        {
            // A failing click handler is a bug in one control, not a reason to stop the game.
            World.Log.Error($"Interface handler failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }

        for (int i = 0; i < _joysticks.Count; i++)
            _joysticks[i].Route(input, PointerConsumedThisFrame);
    }

    private void RoutePointer(InputState input)
    {
        var pointer = input.PointerPosition;
        WidgetUnderPointer = HitTest(pointer);
        var handler = HandlerFor(WidgetUnderPointer);
        PointerOverUi = WidgetUnderPointer != null;
        PointerOverInteractable = handler is Selectable { IsInteractable: true };

        if (_captured != null && !_captured.IsActiveAndEnabled)
            Release(pointer, inside: false);

        if (input.PointerPressedThisFrame)
        {
            if (_captured != null)
                Release(pointer, inside: false);
            if (WidgetUnderPointer != null)
            {
                PointerConsumedThisFrame = true;
                if (handler != null)
                {
                    _captured = handler;
                    _pressPosition = pointer;
                    handler.OnPointerDown(pointer);
                }
            }
        }
        else if (_captured != null && input.PointerHeld)
        {
            HandOverToListIfDragged(pointer);
            _captured.OnPointerDrag(pointer);
        }

        if (_captured != null && (input.PointerReleasedThisFrame || !input.PointerHeld))
            Release(pointer, inside: !input.PointerCancelledThisFrame && _captured.ScreenRect.Contains(pointer) && _captured.ClipRect.Contains(pointer));

        if (input.ScrollDelta != 0f && ListAt(WidgetUnderPointer) is { } list)
            list.ScrollBy(-input.ScrollDelta * list.WheelStep);
    }

    /// <summary>The opacity and switches that the interface groups above <paramref name="widget"/> give it.</summary>
    internal static (float Alpha, bool BlocksRaycasts, bool Interactable) GroupState(Component widget)
    {
        float alpha = 1f;
        bool blocks = true, interactable = true;
        for (var t = widget.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is not { } group || !group.Enabled)
                continue;
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
            interactable &= group.Interactable;
            if (group.IgnoreParentGroups)
                break;
        }
        return (alpha, blocks, interactable);
    }

    /// <summary>The topmost widget at <paramref name="point"/> that catches presses.</summary>
    public Widget? HitTest(Vector2 point)
    {
        SortCanvases();
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled)
                continue;
            _scratch.Clear();
            CollectUnder(canvas.Transform, _scratch);
            for (int i = _scratch.Count - 1; i >= 0; i--)
            {
                var widget = _scratch[i];
                if (widget.ReceivesPointer && widget.ScreenRect.Contains(point) && widget.ClipRect.Contains(point))
                {
                    _scratch.Clear();
                    return widget;
                }
            }
        }
        _scratch.Clear();
        return null;
    }

    private void Release(Vector2 pointer, bool inside)
    {
        var captured = _captured;
        _captured = null;
        captured?.OnPointerUp(pointer, inside);
    }

    /// <summary>A press on a control inside a list that turns into a mostly vertical drag scrolls the list instead.</summary>
    private void HandOverToListIfDragged(Vector2 pointer)
    {
        var travel = pointer - _pressPosition;
        if (_captured is VerticalList || MathF.Abs(travel.Y) < DragThreshold || MathF.Abs(travel.Y) <= MathF.Abs(travel.X))
            return;
        if (ListAt(_captured) is not { } list)
            return;
        _captured!.OnPointerUp(pointer, inside: false);
        _captured = list;
        list.OnPointerDown(_pressPosition);
    }

    /// <summary>The control or list that handles presses on <paramref name="hit"/>: itself or its nearest such ancestor.</summary>
    private static Widget? HandlerFor(Widget? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var obj = t.GameObject;
            if (obj.GetComponent<Selectable>() is { } selectable)
                return selectable.IsInteractable ? selectable : null;
            if (obj.GetComponent<VerticalList>() is { } list && list.IsActiveAndEnabled)
                return list;
        }
        return null;
    }

    private static VerticalList? ListAt(Widget? widget)
    {
        for (var t = widget?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<VerticalList>() is { IsActiveAndEnabled: true } list)
                return list;
        return null;
    }

    private static void CollectUnder(Transform t, List<Widget> into)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy)
            return;
        for (int i = 0; i < obj.ComponentCount; i++)
            if (obj.ComponentAt(i) is Widget { Enabled: true } widget)
                into.Add(widget);
        for (int i = 0; i < t.ChildCount; i++)
            CollectUnder(t.GetChild(i), into);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable (creation order among equal sort orders) and allocation-free.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var current = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > current.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = current;
        }
    }
}
