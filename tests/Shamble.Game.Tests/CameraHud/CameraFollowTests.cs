/*
 * Checks that the follow camera zooms by squad size, backs off along its line of sight and holds
 * still while paused. Each world test builds a Rig, sets the camera or its target, lets the
 * headless host run fixed 0.02 s steps, then reads the result. The position blend is a pure
 * function and is tested without a world.
 */
using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Maths;

namespace Shamble.Game.Tests.CameraHud;

/// <summary>
/// xUnit does not run classes of the same named collection in parallel with one another.
/// </summary>
[Collection("Game")]
public sealed class CameraFollowTests
{
    private sealed class Rig
    {
        public Rig(int width = 1280, int height = 720)
        {
            Host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true }, deltaTime: 0.02f);
            Host.World.Screen.SetSize(width, height);
            Target = new GameObject(Host.World, "Leader").Transform;
            var cameraObject = new GameObject(Host.World, "Camera");
            // Looking north and 55° down, as the city camera does.
            cameraObject.Transform.Rotation = GameMath.Euler(55f, 0f, 0f);
            Camera = cameraObject.AddComponent<CameraFollow>();
            Camera.Target = Target.GameObject;
            // One step is run here so that the tests begin with a camera that has already had its
            // first frame.
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public Transform Target { get; }

        public CameraFollow Camera { get; }
    }

    /// <summary>
    /// The zoom grows by 0.2 per minion from 12: ten give 12 + 2 = 14 and 25 give 17. Forty would
    /// give 20, but 17 is the limit.
    /// </summary>
    [Theory]
    [InlineData(0, 12f)]
    [InlineData(10, 14f)]
    [InlineData(25, 17f)]
    [InlineData(40, 17f)]
    public void The_zoom_widens_with_the_squad_up_to_its_limit(int minions, float zoom)
    {
        var rig = new Rig();

        rig.Camera.SetupZoomDistance(minions);
        rig.Host.RunFor(1.1f);

        Assert.Equal(zoom, rig.Camera.TargetZoom, 4);
        Assert.Equal(zoom, rig.Camera.Zoom, 4);
    }

    [Fact]
    public void A_blend_after_one_has_run_out_blends_again()
    {
        var rig = new Rig();
        rig.Camera.SetupZoomDistance(25);
        rig.Host.RunFor(1.1f);
        Assert.Equal(17f, rig.Camera.Zoom, 4);

        // The new blend starts from 17, so after 0.1 s the zoom must lie strictly between 17 and
        // 14. A jump to either end fails.
        rig.Camera.SetupZoomDistance(10);
        rig.Host.RunFor(0.1f);
        Assert.InRange(rig.Camera.Zoom, 14.001f, 16.999f);
        rig.Host.RunFor(1f);
        Assert.Equal(14f, rig.Camera.Zoom, 4);
    }

    [Fact]
    public void Of_two_zoom_calls_in_one_frame_the_second_wins_and_the_first_blend_stops()
    {
        var rig = new Rig();

        rig.Camera.SetupZoomDistance(25);
        rig.Camera.SetupZoomDistance(0);
        rig.Host.RunFor(0.5f);
        Assert.InRange(rig.Camera.Zoom, 9f, 12f); // never heads past 12 towards 17
        rig.Host.RunFor(0.6f);

        Assert.Equal(12f, rig.Camera.Zoom, 4);
    }

    [Theory]
    [InlineData(1920, 1080, 8.4f)]
    [InlineData(1080, 1920, 12f)]
    [InlineData(1000, 1000, 12f)]
    public void The_camera_backs_off_along_its_line_of_sight_closer_on_a_landscape_screen(int width, int height, float back)
    {
        var rig = new Rig(width, height);
        rig.Camera.Zoom = 12f;
        // At this speed one 0.02 s step should carry the camera all the way, so its position can
        // be compared with the final one.
        rig.Camera.FollowSpeed = 1000f;
        rig.Camera.offset = new Vector3(0f, 1f, 0f);
        rig.Target.Position = new Vector3(3f, 0f, 4f);

        rig.Host.Step();

        var follow = rig.Target.Position + rig.Target.Forward * rig.Camera.PlayerForwardOffset + rig.Camera.offset;
        // A landscape screen shortens the distance to 0.7 of the zoom, 12 × 0.7 = 8.4. A square
        // screen counts with the portrait ones and keeps 12.
        var expected = follow - rig.Camera.Transform.Forward * back;
        Assert.True(Vector3.Distance(expected, rig.Camera.Transform.Position) < 1e-3f);
        Assert.True(rig.Camera.Transform.Position.Y > follow.Y); // above and behind
        Assert.True(rig.Camera.Transform.Position.Z < follow.Z);
    }

    [Fact]
    public void The_camera_never_turns_and_stands_still_while_the_game_is_paused()
    {
        var rig = new Rig();
        var rotation = rig.Camera.Transform.Rotation;
        rig.Target.Position = new Vector3(10f, 0f, 0f);
        rig.Host.RunFor(0.5f);
        Assert.Equal(rotation, rig.Camera.Transform.Rotation);

        rig.Host.World.Clock.TimeScale = 0f;
        var position = rig.Camera.Transform.Position;
        rig.Camera.SetupZoomDistance(25);
        // Read after the call, so that the test sees only what changes as frames pass with the
        // clock stopped.
        float zoom = rig.Camera.Zoom;
        rig.Host.RunFor(1f);

        Assert.Equal(position, rig.Camera.Transform.Position);
        Assert.Equal(zoom, rig.Camera.Zoom);
    }

    [Fact]
    public void The_position_blend_turns_along_the_arc_and_blends_the_length()
    {
        var from = new Vector3(10f, 0f, 0f);
        var to = new Vector3(0f, 0f, 20f);

        // Halfway the length is (10 + 20) / 2 = 15 and the yaw 45°. A straight blend would give
        // (5, 0, 10), only about 11.2 long. A blend factor of 2 stops at the end point.
        var half = CameraFollow.SlerpPosition(from, to, 0.5f);

        Assert.Equal(15f, half.Length(), 4);
        Assert.Equal(45f, GameMath.YawOf(half), 3);
        Assert.Equal(to, CameraFollow.SlerpPosition(from, to, 2f));
    }
}
