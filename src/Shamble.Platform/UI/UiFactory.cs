using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Input;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.UI;

/// <summary>
/// Builds widgets as child objects of <c>parent</c> (a canvas, a panel, a list), each with its
/// widget and, for controls, their background, label and parts already linked. Place them with
/// <see cref="Widget.Place"/> or <see cref="Widget.Stretch"/> afterwards.
/// </summary>
public static class UiFactory
{
    public static readonly Color ButtonColor = new(0.2f, 0.22f, 0.2f, 0.92f);
    public static readonly Color TrackColor = new(1f, 1f, 1f, 0.2f);
    public static readonly Color AccentColor = new(0.55f, 0.9f, 0.35f);

    /// <summary>A plain rectangle that holds other widgets and catches no presses.</summary>
    public static Widget CreatePanel(Transform parent, string name) => Create<Widget>(parent, name);

    public static Text CreateText(Transform parent, string name, string value = "", float fontSize = 24f, TextAlign align = TextAlign.Center)
    {
        var text = Create<Text>(parent, name);
        text.Value = value;
        text.FontSize = fontSize;
        text.Align = align;
        return text;
    }

    public static Image CreateImage(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var image = Create<Image>(parent, name);
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>An image that only shows: presses go through it to whatever lies beneath (the control it belongs to).</summary>
    public static Image CreateDecoration(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var image = CreateImage(parent, name, color, sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A button with a background image and a centred label (the button's "Label" child).</summary>
    public static Button CreateButton(Transform parent, string name, string label = "", Action? onClick = null)
    {
        var button = Create<Button>(parent, name);
        button.SizeDelta = new Vector2(240f, 64f);
        AddTintedBackground(button, "Background", ButtonColor);
        CreateText(button.Transform, "Label", label, 28f).Stretch(4f);
        if (onClick != null)
            button.AddListener(onClick);
        return button;
    }

    public static Toggle CreateToggle(Transform parent, string name, bool isOn = false)
    {
        var toggle = Create<Toggle>(parent, name);
        toggle.SizeDelta = new Vector2(48f, 48f);
        AddTintedBackground(toggle, "Background", ButtonColor);
        var check = CreateDecoration(toggle.Transform, "Checkmark", AccentColor);
        check.Stretch(8f);
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static Slider CreateSlider(Transform parent, string name, float minValue = 0f, float maxValue = 1f, float value = 0f)
    {
        var slider = Create<Slider>(parent, name);
        slider.SizeDelta = new Vector2(320f, 32f);
        AddTintedBackground(slider, "Track", TrackColor);
        var fill = CreateDecoration(slider.Transform, "Fill", AccentColor);
        fill.Stretch();
        slider.FillImage = fill;
        var handle = CreateDecoration(slider.Transform, "Handle", Color.White);
        handle.AnchorMin = new Vector2(0f, 0f);
        handle.AnchorMax = new Vector2(0f, 1f);
        handle.SizeDelta = new Vector2(24f, 8f);
        slider.Handle = handle;
        slider.MinValue = minValue;
        slider.MaxValue = maxValue;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static Scrollbar CreateScrollbar(Transform parent, string name)
    {
        var scrollbar = Create<Scrollbar>(parent, name);
        scrollbar.SizeDelta = new Vector2(16f, 300f);
        AddTintedBackground(scrollbar, "Track", TrackColor);
        scrollbar.HandleRect = CreateDecoration(scrollbar.Transform, "Handle", Color.White);
        scrollbar.Size = 1f;
        return scrollbar;
    }

    /// <summary>An empty panel carrying an interface group.</summary>
    public static CanvasGroup CreateGroup(Transform parent, string name, float alpha = 1f, bool blocksRaycasts = true)
    {
        var panel = CreatePanel(parent, name);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = blocksRaycasts;
        return group;
    }

    public static VerticalList CreateVerticalList(Transform parent, string name, float spacing = 4f)
    {
        var list = Create<VerticalList>(parent, name);
        list.Spacing = spacing;
        return list;
    }

    /// <summary>A floating joystick over the whole of <paramref name="parent"/>, with a ring and a knob shown while held.</summary>
    public static Joystick CreateJoystick(Transform parent, string name, float radius = 100f)
    {
        var area = CreatePanel(parent, name);
        area.Stretch();
        var ring = CreateDecoration(area.Transform, "Ring", new Color(1f, 1f, 1f, 0.25f), new Sprite("JoystickRing", SpriteShape.Ring));
        ring.SizeDelta = new Vector2(radius * 2f, radius * 2f);
        ring.AnchorMin = ring.AnchorMax = Vector2.Zero;
        var knob = CreateDecoration(area.Transform, "Knob", new Color(1f, 1f, 1f, 0.6f), new Sprite("JoystickKnob", SpriteShape.Circle));
        knob.SizeDelta = new Vector2(radius * 0.8f, radius * 0.8f);
        knob.AnchorMin = knob.AnchorMax = Vector2.Zero;
        var joystick = area.GameObject.AddComponent<Joystick>();
        joystick.Radius = radius;
        joystick.Background = ring;
        joystick.Knob = knob;
        ring.GameObject.SetActive(false);
        knob.GameObject.SetActive(false);
        return joystick;
    }

    /// <summary>Fills <paramref name="control"/> with a decoration that its state tints.</summary>
    private static void AddTintedBackground(Selectable control, string name, Color color)
    {
        var background = CreateDecoration(control.Transform, name, color);
        background.Stretch();
        control.TargetGraphic = background;
    }

    private static T Create<T>(Transform parent, string name) where T : Widget, new()
    {
        var obj = new GameObject(parent.GameObject.World, name, parent) { Layer = 5 };
        return obj.AddComponent<T>();
    }
}
