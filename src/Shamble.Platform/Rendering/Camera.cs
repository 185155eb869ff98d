using System.Numerics;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;

namespace Shamble.Platform.Rendering;

/// <summary>
/// A perspective camera at its object's transform, looking along the object's forward. Screen
/// points are in pixels of <c>World.Screen</c> with the origin at the bottom-left and y up; their
/// z is the depth in metres along the view (negative behind the camera). The matrices are
/// left-handed (+X shows on the right when looking along +Z) in System.Numerics row-vector form:
/// clip = position · View · Projection.
/// </summary>
public sealed class Camera : RegisteredComponent
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, kept within 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color Background { get; set; } = new(0.53f, 0.72f, 0.85f);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)World.Screen.Width / World.Screen.Height;

    public Matrix4x4 View => ViewFrom(Transform.Position, Transform.Rotation);

    public Matrix4x4 Projection
    {
        get
        {
            float near = MathF.Max(NearClip, 1e-4f);
            float far = MathF.Max(FarClip, near + 1e-3f);
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * GameMath.Deg2Rad, Aspect, near, far);
        }
    }

    /// <summary>The view the renderer draws: <see cref="View"/> moved by the camera shake when this is the main camera.</summary>
    public Matrix4x4 RenderView
    {
        get
        {
            var rendering = World.Rendering;
            if (rendering.MainCamera != this)
                return View;
            var shake = rendering.Shake;
            var rotation = Transform.Rotation * GameMath.Euler(shake.RotationOffset);
            return ViewFrom(Transform.Position + Vector3.Transform(shake.Offset, Transform.Rotation), rotation);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rotation = Transform.Rotation;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(rotation));
        float depth = local.Z;
        float tanHalf = MathF.Tan(_fieldOfView * 0.5f * GameMath.Deg2Rad);
        // A point in the camera's plane has no projection; it is put at the centre.
        float w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (w * tanHalf * Aspect);
        float ndcY = local.Y / (w * tanHalf);
        var screen = World.Screen;
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (ndcY + 1f) * 0.5f * screen.Height, depth);
    }

    /// <summary>The ray from the near plane through a screen point (its z is ignored), direction normalised.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var screen = World.Screen;
        float ndcX = screenPoint.X / screen.Width * 2f - 1f;
        float ndcY = screenPoint.Y / screen.Height * 2f - 1f;
        float tanHalf = MathF.Tan(_fieldOfView * 0.5f * GameMath.Deg2Rad);
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var rotation = Transform.Rotation;
        var through = Vector3.Transform(local, rotation);
        var origin = Transform.Position + through * NearClip;
        return new Ray(origin, Vector3.Normalize(through));
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(new Vector3(screenPoint, 0f));

    private static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return Matrix4x4.CreateLookAtLeftHanded(position, position + forward, up);
    }

    protected internal override void OnAttached() => World.Rendering.CamerasList.Add(this);

    protected internal override void OnDetached() => World.Rendering.CamerasList.Remove(this);
}
