namespace Shamble.Platform.Core;

/// <summary>
/// A reference to one life of an object, for references kept across frames to units that are
/// used again: once that life is over (the object is destroyed, kept for later, or back as
/// another unit) it reads as absent, though the object itself lives on. Taken from an object
/// by plain assignment.
/// </summary>
public readonly struct LifeRef : IEquatable<LifeRef>
{
    private readonly GameObject? _object;
    private readonly int _life;

    public LifeRef(GameObject? obj)
    {
        _object = obj;
        _life = obj?.Life ?? 0;
    }

    /// <summary>The object while this life lasts, else null.</summary>
    public GameObject? Object => Alive() ? _object : null;

    /// <summary>The game's "if it still exists", for this life.</summary>
    public bool Alive() => _object.Alive() && _object!.Life == _life;

    /// <summary>Whether this is a reference to <paramref name="obj"/> in its present life.</summary>
    public bool Is(GameObject? obj) => obj != null && ReferenceEquals(obj, _object) && obj.Life == _life;

    public static implicit operator LifeRef(GameObject? obj) => new(obj);

    public bool Equals(LifeRef other) => ReferenceEquals(_object, other._object) && _life == other._life;

    public override bool Equals(object? obj) => obj is LifeRef other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_object, _life);

    public static bool operator ==(LifeRef a, LifeRef b) => a.Equals(b);

    public static bool operator !=(LifeRef a, LifeRef b) => !a.Equals(b);

    public override string ToString() => _object?.Name ?? "none";
}
