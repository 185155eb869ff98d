using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.CameraHud;

/// <summary>
/// An indicator that stays inside the screen. It watches a spot 3 m behind and 3 m above its
/// target; while the spot is on the screen the indicator is hidden, and when it leaves, the
/// indicator sits in the border zone nearest to it (30 px inside the edge, more if the indicator
/// is bigger) with its pointer aimed at the spot. A spot behind the camera shows on the side it
/// lies on, pushed out to the edge. The wreck under repair and the task target use it.
/// </summary>
public sealed class UiFollowBounds : Behaviour
{
    /// <summary>Pixels between the screen's edge and the indicator's centre, at least.</summary>
    public const float EdgeInset = 30f;

    public GameObject? Target;
    public Rect ScreenBounds;
    public Vector3 ScreenBounds2;
    public Image? img;
    public Image? Background;

    /// <summary>An arrow that turns to point at the spot (optional).</summary>
    public Image? Pointer;

    /// <summary>True while the indicator shows (its spot is off the screen).</summary>
    public bool Showing { get; private set; }

    public override void Start()
    {
        var screen = World.Screen;
        var camera = World.Rendering.MainCamera;
        ScreenBounds2 = new Vector3(screen.Width, screen.Height, camera != null ? camera.Transform.Position.Z : 0f);
        ScreenBounds = new Rect(0f, 0f, screen.Width, screen.Height);
        img = GetComponent<Image>() ?? img;
        if (img != null)
        {
            ScreenSpot.MoveUnderCanvas(img);
            if (Target.Alive() && ScreenSpot.TryProject(World, Target!.Transform.Position + ScreenSpot.Lift, out var at))
                img.MoveTo(new Vector2(at.X, at.Y));
        }
        Place();
    }

    public override void Update() => Place();

    private void Place()
    {
        var screen = World.Screen;
        // The window may have been resized since the indicator started.
        ScreenBounds = new Rect(0f, 0f, screen.Width, screen.Height);
        if (!Target.Alive() || !Target!.ActiveInHierarchy || img == null
            || !ScreenSpot.TryProject(World, Spot(Target.Transform), out var p))
        {
            Show(false);
            return;
        }
        var spot = new Vector2(p.X, p.Y);
        bool behind = p.Z < 0f;
        bool inside = !behind && ScreenBounds.Contains(spot);
        Show(!inside);
        if (inside)
            return;

        var size = img.ScreenRect.Size;
        float inset = MathF.Max(EdgeInset, MathF.Max(size.X, size.Y) * 0.5f + 4f);
        var at = EdgePosition(spot, behind, ScreenBounds, inset);
        img.MoveTo(at);
        if (Pointer != null)
        {
            // Behind the camera the spot's own screen point means little; aim along its side of the screen.
            var towards = behind ? BehindDirection(spot, ScreenBounds) : spot - at;
            if (towards.LengthSquared() > 1e-6f)
                Pointer.Angle = MathF.Atan2(towards.Y, towards.X) * (180f / MathF.PI) - 90f;
        }
    }

    /// <summary>The spot the indicator watches: 3 m behind the target and 3 m above it.</summary>
    public static Vector3 Spot(Transform target) => target.Position - 3f * target.Forward + ScreenSpot.Lift;

    /// <summary>
    /// Where the indicator sits for a spot off the screen: the spot clamped into the screen shrunk by
    /// <paramref name="inset"/>. A spot behind the camera projects mirrored through the screen's
    /// centre, so it is mirrored back and pushed out from the centre to the border first.
    /// </summary>
    public static Vector2 EdgePosition(Vector2 spot, bool behind, Rect screen, float inset)
    {
        inset = MathF.Min(inset, MathF.Min(screen.Width, screen.Height) * 0.5f);
        if (behind)
        {
            var centre = screen.Center;
            var away = BehindDirection(spot, screen);
            float reachX = MathF.Abs(away.X) > 1e-6f ? screen.Width * 0.5f / MathF.Abs(away.X) : float.PositiveInfinity;
            float reachY = MathF.Abs(away.Y) > 1e-6f ? screen.Height * 0.5f / MathF.Abs(away.Y) : float.PositiveInfinity;
            spot = centre + away * MathF.Min(reachX, reachY);
        }
        return new Vector2(
            Math.Clamp(spot.X, screen.XMin + inset, screen.XMax - inset),
            Math.Clamp(spot.Y, screen.YMin + inset, screen.YMax - inset));
    }

    /// <summary>
    /// From the screen's centre towards a spot behind the camera: its projection comes out mirrored
    /// through the centre, so it is mirrored back. Straight behind counts as below, nearest the viewer.
    /// </summary>
    private static Vector2 BehindDirection(Vector2 spot, Rect screen)
    {
        var away = screen.Center - spot;
        return away.LengthSquared() < 1e-6f ? new Vector2(0f, -1f) : away;
    }

    private void Show(bool on)
    {
        Showing = on;
        if (img != null)
            img.Enabled = on;
        if (Background != null)
            Background.Enabled = on;
        if (Pointer != null)
            Pointer.Enabled = on;
    }

    private static readonly Sprite Disc = new("EdgeDisc", SpriteShape.Circle);
    private static readonly Sprite Ring = new("EdgeRing", SpriteShape.Ring);
    private static readonly Sprite ArrowShape = new("EdgeArrow", SpriteShape.Arrow);

    /// <summary>
    /// An indicator for <paramref name="target"/> on the scene's first canvas: a dark disc with a
    /// coloured ring and an arrow aimed at the target. Destroy its object to remove it.
    /// </summary>
    public static UiFollowBounds Create(World world, GameObject target, Color color, string name = "EdgeIndicator")
    {
        var canvas = ScreenSpot.FirstCanvas(world) ?? world.Ui.Canvas;
        var indicator = Build(new GameObject(world, name, canvas.Transform), color);
        indicator.Target = target;
        return indicator;
    }

    /// <summary>The same indicator built on <paramref name="root"/> (a template's root: it moves under the first canvas when it starts), without a target yet.</summary>
    public static UiFollowBounds Build(GameObject root, Color color)
    {
        var disc = root.AddComponent<Image>();
        disc.Color = new Color(0.05f, 0.06f, 0.05f, 0.8f);
        disc.Sprite = Disc;
        disc.RaycastTarget = false;
        disc.Place(Vector2.Zero, Vector2.Zero, new Vector2(46f, 46f), new Vector2(0.5f, 0.5f)); // placed by its centre
        var ring = UiFactory.CreateDecoration(disc.Transform, "Background", color, Ring);
        ring.Stretch();
        var arrow = UiFactory.CreateDecoration(disc.Transform, "Pointer", color, ArrowShape);
        arrow.Stretch(9f);
        var indicator = root.AddComponent<UiFollowBounds>();
        indicator.img = disc;
        indicator.Background = ring;
        indicator.Pointer = arrow;
        indicator.Show(false);
        return indicator;
    }
}
