using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Game.CameraHud;

/// <summary>Where world positions land on the screen, through the main camera; the markers' common ground.</summary>
public static class ScreenSpot
{
    /// <summary>Markers float this far above what they follow.</summary>
    public static readonly Vector3 Lift = new(0f, 3f, 0f);

    /// <summary>The screen point (pixels, bottom-left origin; z the depth in front of the camera), or false without a main camera.</summary>
    public static bool TryProject(World world, Vector3 position, out Vector3 screen)
    {
        var camera = world.Rendering.MainCamera;
        if (camera == null)
        {
            screen = default;
            return false;
        }
        screen = camera.WorldToScreenPoint(position);
        return true;
    }

    /// <summary>The screen point of <paramref name="position"/> when it lies in front of the camera and at least <paramref name="margin"/> pixels inside the window.</summary>
    public static bool TryProjectInView(World world, Vector3 position, float margin, out Vector2 point)
    {
        point = default;
        if (!TryProject(world, position, out var screen) || screen.Z <= 0f)
            return false;
        var size = world.Screen;
        if (screen.X < margin || screen.X > size.Width - margin || screen.Y < margin || screen.Y > size.Height - margin)
            return false;
        point = new Vector2(screen.X, screen.Y);
        return true;
    }

    /// <summary>The first canvas of the scene, where markers go.</summary>
    public static Canvas? FirstCanvas(World world) =>
        // The scene's own canvas first (the one being built, while the city is built behind the
        // loading screen): one kept across loads (the log console's) is not the HUD.
        FirstRootCanvas(world.Scenes.SceneForNewObjects) ?? FirstRootCanvas(world.Scenes.Persistent);

    private static Canvas? FirstRootCanvas(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed && roots[i].GetComponent<Canvas>() is { } canvas)
                return canvas;
        return null;
    }

    /// <summary>Puts <paramref name="marker"/> under the scene's first canvas as its first child, drawn behind the HUD's panels.</summary>
    public static void MoveUnderCanvas(Widget marker)
    {
        if (FirstCanvas(marker.World) is not { } canvas)
            return;
        marker.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        marker.Transform.SetAsFirstSibling();
        marker.Transform.LocalRotation = Quaternion.Identity;
        marker.Transform.LocalScale = Vector3.One;
        marker.AnchorMin = marker.AnchorMax = Vector2.Zero;
    }
}
