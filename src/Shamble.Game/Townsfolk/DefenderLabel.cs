using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// The floating label over a defender: a small badge on the screen that follows the label
/// object and shows the danger level the defender was made at. The badge lives on a canvas of
/// its own, behind the HUD, and goes when the label object goes. It shows only while the label
/// point is in front of the camera, on the screen and not hidden by a building; the building
/// check is a line cast from the camera, made a few times a second and at once when the point
/// comes back onto the screen.
/// </summary>
public sealed class DefenderLabel : Behaviour
{
    public const string CanvasName = "DefenderLabels";

    /// <summary>Seconds between two checks of whether a building hides the label.</summary>
    public const float OcclusionCheckInterval = 0.2f;

    private static readonly Vector2 BadgeSize = new(34f, 24f);
    private static readonly int BuildingMask = Layers.Mask(Layers.Building);

    private bool _hiddenByBuilding;
    private bool _wasOnScreen;
    private double _nextOcclusionCheck;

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
        var point = Transform.Position;
        var screen = camera != null ? camera.WorldToScreenPoint(point) : Vector3.Zero;
        bool onScreen = camera != null && OnScreen(screen, camera.NearClip);
        if (onScreen)
        {
            double now = World.Clock.UnscaledTime;
            if (!_wasOnScreen || now >= _nextOcclusionCheck)
            {
                _hiddenByBuilding = World.Physics.Linecast(camera!.Transform.Position, point, out _, BuildingMask);
                _nextOcclusionCheck = now + OcclusionCheckInterval;
            }
        }
        _wasOnScreen = onScreen;

        bool visible = onScreen && !_hiddenByBuilding;
        if (Badge.GameObject.ActiveSelf != visible)
            Badge.GameObject.SetActive(visible);
        if (visible)
            Badge.MoveTo(new Vector2(screen.X, screen.Y));
    }

    /// <summary>True when a projected point lies in front of the camera and inside the screen.</summary>
    private bool OnScreen(Vector3 screen, float nearClip)
    {
        var size = World.Screen;
        return screen.Z > nearClip
            && screen.X >= 0f && screen.X <= size.Width
            && screen.Y >= 0f && screen.Y <= size.Height;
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
