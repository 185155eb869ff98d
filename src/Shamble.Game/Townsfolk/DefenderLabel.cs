using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// The floating label over a defender: a small badge on the screen that follows the label
/// object and shows the danger level the defender was made at. The badge lives on a canvas of
/// its own, behind the HUD, and goes when the label object goes.
/// </summary>
public sealed class DefenderLabel : Behaviour
{
    public const string CanvasName = "DefenderLabels";

    private static readonly Vector2 BadgeSize = new(34f, 24f);

    public Image? Badge;
    public Text? Value;

    public override void Awake()
    {
        var canvas = LabelCanvas(World);
        Badge = UiFactory.CreateImage(canvas.Transform, "DefenderLabel", new Color(0.55f, 0.08f, 0.08f, 0.85f));
        Badge.SizeDelta = BadgeSize;
        Value = UiFactory.CreateText(Badge.Transform, "Text", "", 18f);
        Value.Stretch();
        Badge.GameObject.SetActive(false);
    }

    public override void LateUpdate()
    {
        if (Badge == null)
            return;
        var camera = World.Rendering.MainCamera;
        var screen = camera != null ? camera.WorldToScreenPoint(Transform.Position) : Vector3.Zero;
        bool visible = camera != null && screen.Z > 0f;
        if (Badge.GameObject.ActiveSelf != visible)
            Badge.GameObject.SetActive(visible);
        if (visible)
            Badge.MoveTo(new Vector2(screen.X, screen.Y));
    }

    public override void OnDestroy()
    {
        if (Badge != null)
            Destroy(Badge.GameObject);
    }

    /// <summary>Writes the text of the label on <paramref name="label"/>, if it still exists.</summary>
    public static void SetText(GameObject? label, string text)
    {
        var holder = label.Alive() ? label!.GetComponent<DefenderLabel>() : null;
        if (holder?.Value != null)
            holder.Value.Value = text;
    }

    public static string? GetText(GameObject? label)
    {
        var holder = label.Alive() ? label!.GetComponent<DefenderLabel>() : null;
        return holder?.Value?.Value;
    }

    private static Canvas LabelCanvas(World world)
    {
        var canvases = world.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].Alive() && canvases[i].Name == CanvasName)
                return canvases[i];
        return world.Ui.CreateCanvas(CanvasName, sortOrder: -1);
    }
}
