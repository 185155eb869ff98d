namespace Shamble.Platform.Physics;

/// <summary>
/// A uniform grid over the ground plane (X and Z), hashed into buckets and rebuilt in one pass
/// whenever the physics world looks again. Each volume is listed in every cell its box covers;
/// volumes that would cover very many cells (the ground, a city-wide trigger) are kept aside in
/// <see cref="Large"/> and tested against everything.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>A volume covering more cells than this is kept aside.</summary>
    public const int LargeCellCount = 256;

    private const int CellLimit = 1 << 20;

    private int[] _bucketStart = new int[1025];
    private int[] _cursor = new int[1024];
    private Entry[] _entries = new Entry[1024];
    private int _mask = 1023;
    private float _cellSize = 2f;
    private float _inverseCellSize = 0.5f;

    public readonly List<Collider> Large = [];

    /// <summary>The cells that hold at least one listed volume (valid when <see cref="IsEmpty"/> is false).</summary>
    public int MinCellX, MinCellZ, MaxCellX, MaxCellZ;

    public bool IsEmpty { get; private set; } = true;

    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0.01f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A grid cell must be wider than 1 cm.");
            _cellSize = value;
            _inverseCellSize = 1f / value;
        }
    }

    public int CellOf(float coordinate)
    {
        float cell = MathF.Floor(coordinate * _inverseCellSize);
        return cell < -CellLimit ? -CellLimit : cell > CellLimit ? CellLimit : (int)cell;
    }

    public void Build(List<Collider> colliders)
    {
        Large.Clear();
        IsEmpty = true;
        int total = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var bounds = c.Shape.Bounds;
            c.CellMinX = CellOf(bounds.Min.X);
            c.CellMinZ = CellOf(bounds.Min.Z);
            c.CellMaxX = CellOf(bounds.Max.X);
            c.CellMaxZ = CellOf(bounds.Max.Z);
            long cells = (long)(c.CellMaxX - c.CellMinX + 1) * (c.CellMaxZ - c.CellMinZ + 1);
            c.IsLarge = cells > LargeCellCount || float.IsNaN(bounds.Min.X) || float.IsNaN(bounds.Min.Z);
            if (c.IsLarge)
            {
                Large.Add(c);
                continue;
            }
            total += (int)cells;
            if (IsEmpty)
            {
                (MinCellX, MinCellZ, MaxCellX, MaxCellZ) = (c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ);
                IsEmpty = false;
            }
            else
            {
                MinCellX = Math.Min(MinCellX, c.CellMinX);
                MinCellZ = Math.Min(MinCellZ, c.CellMinZ);
                MaxCellX = Math.Max(MaxCellX, c.CellMaxX);
                MaxCellZ = Math.Max(MaxCellZ, c.CellMaxZ);
            }
        }

        EnsureCapacity(total);
        Array.Clear(_bucketStart);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsLarge)
                continue;
            for (int x = c.CellMinX; x <= c.CellMaxX; x++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                    _bucketStart[Hash(x, z) + 1]++;
        }
        for (int b = 0; b <= _mask; b++)
        {
            _bucketStart[b + 1] += _bucketStart[b];
            _cursor[b] = _bucketStart[b];
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsLarge)
                continue;
            for (int x = c.CellMinX; x <= c.CellMaxX; x++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                    _entries[_cursor[Hash(x, z)]++] = new Entry(c, x, z);
        }
    }

    /// <summary>The bucket of a cell; it may hold entries of other cells too, so callers check <see cref="Entry.X"/> and <see cref="Entry.Z"/>.</summary>
    public ReadOnlySpan<Entry> Bucket(int x, int z)
    {
        int b = Hash(x, z);
        return new ReadOnlySpan<Entry>(_entries, _bucketStart[b], _bucketStart[b + 1] - _bucketStart[b]);
    }

    private int Hash(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & _mask;

    private void EnsureCapacity(int entries)
    {
        if (_entries.Length < entries)
            _entries = new Entry[Math.Max(entries, _entries.Length * 2)];
        int buckets = _mask + 1;
        if (buckets >= entries)
            return;
        while (buckets < entries)
            buckets *= 2;
        _mask = buckets - 1;
        _bucketStart = new int[buckets + 1];
        _cursor = new int[buckets];
    }

    public readonly record struct Entry(Collider Collider, int X, int Z);
}
