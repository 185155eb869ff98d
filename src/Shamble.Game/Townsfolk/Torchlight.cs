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

    public override void Awake()
    {
        myTransform = GameObject;
    }

    // Every throw of a projectile carried again runs in the same objects, made with the projectile.
    public Torchlight()
    {
        _throwing = new Throw(this);
        _throw = SpareCoroutine();
    }

    private readonly Throw _throwing;
    private Coroutine _throw;

    /// <summary>Throws the projectile at <paramref name="pos"/>.</summary>
    public void ThrowTorch(Vector3 pos)
    {
        if (_throw is { IsDone: false })
            StartCoroutine(new Throw(this).Begin(pos)); // thrown again in flight: a throw of its own
        else
            _throw = StartCoroutine(_throwing.Begin(pos), _throw);
    }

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

    /// <summary>
    /// A throw written out step by step: held a moment, the flight to <c>target</c> spinning, the
    /// effect where it lands, half a second, a second's sinking, then put away or destroyed.
    /// </summary>
    private sealed class Throw(Torchlight torch) : KeptRoutine
    {
        private Vector3 _target;
        private float _vx;
        private float _vy;
        private float _duration;
        private float _elapsed;

        public Throw Begin(Vector3 target)
        {
            _target = target;
            Restart();
            return this;
        }

        public override bool MoveNext()
        {
            var t = torch.Transform;
            switch (Step)
            {
                case 0:
                    Current = HoldWait;
                    Step = 1;
                    return true;
                case 1:
                    t.SetParent(null, worldPositionStays: true);
                    (_vx, _vy, _duration) = Flight(Vector3.Distance(t.Position, _target), torch.firingAngle, torch.gravity);
                    var towards = _target - t.Position;
                    if (towards.LengthSquared() > 1e-10f)
                        t.Rotation = GameMath.LookRotation(towards);
                    _elapsed = 0f;
                    if (_duration > 0f)
                        goto case 2;
                    goto case 4;
                case 2:
                {
                    float dt = torch.Time.DeltaTime;
                    var graphics = torch.Graphics;
                    if (graphics.Alive())
                    {
                        var spin = Quaternion.CreateFromAxisAngle(t.Right, SpinSpeed * dt * MathF.PI / 180f);
                        graphics!.Transform.Rotation = spin * graphics.Transform.Rotation;
                    }
                    t.Position += t.Up * ((_vy - torch.gravity * _elapsed) * dt) + t.Forward * (_vx * dt);
                    _elapsed += dt;
                    Current = null;
                    Step = 3;
                    return true;
                }
                case 3:
                    if (_elapsed < _duration)
                        goto case 2;
                    goto case 4;
                case 4:
                    if (torch.FlameExplosionEffect != null)
                        torch.Instantiate(torch.FlameExplosionEffect, t.Position, t.Rotation);
                    Current = BurnWait;
                    _elapsed = 0f; // now the sinking
                    Step = 5;
                    return true;
                case 5:
                    if (_elapsed < 1f)
                    {
                        float dt = torch.Time.DeltaTime;
                        _elapsed += dt;
                        t.Position -= new Vector3(0f, dt, 0f);
                        Current = null;
                        return true;
                    }
                    Current = null;
                    Step = 6;
                    if (torch.Spent != null)
                        torch.Spent(torch.GameObject);
                    else
                        torch.Destroy(torch.GameObject);
                    return false;
                default:
                    return false;
            }
        }
    }
}
