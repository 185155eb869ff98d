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

    public bool IsTrigger { get; set; }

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

    /// <summary>The physics step whose push-out last moved this volume.</summary>
    internal int PushedStamp;

    /// <summary>The object's layer as the physics world last read it, for the layer collision matrix.</summary>
    internal int Layer;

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
        var parent = Transform.Parent;
        if (parent != _knownParent)
        {
            _knownParent = parent;
            AttachedRigidbody = FindBody();
        }
        Shape = ComputeShape();
        _readTransformVersion = Transform.Version;
        _readSizeVersion = _sizeVersion;
        Layer = GameObject.Layer & 31;
    }

    /// <summary>
    /// Reads the volume again only if its transform or its size changed since it was last read;
    /// the shape is the same either way, since it depends on nothing else. True when it was read.
    /// </summary>
    internal bool RefreshShapeIfChanged()
    {
        Layer = GameObject.Layer & 31;
        if (_readTransformVersion == Transform.Version && _readSizeVersion == _sizeVersion)
            return false;
        RefreshShape();
        return true;
    }

    /// <summary>Sets a field the volume's shape is made from, noting the change if there is one.</summary>
    private protected void SetSize<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        _sizeVersion++;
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

    protected internal override void OnAttached() => World.Physics.Attach(this);

    protected internal override void OnDetached() => World.Physics.Detach(this);

    protected internal override void OnEnabledChanged() => World.Physics.UpdateRegistration(this);

    protected internal override void OnActiveInHierarchyChanged(bool active) => World.Physics.UpdateRegistration(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
