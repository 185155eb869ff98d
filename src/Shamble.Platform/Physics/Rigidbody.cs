using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Platform.Physics;

/// <summary>
/// A body: the volumes on its object and below it move with it and report their contacts. Each
/// physics step moves a loose (not kinematic) body by its velocity, which gravity (when
/// <see cref="UseGravity"/>), forces and drag change, and pushes it out of the solids it runs into:
/// fully out of static solids and kinematic bodies, softly apart from other loose bodies. Game
/// code may also move a body's object directly; the next step pushes it out of walls the same way.
/// Remove it with <c>World.Destroy(rigidbody)</c>.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _acceleration;
    private Vector3 _angularAcceleration;
    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _useGravity;
    private float _drag;
    private float _angularDrag = 0.05f;

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            if (!IsZero(value))
                Wake();
        }
    }

    /// <summary>Turning speed in degrees per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (!IsZero(value))
                Wake();
        }
    }

    /// <summary>Moved only by game code: never integrated, never pushed; it still pushes loose bodies and reports contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (InPhysics)
                World.Physics.KinematicChanged(this);
        }
    }

    /// <summary>True while the physics world steps this body (between its attach and detach).</summary>
    internal bool InPhysics;

    /// <summary>Off by default: units stand where the game puts them. Loose debris switches it on and then rests on <see cref="PhysicsWorld.FloorHeight"/>.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (value)
                Wake();
        }
    }

    /// <summary>Kilograms, at least 1e-4.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = MathF.Max(1e-4f, value);
    }

    /// <summary>Share of the velocity lost per second (roughly).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = value;
            if (float.IsNaN(value))
                Wake();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value;
            if (float.IsNaN(value))
                Wake();
        }
    }

    public bool FreezeRotation { get; set; }

    internal bool IsLoose => !IsKinematic;

    /// <summary>The physics step whose push-out last moved this body, and where it stood before that step's first push.</summary>
    internal int PushedStamp;
    internal Vector3 PositionBeforePush;

    /// <summary>
    /// True when a step of positive length would leave the body bit for bit as it is: no speed, no
    /// turning, no force or gravity on it.
    /// </summary>
    internal bool IsAtRest =>
        !UseGravity && IsZero(Velocity) && IsZero(AngularVelocity) && IsZero(_acceleration) && IsZero(_angularAcceleration)
        && !float.IsNaN(Drag) && !float.IsNaN(AngularDrag);

    /// <summary>
    /// True while the physics world keeps this body on its list of bodies that may move: every
    /// change that can take a body out of rest (<see cref="IsAtRest"/>) puts it there.
    /// </summary>
    internal bool IsAwake;

    /// <summary>Counts up as the physics world takes bodies on: the order in which the step moves them.</summary>
    internal long Serial;

    private void Wake()
    {
        if (!IsAwake && InPhysics)
            World.Physics.Wake(this);
    }

    /// <summary>All three exactly +0 (a -0 would come out of a step as +0).</summary>
    private static bool IsZero(Vector3 v) =>
        (BitConverter.SingleToUInt32Bits(v.X) | BitConverter.SingleToUInt32Bits(v.Y) | BitConverter.SingleToUInt32Bits(v.Z)) == 0;

    /// <summary>For a unit that is used again: at rest, with nothing pushing it.</summary>
    internal void Rewind()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        _acceleration = Vector3.Zero;
        _angularAcceleration = Vector3.Zero;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                _acceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                _acceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
        Wake();
    }

    /// <summary>Adds a torque about the world axes; the body turns as a ball of unit radius would.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        // Torque in newton-metres makes radians; the body keeps degrees.
        var degrees = torque * GameMath.Rad2Deg;
        switch (mode)
        {
            case ForceMode.Force:
                _angularAcceleration += degrees / _mass;
                break;
            case ForceMode.Acceleration:
                _angularAcceleration += degrees;
                break;
            case ForceMode.Impulse:
                AngularVelocity += degrees / _mass;
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += degrees;
                break;
        }
        Wake();
    }

    /// <summary>Adds a torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Moves the body by its velocity and turns it by its turning speed over one step.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var acceleration = _acceleration + (UseGravity ? gravity : Vector3.Zero);
        var angularAcceleration = _angularAcceleration;
        _acceleration = Vector3.Zero;
        _angularAcceleration = Vector3.Zero;
        if (IsKinematic)
            return;

        var velocity = (Velocity + acceleration * dt) / (1f + MathF.Max(0f, Drag) * dt);
        Velocity = velocity;
        if (velocity != Vector3.Zero)
            Transform.Position += velocity * dt;

        if (FreezeRotation)
        {
            AngularVelocity = Vector3.Zero;
            return;
        }
        var spin = (AngularVelocity + angularAcceleration * dt) / (1f + MathF.Max(0f, AngularDrag) * dt);
        AngularVelocity = spin;
        float degreesPerSecond = spin.Length();
        if (degreesPerSecond > 1e-6f)
        {
            var turn = Quaternion.CreateFromAxisAngle(spin / degreesPerSecond, degreesPerSecond * dt * GameMath.Deg2Rad);
            Transform.Rotation = turn * Transform.Rotation;
        }
    }

    /// <summary>The transform this body moves, kept at hand so the step's push-out need not go through the object.</summary>
    internal Transform BodyTransform => Transform;

    protected internal override void OnAttached() => World.Physics.AttachBody(this);

    protected internal override void OnDetached() => World.Physics.DetachBody(this);
}
