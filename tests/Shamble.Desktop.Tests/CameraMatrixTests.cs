/*
 * Checks the view and projection matrices that SceneRenderer.GlMatrices builds from a camera, once
 * against the camera's own WorldToScreenPoint and once against OpenGL's -1..1 depth range. Both
 * tests multiply a row vector by view * projection, in that order, and divide by W themselves, so
 * no window or graphics context is needed.
 */
using System.Numerics;
using Shamble.Desktop.Rendering;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Rendering;

namespace Shamble.Desktop.Tests;

public class CameraMatrixTests
{
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, 1f, 8f)]
    [InlineData(-4f, -2f, 20f)]
    [InlineData(10f, 5f, 60f)]
    public void The_renderer_draws_a_point_where_the_camera_says_it_is_on_screen(float x, float y, float z)
    {
        var world = new World();
        world.Screen.SetSize(1280, 720);
        var obj = new GameObject(world, "Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(1f, 12f, -15f);
        obj.Transform.Rotation = GameMath.Euler(35f, 10f, 0f);
        var camera = obj.AddComponent<Camera>();
        var point = new Vector3(x, y, z);

        var (view, projection) = SceneRenderer.GlMatrices(camera);
        var clip = Vector4.Transform(new Vector4(point, 1f), view * projection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        // Maps -1..1 to pixels from the bottom left: 0, 0 becomes 640, 360. The sizes must match
        // SetSize above, since WorldToScreenPoint is compared in the same pixels.
        var pixel = new Vector2((ndc.X + 1f) * 0.5f * 1280f, (ndc.Y + 1f) * 0.5f * 720f);

        var expected = camera.WorldToScreenPoint(point);
        Assert.InRange(Vector2.Distance(pixel, new Vector2(expected.X, expected.Y)), 0f, 0.05f);
        Assert.InRange(ndc.Z, -1f, 1f); // inside OpenGL's depth range, not clipped
    }

    [Fact]
    public void The_near_and_far_planes_land_on_the_ends_of_the_depth_range()
    {
        var world = new World();
        // The transform is left as created, so DepthAt can treat a point's Z as its distance in
        // front of the camera.
        var camera = new GameObject(world, "Camera").AddComponent<Camera>();
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;

        var (view, projection) = SceneRenderer.GlMatrices(camera);

        Assert.Equal(-1f, DepthAt(0.5f), 3);
        Assert.Equal(1f, DepthAt(200f), 3);

        float DepthAt(float distance)
        {
            var clip = Vector4.Transform(new Vector4(0f, 0f, distance, 1f), view * projection);
            return clip.Z / clip.W;
        }
    }
}
