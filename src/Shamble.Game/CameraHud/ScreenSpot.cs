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

    /// <summary>Directions tried on each ring around a marker's own point when that point has no room.</summary>
    public const int DirectionsPerRing = 16;

    /// <summary>
    /// Where a marker of <paramref name="size"/> pixels centred on <paramref name="point"/> can sit:
    /// the point itself when the marker lies inside the window and covers none of
    /// <paramref name="obstacles"/>, else the nearest such spot to the point brought inside the
    /// window (searched in rings a tenth of the marker apart), else the window's middle.
    /// </summary>
    public static Vector2 ClearOf(World world, Vector2 point, Vector2 size, IReadOnlyList<Widget> obstacles)
    {
        var window = new Rect(0f, 0f, world.Screen.Width, world.Screen.Height);
        var half = size / 2f;
        point = Vector2.Clamp(point, half, Vector2.Max(half, window.Max - half));
        float step = MathF.Max(1f, MathF.Min(size.X, size.Y) / 10f);
        float farthest = MathF.Sqrt(window.Width * window.Width + window.Height * window.Height);
        for (float radius = 0f; radius <= farthest; radius += step)
        {
            int directions = radius == 0f ? 1 : DirectionsPerRing;
            for (int i = 0; i < directions; i++)
            {
                float angle = MathF.Tau * i / directions;
                var at = point + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                if (Fits(world, at, size, obstacles))
                    return at;
            }
        }
        return window.Center;
    }

    /// <summary>Whether a marker of <paramref name="size"/> pixels centred on <paramref name="at"/> lies inside the window and covers none of <paramref name="obstacles"/>.</summary>
    public static bool Fits(World world, Vector2 at, Vector2 size, IReadOnlyList<Widget> obstacles)
    {
        var marker = new Rect(at.X - size.X / 2f, at.Y - size.Y / 2f, size.X, size.Y);
        return Inside(marker, new Rect(0f, 0f, world.Screen.Width, world.Screen.Height)) && !Covers(marker, obstacles);
    }

    /// <summary>Whether <paramref name="inner"/> lies wholly inside <paramref name="outer"/>.</summary>
    public static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin && inner.YMin >= outer.YMin && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    /// <summary>Whether <paramref name="marker"/> (pixels) covers any part of one of <paramref name="obstacles"/>.</summary>
    public static bool Covers(Rect marker, IReadOnlyList<Widget> obstacles)
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            var rect = obstacles[i].ScreenRect;
            if (marker.XMin < rect.XMax && rect.XMin < marker.XMax && marker.YMin < rect.YMax && rect.YMin < marker.YMax)
                return true;
        }
        return false;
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
