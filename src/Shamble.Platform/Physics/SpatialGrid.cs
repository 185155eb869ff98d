using System.Numerics;
using System.Runtime.InteropServices;
using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>
/// A uniform grid over the ground plane (X and Z), hashed into buckets and rebuilt at every physics
/// step. Each volume is listed in every cell its box covers, in the buckets of its
/// layer's group (layers that pair with the same layers share a run of buckets, sized to its
/// entries, so the step's pair search never reads the volumes a volume cannot pair with); volumes that would
/// cover very many cells (the ground, a city-wide trigger) are kept aside in <see cref="Large"/>
/// and tested against everything. Between rebuilds the grid is kept up to date in place: a volume
/// switched on, or moved into other cells, is listed again (<see cref="Relist"/>) on a chain per
/// bucket, and one switched off is taken out (<see cref="Unlist"/>). An entry counts only while it
/// belongs to its volume's current listing, so readers skip what is out of date.
/// </summary>
internal sealed class SpatialGrid : ISplitWork
{
    /// <summary>A volume covering more cells than this is kept aside.</summary>
    public const int LargeCellCount = 256;

    private const int CellLimit = 1 << 20;

    private const int VolumeLookahead = 12, TransformLookahead = 6, ReaderLookahead = 4;

    /// <summary>
    /// Reads each volume of a rebuild on the way, just after the grid has read it from its
    /// transform, while it is at hand: the volumes lie scattered, and one walk over them is
    /// cheaper than two. Runs of the rebuild may be read at once on the crew's threads.
    /// </summary>
    public interface IVolumeReader
    {
        /// <summary>Run <paramref name="part"/> begins.</summary>
        void BeginRun(int part);

        /// <summary>Asks for memory the reader will need of <paramref name="c"/>, a few volumes ahead of its <see cref="Read"/>.</summary>
        void Ahead(Collider c);

        /// <summary>Reads the volume at <paramref name="index"/> in the list, in run <paramref name="part"/>.</summary>
        void Read(int index, Collider c, int part);
    }

    /// <summary>The entries made room for per volume: a unit's volumes cover two to four cells.</summary>
    private const int EntriesPerVolume = 4;

    private int _mask = 1023;
    private float _cellSize = 2f;
    private float _inverseCellSize = 0.5f;
    private int _listings;

    // Entries listed since the last rebuild, with their volumes: a chain per bucket through
    // _added, newest first.
    private int[] _addedHead = NewHeads(1024);
    private Entry[] _added = new Entry[256];
    private Collider[] _addedVolumes = new Collider[256];
    private int[] _addedNext = new int[256];
    private int _addedCount;

    // The listing of the last rebuild: a run of buckets sized to its entries for each group of
    // layers present that pair alike (the layers each pairs with are the same).
    private readonly int[] _layerSlot = NewHeads(32);
    private readonly int[] _slotBase = new int[33];
    private readonly int[] _slotMask = new int[32];
    private readonly int[] _slotEntries = new int[32];
    private readonly bool[] _slotHasBodies = new bool[32];
    private readonly int[] _slotPairs = new int[32];
    private readonly int[] _slotLayers = new int[32];
    private int[] _layerBucketStart = new int[1];
    private Entry[] _layerEntries = new Entry[1024];
    // The list of volumes as the last rebuild read it: its entries name their volumes by place in it.
    private Collider[] _rebuilt = new Collider[64];
    private int _rebuiltCount;
    private Placed[] _placed = new Placed[64];
    private int[] _cursor = new int[1];
    private Listed[] _listed = new Listed[64];
    private int _listedCount;
    private int _slots;
    private Candidate[] _candidates = new Candidate[64];

    // The rebuild under way, read in runs: the volumes, who else reads them on the way, their
    // listing and what each run found.
    private List<Collider> _building = null!;
    private IVolumeReader? _reader;
    private int _listing;
    private Reading[] _readings = new Reading[1];
    private int _readingParts;

    public readonly List<Collider> Large = [];

    /// <summary>The runs of buckets of the last rebuild (<see cref="SlotBucket"/>).</summary>
    public int SlotCount => _slots;

    /// <summary>The cells that have held a listed volume since the last rebuild (valid when <see cref="IsEmpty"/> is false).</summary>
    public int MinCellX, MinCellZ, MaxCellX, MaxCellZ;

    public bool IsEmpty { get; private set; } = true;

    /// <summary>True once <see cref="Build"/> has run.</summary>
    public bool IsBuilt { get; private set; }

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

    /// <summary>
    /// Reads every volume from its transform again (where it moved or changed size) and lists them
    /// all anew (the volumes are read once, in <paramref name="parts"/> runs that <paramref name="crew"/>
    /// shares when given; the buckets are laid out from what was read); <paramref name="layerPairs"/>
    /// is the layer collision matrix, a mask per layer.
    /// </summary>
    public void Build(List<Collider> colliders, int[] layerPairs, int parts = 1, WorkerCrew? crew = null, IVolumeReader? reader = null)
    {
        IsBuilt = true;
        if (_addedCount > 0)
        {
            Array.Fill(_addedHead, -1);
            _addedCount = 0;
        }
        int listing = ++_listings;
        Large.Clear();
        IsEmpty = true;
        Array.Fill(_layerSlot, -1);
        int slots = 0;
        var list = CollectionsMarshal.AsSpan(colliders);
        if (_placed.Length < list.Length)
        {
            _placed = new Placed[Math.Max(list.Length, _placed.Length * 2)];
            _listed = new Listed[_placed.Length];
            // Room for the entries of a crowd as it gathers, so a rebuild in a fight rarely grows.
            EnsureCapacity(_placed.Length * EntriesPerVolume);
            int buckets = 2 * _placed.Length * EntriesPerVolume + 16 * 32 + 1;
            if (_layerBucketStart.Length < buckets)
            {
                _layerBucketStart = new int[buckets];
                _cursor = new int[buckets];
            }
        }
        _listedCount = list.Length;
        if (_rebuilt.Length < list.Length)
            _rebuilt = new Collider[Math.Max(list.Length, _rebuilt.Length * 2)];
        list.CopyTo(_rebuilt);
        if (_rebuiltCount > list.Length)
            Array.Clear(_rebuilt, list.Length, _rebuiltCount - list.Length);
        _rebuiltCount = list.Length;
        // The volumes are read in runs, shared with the crew when there is one; what each run
        // found is then put together in the order of the list of volumes.
        _building = colliders;
        _reader = reader;
        _listing = listing;
        if (_readings.Length < parts)
            Array.Resize(ref _readings, parts);
        _readingParts = parts;
        if (crew != null && parts > 1)
            crew.Run(this, parts);
        else
            for (int part = 0; part < parts; part++)
                ReadRun(part);
        _building = null!;
        _reader = null;
        Span<int> firstOfLayer = stackalloc int[32];
        firstOfLayer.Fill(int.MaxValue);
        Span<long> cellsOfLayer = stackalloc long[32];
        cellsOfLayer.Clear();
        int layersWithBodies = 0;
        for (int part = 0; part < parts; part++)
        {
            ref readonly var reading = ref _readings[part];
            foreach (int i in reading.Large.AsSpan(0, reading.LargeCount))
                Large.Add(list[i]);
            if (reading.Covered)
                Cover(reading.MinX, reading.MinZ, reading.MaxX, reading.MaxZ);
            layersWithBodies |= reading.LayersWithBodies;
            for (int layers = reading.Layers; layers != 0; layers &= layers - 1)
            {
                int layer = BitOperations.TrailingZeroCount(layers);
                firstOfLayer[layer] = Math.Min(firstOfLayer[layer], reading.FirstOfLayer[layer]);
                cellsOfLayer[layer] += reading.CellsOfLayer[layer];
            }
        }
        // The runs of buckets come in the order their first volumes do, as when read one by one.
        while (true)
        {
            int layer = -1;
            for (int l = 0; l < 32; l++)
                if (firstOfLayer[l] != int.MaxValue && (layer < 0 || firstOfLayer[l] < firstOfLayer[layer]))
                    layer = l;
            if (layer < 0)
                break;
            firstOfLayer[layer] = int.MaxValue;
            int slot = _layerSlot[layer];
            if (slot < 0)
                slot = _layerSlot[layer] = SlotOf(layer, layerPairs, ref slots);
            _slotEntries[slot] += (int)cellsOfLayer[layer];
            if ((layersWithBodies & (1 << layer)) != 0)
                _slotHasBodies[slot] = true;
        }
        int total = 0;
        for (int slot = 0; slot < slots; slot++)
            total += _slotEntries[slot];
        EnsureCapacity(total);
        BuildLayerBuckets(list.Length, listing, slots);
    }

    void ISplitWork.RunPart(int part, int member) => ReadRun(part);

    /// <summary>Reads one run of the volumes being listed: each from its transform where it changed, and where it lies.</summary>
    private void ReadRun(int part)
    {
        var list = CollectionsMarshal.AsSpan(_building);
        int from = (int)((long)list.Length * part / _readingParts), to = (int)((long)list.Length * (part + 1) / _readingParts);
        ref var reading = ref _readings[part];
        reading.Clear();
        var reader = _reader;
        reader?.BeginRun(part);
        for (int i = from; i < to; i++)
        {
            // A horde's volumes lie all over memory: each, then its transform (read through it), is
            // asked for a few places ahead.
            if (i + VolumeLookahead < to)
                list[i + VolumeLookahead].Prefetch();
            if (i + TransformLookahead < to)
                list[i + TransformLookahead].PrefetchTransform();
            if (reader != null && i + ReaderLookahead < to)
                reader.Ahead(list[i + ReaderLookahead]);
            var c = list[i];
            c.TakeSettled();
            c.RefreshShapeIfChanged();
            reader?.Read(i, c, part);
            c.GridListing = _listing;
            long cells = Place(c);
            _listed[i] = new Listed(c.Id, c.Layer, c.IsLarge, c.IsTrigger, c.Heard);
            if (c.IsLarge)
            {
                reading.AddLarge(i);
                _placed[i] = new Placed(0, 0, -1, -1, -1);
                continue;
            }
            reading.Cover(c);
            int layer = c.Layer;
            reading.Note(layer, i, cells, c.AttachedRigidbody != null);
            _placed[i] = new Placed(c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ, layer);
        }
    }

    /// <summary>What the reading of one run of volumes found: the layers met (the first volume and cells of each, whether a body was among them), the volumes kept aside and the cells covered.</summary>
    private struct Reading
    {
        public int Layers, LayersWithBodies;
        public int[] FirstOfLayer, Large;
        public long[] CellsOfLayer;
        public int LargeCount;
        public bool Covered;
        public int MinX, MinZ, MaxX, MaxZ;

        public void Clear()
        {
            FirstOfLayer ??= new int[32];
            CellsOfLayer ??= new long[32];
            Large ??= new int[4];
            Layers = LayersWithBodies = LargeCount = 0;
            Covered = false;
        }

        public void Note(int layer, int index, long cells, bool body)
        {
            int bit = 1 << layer;
            if ((Layers & bit) == 0)
            {
                Layers |= bit;
                FirstOfLayer[layer] = index;
                CellsOfLayer[layer] = 0;
            }
            CellsOfLayer[layer] += cells;
            if (body)
                LayersWithBodies |= bit;
        }

        public void AddLarge(int index)
        {
            if (LargeCount == Large.Length)
                Array.Resize(ref Large, LargeCount * 2);
            Large[LargeCount++] = index;
        }

        public void Cover(Collider c)
        {
            if (!Covered)
            {
                (MinX, MinZ, MaxX, MaxZ) = (c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ);
                Covered = true;
                return;
            }
            MinX = Math.Min(MinX, c.CellMinX);
            MinZ = Math.Min(MinZ, c.CellMinZ);
            MaxX = Math.Max(MaxX, c.CellMaxX);
            MaxZ = Math.Max(MaxZ, c.CellMaxZ);
        }
    }

    /// <summary>The run of buckets for <paramref name="layer"/>: layers that the same layers pair with share one.</summary>
    private int SlotOf(int layer, int[] layerPairs, ref int slots)
    {
        int slot = 0;
        while (slot < slots && _slotPairs[slot] != layerPairs[layer])
            slot++;
        if (slot == slots)
        {
            _slotPairs[slots] = layerPairs[layer];
            _slotEntries[slots] = 0;
            _slotHasBodies[slots] = false;
            _slotLayers[slots++] = 0;
        }
        _slotLayers[slot] |= 1 << layer;
        return slot;
    }

    private void BuildLayerBuckets(int volumes, int listing, int slots)
    {
        _slots = slots;
        int buckets = 0;
        for (int slot = 0; slot < slots; slot++)
        {
            int size = 16;
            while (size < _slotEntries[slot])
                size *= 2;
            _slotBase[slot] = buckets;
            _slotMask[slot] = size - 1;
            buckets += size;
        }
        _slotBase[slots] = buckets;
        if (_layerBucketStart.Length < buckets + 1)
            _layerBucketStart = new int[buckets + 1];
        else
            Array.Clear(_layerBucketStart, 0, buckets + 1);

        // Count each bucket's entries, lay the buckets out one after another, then fill them in the
        // order of the list of volumes.
        var placed = _placed.AsSpan(0, volumes);
        var starts = _layerBucketStart;
        foreach (ref readonly var p in placed)
        {
            if (p.Layer < 0)
                continue;
            int slot = _layerSlot[p.Layer], first = _slotBase[slot], mask = _slotMask[slot];
            for (int x = p.MinX; x <= p.MaxX; x++)
            {
                int hashX = x * HashX;
                for (int z = p.MinZ; z <= p.MaxZ; z++)
                    starts[first + ((hashX ^ (z * HashZ)) & mask)]++;
            }
        }
        if (_cursor.Length < buckets)
            _cursor = new int[_layerBucketStart.Length];
        var cursor = _cursor;
        int sum = 0;
        for (int b = 0; b < buckets; b++)
        {
            int entriesInBucket = starts[b];
            starts[b] = cursor[b] = sum;
            sum += entriesInBucket;
        }
        starts[buckets] = sum;
        var entries = _layerEntries;
        for (int i = 0; i < placed.Length; i++)
        {
            ref readonly var p = ref placed[i];
            if (p.Layer < 0)
                continue;
            int slot = _layerSlot[p.Layer], first = _slotBase[slot], mask = _slotMask[slot];
            for (int x = p.MinX; x <= p.MaxX; x++)
            {
                int hashX = x * HashX;
                for (int z = p.MinZ; z <= p.MaxZ; z++)
                    entries[cursor[first + ((hashX ^ (z * HashZ)) & mask)]++] = new Entry(x, z, listing, i, p.MinX, p.MinZ);
            }
        }
    }

    /// <summary>What the last rebuild read of each volume, by its place in the list then.</summary>
    public ReadOnlySpan<Listed> ListedVolumes => _listed.AsSpan(0, _listedCount);

    /// <summary>A volume's layer, whether it was kept aside, whether it is a trigger and whether a behaviour on its object hears collisions.</summary>
    public readonly record struct Listed(int Id, int Layer, bool IsLarge, bool Trigger, bool Heard);

    /// <summary>A volume's cells as the rebuild placed it, by its place in the list, and its layer (−1 when kept aside).</summary>
    private readonly record struct Placed(int MinX, int MinZ, int MaxX, int MaxZ, int Layer);

    /// <summary>Whether the volumes of run <paramref name="slot"/> pair with those of run <paramref name="other"/>.</summary>
    public bool SlotsPair(int slot, int other) => (_slotPairs[slot] & _slotLayers[other]) != 0;

    /// <summary>Whether a volume of run <paramref name="slot"/> belonged to a body at the last rebuild; two runs of static volumes only never pair.</summary>
    public bool SlotHasBodies(int slot) => _slotHasBodies[slot];

    /// <summary>The number of entries of a run of buckets (<see cref="SlotBucket"/>).</summary>
    public int SlotEntryCount(int slot) => _layerBucketStart[_slotBase[slot + 1]] - _layerBucketStart[_slotBase[slot]];

    /// <summary>Every entry of a run of buckets, bucket by bucket.</summary>
    public ReadOnlySpan<Entry> SlotEntries(int slot)
    {
        int start = _layerBucketStart[_slotBase[slot]];
        return new ReadOnlySpan<Entry>(_layerEntries, start, _layerBucketStart[_slotBase[slot + 1]] - start);
    }

    /// <summary>The number of buckets in a run (<see cref="SlotBucketAt"/>).</summary>
    public int SlotBucketCount(int slot) => _slotMask[slot] + 1;

    /// <summary>The entries of bucket <paramref name="bucket"/> (0 to <see cref="SlotBucketCount"/> − 1) of a run, in the order of the list of volumes.</summary>
    public ReadOnlySpan<Entry> SlotBucketAt(int slot, int bucket)
    {
        int b = _slotBase[slot] + bucket;
        return new ReadOnlySpan<Entry>(_layerEntries, _layerBucketStart[b], _layerBucketStart[b + 1] - _layerBucketStart[b]);
    }

    /// <summary>The layers whose volumes the last rebuild listed in run <paramref name="slot"/>.</summary>
    public int SlotLayers(int slot) => _slotLayers[slot];

    /// <summary>
    /// The entries of a run of buckets in the bucket of a cell as the last rebuild listed them, in
    /// the order of the list of volumes; it may hold entries of other cells too, so callers check
    /// <see cref="Entry.X"/> and <see cref="Entry.Z"/>.
    /// </summary>
    public ReadOnlySpan<Entry> SlotBucket(int slot, int x, int z)
    {
        int b = _slotBase[slot] + (RawHash(x, z) & _slotMask[slot]);
        return new ReadOnlySpan<Entry>(_layerEntries, _layerBucketStart[b], _layerBucketStart[b + 1] - _layerBucketStart[b]);
    }

    /// <summary>
    /// Lists a volume in the cells its <see cref="Collider.Shape"/> covers now, unless it is
    /// already listed in exactly those; whatever listed it before stops counting.
    /// </summary>
    public void Relist(Collider c)
    {
        if (Replace(c, out bool wasLarge))
            ListAgain(c, wasLarge);
    }

    /// <summary>
    /// Works out the cells a volume covers now; true when it must be listed again
    /// (<see cref="ListAgain"/>): it was not listed, or not in exactly those. Touches nothing but the volume.
    /// </summary>
    public bool Replace(Collider c, out bool wasLarge)
    {
        wasLarge = c.IsLarge;
        var (minX, minZ, maxX, maxZ) = (c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ);
        Place(c);
        if (c.GridListing == 0)
            return true;
        return c.IsLarge ? !wasLarge : wasLarge || (minX, minZ, maxX, maxZ) != (c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ);
    }

    /// <summary>Lists a volume placed anew by <see cref="Replace"/> in its cells; whatever listed it before stops counting.</summary>
    public void ListAgain(Collider c, bool wasLarge)
    {
        if (c.GridListing != 0 && wasLarge)
            Large.Remove(c);
        int listing = c.GridListing = ++_listings;
        if (c.IsLarge)
        {
            Large.Add(c);
            return;
        }
        Cover(c);
        long cells = (long)(c.CellMaxX - c.CellMinX + 1) * (c.CellMaxZ - c.CellMinZ + 1);
        if (_addedCount + cells > _added.Length)
        {
            int size = Math.Max(_added.Length * 2, _addedCount + (int)cells);
            Array.Resize(ref _added, size);
            Array.Resize(ref _addedVolumes, size);
            Array.Resize(ref _addedNext, size);
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                int b = Hash(x, z);
                _added[_addedCount] = new Entry(x, z, listing, c.RegisteredIndex, c.CellMinX, c.CellMinZ);
                _addedVolumes[_addedCount] = c;
                _addedNext[_addedCount] = _addedHead[b];
                _addedHead[b] = _addedCount++;
            }
    }

    /// <summary>Takes a volume out of the grid: its entries stop counting, and it leaves <see cref="Large"/>.</summary>
    public void Unlist(Collider c)
    {
        if (c.GridListing == 0)
            return;
        if (c.IsLarge)
            Large.Remove(c);
        c.GridListing = 0;
    }

    /// <summary>
    /// Visits the volumes listed in cell (<paramref name="x"/>, <paramref name="z"/>): those of the
    /// last rebuild in the order of the list of volumes then, whatever their layers' groups, then
    /// those listed since, newest first.
    /// </summary>
    public void Visit<TVisitor>(int x, int z, ref TVisitor visitor) where TVisitor : struct, ICellVisitor
    {
        int found = 0, hash = RawHash(x, z);
        bool sorted = true;
        for (int slot = 0; slot < _slots; slot++)
        {
            int b = _slotBase[slot] + (hash & _slotMask[slot]);
            for (int i = _layerBucketStart[b], end = _layerBucketStart[b + 1]; i < end; i++)
            {
                ref readonly var entry = ref _layerEntries[i];
                if (entry.X != x || entry.Z != z)
                    continue;
                var c = VolumeOf(entry);
                if (entry.Listing != c.GridListing)
                    continue;
                if (_slots == 1)
                    visitor.Visit(c);
                else
                    Collect(ref _candidates, ref found, ref sorted, entry.Index, c);
            }
        }
        if (!sorted)
            SortByIndex(_candidates.AsSpan(0, found));
        for (int k = 0; k < found; k++)
            visitor.Visit(_candidates[k].Collider);
        for (int i = _addedHead[Hash(x, z)]; i >= 0; i = _addedNext[i])
        {
            ref readonly var entry = ref _added[i];
            if (entry.X == x && entry.Z == z && entry.Listing == _addedVolumes[i].GridListing)
                visitor.Visit(_addedVolumes[i]);
        }
    }

    /// <summary>A volume found in a cell, by its place in the list of volumes at the last rebuild.</summary>
    public readonly record struct Candidate(int Index, Collider Collider);

    /// <summary>Adds volume <paramref name="c"/>, at <paramref name="index"/> in the list at the last rebuild, to <paramref name="found"/> candidates, noting when they stop being in the order of the list of volumes.</summary>
    private static void Collect(ref Candidate[] candidates, ref int found, ref bool sorted, int index, Collider c)
    {
        if (found == candidates.Length)
            Array.Resize(ref candidates, found * 2);
        if (found > 0 && candidates[found - 1].Index > index)
            sorted = false;
        candidates[found++] = new Candidate(index, c);
    }

    /// <summary>Puts the few candidates of a cell, a handful of runs each already in order, in the order of the list of volumes.</summary>
    public static void SortByIndex(Span<Candidate> candidates)
    {
        for (int k = 1; k < candidates.Length; k++)
        {
            var item = candidates[k];
            int j = k - 1;
            for (; j >= 0 && candidates[j].Index > item.Index; j--)
                candidates[j + 1] = candidates[j];
            candidates[j + 1] = item;
        }
    }

    /// <summary>Works out the cells a volume covers and whether it is kept aside; returns the number of cells.</summary>
    private long Place(Collider c)
    {
        var bounds = c.Shape.Bounds;
        c.CellMinX = CellOf(bounds.Min.X);
        c.CellMinZ = CellOf(bounds.Min.Z);
        c.CellMaxX = CellOf(bounds.Max.X);
        c.CellMaxZ = CellOf(bounds.Max.Z);
        long cells = (long)(c.CellMaxX - c.CellMinX + 1) * (c.CellMaxZ - c.CellMinZ + 1);
        c.IsLarge = cells > LargeCellCount || float.IsNaN(bounds.Min.X) || float.IsNaN(bounds.Min.Z);
        return cells;
    }

    /// <summary>Widens the rectangle of cells that hold volumes to take in <paramref name="c"/>.</summary>
    private void Cover(Collider c) => Cover(c.CellMinX, c.CellMinZ, c.CellMaxX, c.CellMaxZ);

    private void Cover(int minX, int minZ, int maxX, int maxZ)
    {
        if (IsEmpty)
        {
            (MinCellX, MinCellZ, MaxCellX, MaxCellZ) = (minX, minZ, maxX, maxZ);
            IsEmpty = false;
            return;
        }
        MinCellX = Math.Min(MinCellX, minX);
        MinCellZ = Math.Min(MinCellZ, minZ);
        MaxCellX = Math.Max(MaxCellX, maxX);
        MaxCellZ = Math.Max(MaxCellZ, maxZ);
    }

    private static int[] NewHeads(int buckets)
    {
        var heads = new int[buckets];
        Array.Fill(heads, -1);
        return heads;
    }

    private int Hash(int x, int z) => RawHash(x, z) & _mask;

    private const int HashX = 73856093, HashZ = 19349663;

    private static int RawHash(int x, int z) => (x * HashX) ^ (z * HashZ);

    private void EnsureCapacity(int entries)
    {
        if (_layerEntries.Length < entries)
            _layerEntries = new Entry[Math.Max(entries, _layerEntries.Length * 2)];
        int buckets = _mask + 1;
        if (buckets >= entries)
            return;
        while (buckets < entries)
            buckets *= 2;
        _mask = buckets - 1;
        _addedHead = NewHeads(buckets);
    }

    /// <summary>
    /// A volume listed in cell (X, Z) by its listing number <paramref name="Listing"/>, with what
    /// the step's pair search asks of it as it was at the rebuild: its place in the list of volumes
    /// (<see cref="VolumeOf"/>) and its first cell. It holds no reference, so laying out the
    /// buckets at a rebuild is plain copying.
    /// </summary>
    public readonly record struct Entry(int X, int Z, int Listing, int Index, int MinX, int MinZ);

    /// <summary>The volume of an entry of the last rebuild (<see cref="SlotBucket"/>, <see cref="SlotEntries"/>).</summary>
    public Collider VolumeOf(in Entry entry) => _rebuilt[entry.Index];
}

/// <summary>What a grid walk does with each volume listed in a cell.</summary>
internal interface ICellVisitor
{
    void Visit(Collider c);
}
