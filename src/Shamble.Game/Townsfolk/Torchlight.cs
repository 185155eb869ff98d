using System.Collections;
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// A thrown weapon, the townsperson's torch or the demolisher's dynamite: it stays in the hand a
/// moment, flies to the point it was thrown at on a ballistic arc at a fixed launch angle while
/// it spins, leaves its effect (a fire or an explosion) where it lands, then sinks and goes.
/// </summary>
public sealed class Torchlight : Behaviour
{
    /// <summary>Seconds the projectile stays in the thrower's hand, moving with it.</summary>
    public const float HoldTime = 0.26f;

    /// <summary>Degrees a second the visible part spins in flight.</summary>
    public const float SpinSpeed = 175f;

    // The waits of every throw, made once: a wait is only read when it is yielded.
    private static readonly WaitForSeconds HoldWait = new(HoldTime);
    private static readonly WaitForSeconds BurnWait = new(0.5f);

    public GameObject? myTransform;
    public float firingAngle = 45f;
    public float gravity = 9.8f;
    public GameObject? Graphics;
    public Template? FlameExplosionEffect;

    /// <summary>Where a projectile goes once it has sunk, to be carried again; without one it is destroyed.</summary>
    public Action<GameObject>? Spent;

    public override void Awake() => myTransform = GameObject;

    /// <summary>Throws the projectile at <paramref name="pos"/>.</summary>
    public void ThrowTorch(Vector3 pos) => StartCoroutine(SimulateProjectile(pos));

    /// <summary>
    /// The launch speed's horizontal and vertical parts and the flight time of a throw over
    /// <paramref name="distance"/> metres at <paramref name="angleDegrees"/> above the line to the
    /// target. A throw over no distance has no flight.
    /// </summary>
    public static (float Vx, float Vy, float Duration) Flight(float distance, float angleDegrees, float gravity)
    {
        float theta = angleDegrees * MathF.PI / 180f;
        float speed = MathF.Sqrt(distance / (MathF.Sin(2f * theta) / gravity));
        float vx = speed * MathF.Cos(theta);
        float vy = speed * MathF.Sin(theta);
        float duration = vx > 0f ? distance / vx : 0f;
        return (vx, vy, float.IsFinite(duration) ? duration : 0f);
    }

    private IEnumerator SimulateProjectile(Vector3 target)
    {
        yield return HoldWait;
        var t = Transform;
        t.SetParent(null, worldPositionStays: true);
        var (vx, vy, duration) = Flight(Vector3.Distance(t.Position, target), firingAngle, gravity);
        var towards = target - t.Position;
        if (towards.LengthSquared() > 1e-10f)
            t.Rotation = GameMath.LookRotation(towards);

        float elapsed = 0f;
        if (duration > 0f)
        {
            do
            {
                float dt = Time.DeltaTime;
                if (Graphics.Alive())
                {
                    var spin = Quaternion.CreateFromAxisAngle(t.Right, SpinSpeed * dt * MathF.PI / 180f);
                    Graphics!.Transform.Rotation = spin * Graphics.Transform.Rotation;
                }
                t.Position += t.Up * ((vy - gravity * elapsed) * dt) + t.Forward * (vx * dt);
                elapsed += dt;
                yield return null;
            }
            while (elapsed < duration);
        }

        if (FlameExplosionEffect != null)
            Instantiate(FlameExplosionEffect, t.Position, t.Rotation);
        yield return BurnWait;
        float sunk = 0f;
        while (sunk < 1f)
        {
            float dt = Time.DeltaTime;
            sunk += dt;
            t.Position -= new Vector3(0f, dt, 0f);
            yield return null;
        }
        if (Spent != null)
            Spent(GameObject);
        else
            Destroy(GameObject);
    }
}
