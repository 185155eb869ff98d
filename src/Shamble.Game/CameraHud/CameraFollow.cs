using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Game.CameraHud;

/// <summary>
/// The city camera: trails the leader from behind and above, a little ahead of where it faces,
/// and backs off along its own line of sight as the squad grows. It never turns after the scene
/// has set its orientation; only its position moves, after every frame's updates.
/// </summary>
public class CameraFollow : Behaviour
{
    /// <summary>Metres of extra back-off per minion.</summary>
    public const float ZoomPerMinion = 0.2f;

    public GameObject? Target;
    public Vector3 offset;
    public float PlayerForwardOffset = 1f;
    public float FollowSpeed = 1f;
    public float Zoom = 9f;
    private float newZoom;
    public Vector2 ZoomLimits = new(12f, 17f);
    private GameObject? tr;
    private float HeightMultiplier;

    /// <summary>The zoom the blend is heading for.</summary>
    public float TargetZoom => newZoom;

    public override void Start()
    {
        tr = GameObject;
        newZoom = Zoom;
    }

    public override void LateUpdate()
    {
        if (!Target.Alive())
            return;
        var own = (tr ?? GameObject).Transform;
        HeightMultiplier = World.Screen.Width > World.Screen.Height ? 0.7f : 1f;
        var target = Target!.Transform;
        var follow = target.Position + target.Forward * PlayerForwardOffset + offset;
        var desired = follow + own.Forward * -Zoom * HeightMultiplier;
        own.Position = SlerpPosition(own.Position, desired, GameMath.Clamp01(FollowSpeed * Time.DeltaTime));
    }

    /// <summary>Sets the zoom for a squad of <paramref name="minionsCount"/> minions and blends towards it over about a second.</summary>
    public void SetupZoomDistance(int minionsCount)
    {
        newZoom = MathF.Min(ZoomLimits.Y, ZoomLimits.X + ZoomPerMinion * minionsCount);
        StopAllCoroutines();
        _zooming ??= new Zooming(this);
        _zoom = StartCoroutine(_zooming.Begin(), _zoom);
    }

    // The squad changes size all the time: every blend runs in the same two objects.
    private Zooming? _zooming;
    private Coroutine? _zoom;

    /// <summary>The blend towards <see cref="newZoom"/>, written out so that it can run again and again.</summary>
    private sealed class Zooming(CameraFollow camera) : KeptRoutine
    {
        private float _t;

        public Zooming Begin()
        {
            _t = 0f;
            Restart();
            return this;
        }

        public override bool MoveNext()
        {
            if (Step > 0 && !(_t < 1f))
                return false;
            Step = 1;
            float dt = camera.Time.DeltaTime;
            // A paused frame blends nothing: the factor alone would otherwise keep pulling.
            if (dt > 0f)
            {
                _t += dt;
                camera.Zoom = GameMath.Lerp(camera.Zoom, camera.newZoom, _t);
            }
            return true;
        }
    }

    /// <summary>
    /// Blends two positions as vectors from the world origin: the direction turns along the great
    /// arc and the length blends linearly.
    /// </summary>
    public static Vector3 SlerpPosition(Vector3 from, Vector3 to, float t)
    {
        t = GameMath.Clamp01(t);
        float fromLength = from.Length();
        float toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f)
            return Vector3.Lerp(from, to, t);
        var a = from / fromLength;
        var b = to / toLength;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = fromLength + (toLength - fromLength) * t;
        if (angle < 1e-5f)
            return Vector3.Lerp(a, b, t) * length;
        Vector3 direction;
        if (MathF.PI - angle < 1e-4f)
        {
            // Opposite directions: turn about any axis perpendicular to the start.
            var axis = Vector3.Normalize(Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            direction = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(axis, angle * t));
        }
        else
        {
            float sin = MathF.Sin(angle);
            direction = a * (MathF.Sin((1f - t) * angle) / sin) + b * (MathF.Sin(t * angle) / sin);
        }
        return direction * length;
    }
}
