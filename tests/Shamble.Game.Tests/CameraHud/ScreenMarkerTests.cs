/*
 * Checks two kinds of on-screen marker: an indicator held inside the screen edge while its target
 * is out of view, and an image that trails above its target. Rig supplies a fixed camera, a canvas
 * and a movable target in a headless world. The tests place the target, step the host so that the
 * markers update, and compare screen positions in pixels with the origin at the bottom left.
 */
using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.CameraHud;

public sealed class ScreenMarkerTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>A camera at the origin looking along +Z, a canvas, and a target facing +Z.</summary>
    private sealed class Rig
    {
        public Rig()
        {
            Host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true });
            World.Screen.SetSize(Width, Height);
            // The tag is what makes this the world's MainCamera, which the tests use for their own
            // projections.
            var cameraObject = new GameObject(World, "Camera") { Tag = Camera.MainCameraTag };
            cameraObject.AddComponent<Camera>().FieldOfView = 60f;
            World.Ui.CreateCanvas("HUD");
            Target = new GameObject(World, "Target");
        }

        public HeadlessHost Host { get; }

        public World World => Host.World;

        public GameObject Target { get; }
    }

    /// <summary>
    /// A target at y = -3 puts its spot level with the camera, so those rows are off screen
    /// sideways or behind only: "left" watches (-60, 0, 17). "above" and "below" have x = 0 and
    /// leave the screen vertically only.
    /// </summary>
    public static TheoryData<string, Vector3> OffScreen => new()
    {
        // The watched spot is 3 m behind and 3 m above the target.
        { "left", new Vector3(-60f, -3f, 20f) },
        { "right", new Vector3(60f, -3f, 20f) },
        { "above", new Vector3(0f, 40f, 20f) },
        { "below", new Vector3(0f, -40f, 20f) },
        { "behind-left", new Vector3(-10f, -3f, -20f) },
        { "behind", new Vector3(0f, -3f, -20f) },
    };

    [Theory]
    [MemberData(nameof(OffScreen))]
    public void The_indicator_sits_inside_the_edge_nearest_the_target(string where, Vector3 target)
    {
        var rig = new Rig();
        rig.Target.Transform.Position = target;
        var indicator = UiFollowBounds.Create(rig.World, rig.Target, Color.Yellow);
        // One frame lets the indicator find the target and move to its edge before it is read.
        rig.Host.Step();

        Assert.True(indicator.Showing, where);
        var at = indicator.img!.ScreenPosition;
        // The centre keeps at least EdgeInset from the edge, or half the disc's width if that is
        // more, so that a large disc is not cut off.
        float inset = MathF.Max(UiFollowBounds.EdgeInset, indicator.img.ScreenRect.Width / 2f);
        Assert.InRange(at.X, inset - 0.5f, Width - inset + 0.5f);
        Assert.InRange(at.Y, inset - 0.5f, Height - inset + 0.5f);
        var disc = indicator.img.ScreenRect; // all of it on the screen, not only its centre
        Assert.True(disc.XMin >= 0f && disc.YMin >= 0f && disc.XMax <= Width && disc.YMax <= Height, $"{where}: {disc}");
        // NaN marks a height that the row leaves open; for the side edges the range check above
        // still covers it.
        var expected = where switch
        {
            "left" => (X: inset, Y: float.NaN),
            "right" => (X: Width - inset, Y: float.NaN),
            "above" => (X: Width / 2f, Y: Height - inset),
            "below" => (X: Width / 2f, Y: inset),
            // Behind and to the left shows on the left edge; straight behind at the bottom.
            "behind-left" => (X: inset, Y: float.NaN),
            _ => (X: Width / 2f, Y: inset),
        };
        Assert.Equal(expected.X, at.X, 1f);
        if (!float.IsNaN(expected.Y))
            Assert.Equal(expected.Y, at.Y, 1f);
        // The pointer aims towards the edge it sits on.
        var aim = indicator.Pointer!.Angle * MathF.PI / 180f;
        // Angles turn anticlockwise from straight up: 0° gives (0, 1) and 90° gives (-1, 0), which
        // is left.
        var direction = new Vector2(-MathF.Sin(aim), MathF.Cos(aim));
        var outwards = at - new Vector2(Width / 2f, Height / 2f);
        // A positive dot product means the pointer is within 90° of the line from the screen's
        // centre to the indicator, so it points outwards and not back in.
        Assert.True(Vector2.Dot(direction, outwards) > 0f, $"{where}: pointer {indicator.Pointer.Angle}°");
    }

    [Fact]
    public void The_indicator_hides_while_its_spot_is_on_the_screen_and_comes_back_when_it_leaves()
    {
        var rig = new Rig();
        // The watched spot becomes (0, 0, 17), straight ahead of the camera, so no indicator is
        // needed.
        rig.Target.Transform.Position = new Vector3(0f, -3f, 20f);
        var indicator = UiFollowBounds.Create(rig.World, rig.Target, Color.Yellow);
        rig.Host.Step();
        Assert.False(indicator.Showing);
        Assert.False(indicator.img!.Enabled);

        // Off the right edge at the spot's own height: 30 px (or the indicator's half size) left of the edge.
        rig.Target.Transform.Position = new Vector3(60f, 2f, 20f);
        rig.Host.Step();
        Assert.True(indicator.Showing);
        // The expected height comes from projecting the watched spot, not the target's own
        // position, because the indicator slides along the edge level with that spot.
        var spot = rig.World.Rendering.MainCamera!.WorldToScreenPoint(UiFollowBounds.Spot(rig.Target.Transform));
        Assert.Equal(spot.Y, indicator.img.ScreenPosition.Y, 1f);
        // The disc's half width gets 4 more pixels of margin here, and the larger of that and
        // EdgeInset sets the distance from the edge.
        Assert.Equal(Width - MathF.Max(UiFollowBounds.EdgeInset, indicator.img.ScreenRect.Width / 2f + 4f), indicator.img.ScreenPosition.X, 1f);

        // With its target destroyed the indicator must hide. The host rethrows exceptions, so an
        // error while following the lost target would fail the test.
        rig.World.Destroy(rig.Target);
        rig.Host.Step();
        Assert.False(indicator.Showing);
    }

    [Fact]
    public void A_follow_marker_goes_behind_the_hud_and_trails_its_target_above_it()
    {
        var rig = new Rig();
        var canvas = rig.World.Ui.Canvases[0];
        // A panel is already on the canvas, so sibling index 0 shows that the marker was put in
        // front of it in the list, and so is drawn behind it.
        UiFactory.CreateImage(canvas.Transform, "Panel", Color.White);
        rig.Target.Transform.Position = new Vector3(0f, -3f, 20f);
        var markerObject = new GameObject(rig.World, "Marker");
        var image = markerObject.AddComponent<Image>();
        image.SizeDelta = new Vector2(20f, 20f);
        var marker = markerObject.AddComponent<UiFollow>();
        marker.Target = rig.Target;
        // Awake is called by hand once Target is set, so the parent, order and first position can
        // be checked before any frame has run.
        marker.Awake();

        Assert.Same(canvas.Transform, markerObject.Transform.Parent);
        Assert.Equal(0, markerObject.Transform.GetSiblingIndex());
        var camera = rig.World.Rendering.MainCamera!;
        var start = camera.WorldToScreenPoint(rig.Target.Transform.Position + new Vector3(0f, 3f, 0f));
        // The first placement jumps straight to the point 3 m above the target; smoothing applies
        // only to later moves.
        Assert.Equal(new Vector2(start.X, start.Y), image.ScreenPosition);

        rig.Target.Transform.Position = new Vector3(4f, -3f, 20f);
        rig.Host.Step();
        var goal = camera.WorldToScreenPoint(rig.Target.Transform.Position + new Vector3(0f, 3f, 0f));
        // After one frame the marker has left its start but is still at least a pixel short of the
        // goal.
        Assert.InRange(image.ScreenPosition.X, start.X + 1f, goal.X - 1f); // trails
        rig.Host.Step(30);
        Assert.Equal(goal.X, image.ScreenPosition.X, 0.5f); // and catches up
    }
}
