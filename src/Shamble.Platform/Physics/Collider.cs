using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>
/// A volume on an object: solid or trigger. It follows its object's transform (read at every
/// physics step) and counts while it is enabled and its object is active. It belongs to the
/// <see cref="Rigidbody"/> on its own object or the nearest ancestor; a volume without one is
/// static. A volume reports another (trigger enter and leave, collision enter) when at least one
/// of the two belongs to a body, and never to volumes of its own body; the reports go to the
/// behaviours on both volumes' objects.
/// </summary>
public abstract class Collider : Component
{
    private Collision? _asCollision;
    private Transform? _knownParent;
    private Vector3 _center;
    private int _sizeVersion;
    private int _readTransformVersion = -1, _readSizeVersion = -1;
    private PhysicsWorld? _physics;
    private bool _isTrigger;

    /// <summary>The next volume on the same object (<see cref="Transform.Volumes"/>).</summary>
    private Collider? _nextOnObject;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            if (IsRegistered)
                _physics!.NoteTrigger(this);
        }
    }

    /// <summary>Offset of the volume's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetSize(ref _center, value);
    }

    /// <summary>The body this volume moves with, or null for a static volume.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The world-space box around the volume, from its object's current transform.</summary>
    public Bounds WorldBounds => ComputeShape().Bounds;

    /// <summary>Unique within the world; orders the two volumes of a contact.</summary>
    internal int Id { get; set; }

    /// <summary>Place in the physics world's list of volumes that count, or -1.</summary>
    internal int RegisteredIndex { get; set; } = -1;

    internal bool IsRegistered => RegisteredIndex >= 0;

    /// <summary>The volume where it was when the physics world last looked.</summary>
    internal WorldShape Shape;

    /// <summary>Where the volume's centre was left by the last step, to catch fast movers before they pass through thin walls.</summary>
    internal Vector3 SettledCenter;
    internal bool IsSettled;

    /// <summary>The number of steps the physics world had ended when <see cref="SettledCenter"/> was taken.</summary>
    internal int SettledAt;

    /// <summary>The physics step whose push-out last moved this volume.</summary>
    internal int PushedStamp;

    /// <summary>The object's layer as the volume was last read (<see cref="RefreshShape"/>), for the layer collision matrix.</summary>
    internal int Layer;

    /// <summary>Whether a behaviour on the object heard collisions when the volume was last read: solid contacts are recorded only then.</summary>
    internal bool Heard;

    // The object's layer or its behaviours that hear collisions changed since the volume was last read.
    private bool _ownerChanged = true;

    /// <summary>The grid's number for where this volume is listed now; 0 when it is not listed.</summary>
    internal int GridListing;

    internal int QueryStamp;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    internal bool IsLarge;

    /// <summary>What the other side of a collision with this volume receives.</summary>
    internal Collision AsCollision => _asCollision ??= new Collision(this);

    internal abstract WorldShape ComputeShape();

    /// <summary>Reads the volume from its transform; a volume moved under another parent finds its body again.</summary>
    internal void RefreshShape()
    {
        if (IsRegistered)
            TakeSettled();
        var transform = ShapeTransform;
        var parent = transform.Parent;
        if (parent != _knownParent)
        {
            _knownParent = parent;
            AttachedRigidbody = FindBody();
        }
        Shape = ComputeShape();
        if (_ownerChanged)
        {
            // Read only when told: a horde's objects are not visited at every step for it.
            _ownerChanged = false;
            Layer = GameObject.Layer & 31;
            Heard = GameObject.CollisionListeners > 0;
        }
        _readTransformVersion = transform.Version;
        _readSizeVersion = _sizeVersion;
    }

    /// <summary>
    /// Notes where the last step left the volume, the first time it is looked at after that step
    /// ended: its shape is still as the step left it until it is read again, so no walk over every
    /// volume is needed at the end of a step.
    /// </summary>
    internal void TakeSettled()
    {
        int ended = _physics!.StepsEnded;
        if (SettledAt == ended)
            return;
        SettledAt = ended;
        SettledCenter = Shape.Center;
        IsSettled = true;
    }

    /// <summary>
    /// Reads the volume again only if its transform or its size changed since it was last read;
    /// the shape is the same either way, since it depends on nothing else. True when it was read.
    /// </summary>
    internal bool RefreshShapeIfChanged()
    {
        // A volume that counts is told of every change (its bit in the physics world), so the
        // transform itself need not be asked.
        if (IsRegistered ? !_physics!.MayHaveChanged(RegisteredIndex) : _readTransformVersion == ShapeTransform.Version && _readSizeVersion == _sizeVersion)
            return false;
        RefreshShape();
        return true;
    }

    /// <summary>Asks the processor to start loading this volume's transform, ahead of a read.</summary>
    internal void PrefetchTransform() => CachePrefetch.Object(ShapeTransform);

    /// <summary>
    /// Asks for this volume's memory a few places ahead in a walk: a horde's volumes lie scattered,
    /// and each spans several cache lines (its shape, its bounds and where the last step left it
    /// lie deep inside).
    /// </summary>
    internal void Prefetch()
    {
        CachePrefetch.Object(this);
        CachePrefetch.Field(ref Shape.Center);
        CachePrefetch.Field(ref Shape.Bounds);
        CachePrefetch.Field(ref SettledCenter);
    }

    /// <summary>This object's transform, kept at hand: the shape is read from it often.</summary>
    private protected Transform ShapeTransform => Transform;

    /// <summary>Sets a field the volume's shape is made from, noting the change if there is one.</summary>
    private protected void SetSize<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        _sizeVersion++;
        if (IsRegistered)
            _physics!.NoteChanged(this);
    }

    /// <summary>The object's layer or its behaviours that hear collisions changed: the volumes on it read them again.</summary>
    internal void OnOwnerChanged()
    {
        for (var c = this; c != null; c = c._nextOnObject)
            c._ownerChanged = true;
        OnTransformMoved();
    }

    /// <summary>The object moved, or one above it did: the volumes on it that count may have to be read again.</summary>
    internal void OnTransformMoved()
    {
        for (var c = this; c != null; c = c._nextOnObject)
            if (c.IsRegistered)
                c._physics!.NoteChanged(c);
    }

    internal void RefreshBody()
    {
        _knownParent = Transform.Parent;
        AttachedRigidbody = FindBody();
    }

    /// <summary>The live body on this object or the nearest ancestor that has one.</summary>
    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var obj = t.GameObject;
            for (int i = 0; i < obj.ComponentCount; i++)
                if (obj.ComponentAt(i) is Rigidbody { IsDestroyed: false } body)
                    return body;
        }
        return null;
    }

    protected internal override void OnAttached()
    {
        _physics = World.Physics;
        _nextOnObject = ShapeTransform.Volumes;
        ShapeTransform.Volumes = this;
        _physics.Attach(this);
    }

    protected internal override void OnDetached()
    {
        _physics!.Detach(this);
        var transform = ShapeTransform;
        if (transform.Volumes == this)
            transform.Volumes = _nextOnObject;
        else
            for (var c = transform.Volumes; c != null; c = c._nextOnObject)
                if (c._nextOnObject == this)
                {
                    c._nextOnObject = _nextOnObject;
                    break;
                }
        _nextOnObject = null;
    }

    protected internal override void OnEnabledChanged() => World.Physics.UpdateRegistration(this);

    protected internal override void OnActiveInHierarchyChanged(bool active) => World.Physics.UpdateRegistration(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
