/*
 * Checks how a camera maps between screen and world, and which camera the world treats as the main
 * one. The mapping tests go through a point or ray and back, or compare two independent routes to
 * the same pixel. CityCamera supplies a tilted, turned camera, so errors in the axes cannot hide
 * behind a simple pose.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>The city camera: up and behind, looking down at 55 degrees, on an 800x600 screen.</summary>
    private static Camera CityCamera(World world)
    {
        // Sets the size of the whole world's screen; the matrix test relies on these 800 by 600
        // pixels in its own arithmetic.
        world.Screen.SetSize(800, 600);
        var obj = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(3f, 14f, -10f);
        obj.Transform.Rotation = GameMath.Euler(55f, 20f, 0f);
        return obj.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(400f, 300f, 5f)]
    [InlineData(0f, 0f, 12f)]
    [InlineData(799f, 10f, 30f)]
    [InlineData(120f, 590f, 2f)]
    public void Screen_ray_and_world_to_screen_point_are_inverse(float x, float y, float distance)
    {
        var camera = CityCamera(TestWorlds.Host().World);
        var ray = camera.ScreenPointToRay(new Vector3(x, y, 0f));
        // Projects a point taken some way along the ray, which must land on the starting pixel
        // whatever the distance.
        var back = camera.WorldToScreenPoint(ray.GetPoint(distance));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.True(back.Z > camera.NearClip);
    }

    [Fact]
    public void Screen_points_start_bottom_left_with_x_right_and_y_up()
    {
        var world = TestWorlds.Host().World;
        world.Screen.SetSize(1000, 500);
        var camera = new GameObject(world).AddComponent<Camera>(); // at the origin looking along +Z

        // A point straight ahead lands in the middle of the 1000 by 500 screen, with its depth of
        // 10 as Z.
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 10f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 1f, 10f));

        Assert.Equal(new Vector3(500f, 250f, 10f), centre);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y);
        var corner = camera.ScreenPointToRay(Vector3.Zero).Direction;
        Assert.True(corner.X < 0f && corner.Y < 0f && corner.Z > 0f);
    }

    [Fact]
    public void Point_behind_the_camera_has_negative_depth()
    {
        var camera = CityCamera(TestWorlds.Host().World);
        var behind = camera.Transform.Position - camera.Transform.Forward * 4f;
        // Depth is signed along the viewing direction, so a caller can tell points behind the
        // camera by a negative Z.
        Assert.Equal(-4f, camera.WorldToScreenPoint(behind).Z, 3);
    }

    [Fact]
    public void View_and_projection_matrices_project_like_world_to_screen_point()
    {
        var camera = CityCamera(TestWorlds.Host().World);
        var point = new Vector3(6f, 1f, 8f);
        // System.Numerics treats vectors as rows, so the view matrix comes first in the product.
        var clip = Vector4.Transform(new Vector4(point, 1f), camera.View * camera.Projection);
        var screen = camera.WorldToScreenPoint(point);

        // W carries the view depth. Dividing by it gives -1 to 1 across the screen, which is then
        // scaled to pixels: 0 becomes (0 + 1) * 0.5 * 800 = 400.
        Assert.Equal(screen.Z, clip.W, 3);
        Assert.Equal(screen.X, (clip.X / clip.W + 1f) * 0.5f * 800f, 2);
        Assert.Equal(screen.Y, (clip.Y / clip.W + 1f) * 0.5f * 600f, 2);
        float depth = clip.Z / clip.W;
        Assert.InRange(depth, 0f, 1f);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first_made()
    {
        var world = TestWorlds.Host().World;
        Assert.Null(world.Rendering.MainCamera);
        var first = new GameObject(world, "Minimap").AddComponent<Camera>();
        Assert.Same(first, world.Rendering.MainCamera);
        // Made later than the other camera, yet it wins by its tag.
        var tagged = CityCamera(world);
        Assert.Same(tagged, world.Rendering.MainCamera);
        tagged.GameObject.SetActive(false);
        Assert.Same(first, world.Rendering.MainCamera);
        // The tagged camera still exists but is inactive, so once the first one goes there is no
        // main camera.
        world.Destroy(first.GameObject);
        Assert.Null(world.Rendering.MainCamera);
    }
}
