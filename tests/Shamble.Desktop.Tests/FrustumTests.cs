using System.Numerics;
using Shamble.Desktop.Rendering;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Desktop.Tests;

public class FrustumTests
{
    private static Frustum CameraAtOriginLookingAlongZ()
    {
        var world = new World();
        world.Screen.SetSize(1280, 720);
        var camera = new GameObject(world, "Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 100f;
        var (view, projection) = SceneRenderer.GlMatrices(camera);
        return new Frustum(view * projection);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)] // behind
    [InlineData(0f, 0f, -0.1f, 0.5f, true)] // behind, but reaching past the near plane
    [InlineData(40f, 0f, 10f, 0.5f, false)] // far off to the right
    [InlineData(-40f, 0f, 10f, 0.5f, false)] // far off to the left
    [InlineData(0f, 30f, 10f, 0.5f, false)] // above
    [InlineData(12f, 0f, 10f, 0.5f, false)] // just outside the right edge
    [InlineData(12f, 0f, 10f, 5f, true)] // the same place, but big enough to poke in
    [InlineData(0f, 0f, 120f, 5f, false)] // past the far plane
    public void Spheres_wholly_outside_the_view_are_culled(float x, float y, float z, float radius, bool expected)
    {
        var frustum = CameraAtOriginLookingAlongZ();

        Assert.Equal(expected, frustum.Intersects(new Vector3(x, y, z), radius));
    }
}
