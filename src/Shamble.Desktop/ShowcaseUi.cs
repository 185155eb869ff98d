/*
 * Lays the showcase's widgets out on the world's canvas and keeps one fill bar moving. Build
 * creates the widgets and places them by anchors, so that they follow the canvas edges. After that
 * FillPulse changes the bar's fill on each update, and the button's callback counts presses and
 * rewrites the button's own label.
 */
using System.Globalization;
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using Shamble.Platform.UI;

namespace Shamble.Desktop;

/// <summary>The showcase's interface: a title bar, a fill bar, labels in Russian and English, a button and the joystick.</summary>
internal static class ShowcaseUi
{
    public static void Build(World world)
    {
        var canvas = world.Ui.Canvas.Transform;

        var bar = UiFactory.CreateImage(canvas, "Title bar", new Color(0.08f, 0.09f, 0.1f, 0.7f));
        // The anchors span the top edge, so a width delta of 0 means full width, and the pivot at
        // the top makes the 64 of height hang down from that edge.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0f, 64f);
        UiFactory.CreateText(bar.Transform, "Title", "Шамбл: витрина  ·  Shamble: showcase", 24f).Stretch(6f);

        var track = UiFactory.CreateImage(canvas, "Horde health", new Color(0f, 0f, 0f, 0.55f));
        track.Place(new Vector2(0f, 1f), new Vector2(16f, -80f), new Vector2(300f, 30f));
        var fill = UiFactory.CreateImage(track.Transform, "Fill", UiFactory.AccentColor);
        fill.Stretch(3f);
        fill.Fill = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var healthLabel = UiFactory.CreateText(track.Transform, "Label", "Орда · Horde", 18f);
        healthLabel.Stretch(2f);
        healthLabel.Color = Color.White;
        track.GameObject.AddComponent<FillPulse>().Target = fill;

        var labels = UiFactory.CreateText(canvas, "Greeting",
            "Зомби идут по улице, горожане бегут!\nThe zombies shamble down the street, the townsfolk run!", 22f, TextAlign.BottomLeft);
        labels.AnchorMin = Vector2.Zero;
        labels.AnchorMax = new Vector2(1f, 0f);
        labels.Pivot = new Vector2(0.5f, 0f);
        labels.AnchoredPosition = new Vector2(0f, 92f);
        // With anchors spanning the width, -32 leaves a margin of 16 on each side.
        labels.SizeDelta = new Vector2(-32f, 84f);
        labels.Color = new Color(1f, 0.97f, 0.85f);

        int presses = 0;
        // Declared ahead of the button because the callback captures it, while the label can be
        // found only once CreateButton has returned.
        Text? buttonLabel = null;
        var button = UiFactory.CreateButton(canvas, "Press me", "Нажми · Press", () =>
        {
            presses++;
            buttonLabel!.Value = string.Create(CultureInfo.InvariantCulture, $"Нажато {presses} · Pressed {presses}");
        });
        button.Place(new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(300f, 64f));
        buttonLabel = button.GetComponentInChildren<Text>();
        if (buttonLabel != null)
            buttonLabel.FontSize = 22f;

        UiFactory.CreateJoystick(canvas, "Joystick", 80f);
    }
}

/// <summary>Swings a fill bar between empty and full, so the fill is seen to move.</summary>
internal sealed class FillPulse : Behaviour
{
    public Image? Target { get; set; }

    public override void Update()
    {
        // Swings between 0.1 and 1, so the bar never empties fully; one round takes about 7.9
        // seconds (2π / 0.8).
        if (Target.Alive())
            Target!.FillAmount = 0.55f + 0.45f * MathF.Sin(World.Clock.TimeF * 0.8f);
    }
}
