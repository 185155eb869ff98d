using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>
/// The step's search for volumes whose boxes touch, through the grid, and the narrow test of every
/// pair found: how deep the two overlap. The grid is searched from the side with fewer entries for
/// each two groups of layers that pair (the few townsfolk look up the many chase volumes around
/// them, not the other way round), and candidates are ruled out on the boxes and bodies copied
/// aside at the start of the step. A large search is cut into pieces that the worker crew runs at
/// once, and so is the narrow test; the pairs come out in the same order however the work was cut
/// (<see cref="this[int]"/>), so a seed plays the same game on any machine and any crew.
/// </summary>
internal sealed class PairSearch : ISplitWork
{
    /// <summary>
    /// The pairs made room for per volume: in a crowd pressed shoulder to shoulder a unit's box
    /// reaches those of about eight others, so this leaves room to spare. Room is made as the
    /// volumes come, so a crowd that packs tighter in a fight finds it there; a denser one still
    /// gets more.
    /// </summary>
    public const int PairsPerVolume = 12;

    private SpatialGrid _grid = null!;
    private SearchedVolume[] _searched = [];
    private WorldShape[] _shapes = [];
    private Piece[] _pieces = new Piece[64];
    private int _pieceCount;
    // The pairs found by each member of the crew (0: the caller), in no particular order.
    private Found[] _foundByMember = [];
    private WorkerCrew? _crew;
    private bool _measuring;
    private int _measureParts;

    private int[] _starts = new int[65];
    private ulong[] _ordered = new ulong[256];
    private int[] _firsts = new int[256];
    private float[] _depths = new float[256];
    private Vector3[] _normals = new Vector3[256];


    /// <summary>Roughly how many grid entries one piece of the search reads.</summary>
    public int EntriesPerPiece { get; set; } = 1024;

    /// <summary>Roughly how many pairs one piece of the narrow test measures.</summary>
    public int PairsPerPiece { get; set; } = 512;

    /// <summary>The number of pairs found by the last <see cref="Find"/>.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Finds the touching pairs of the volumes the grid listed and measures them, in the volumes'
    /// order: by the first volume's place in the list, then the first grid cell the two share (by
    /// x, then z), then the second volume's place. <paramref name="searched"/> and
    /// <paramref name="shapes"/> hold each volume by its place in the list; the volumes kept aside
    /// as large are left to the caller. The work is shared with <paramref name="crew"/> when given.
    /// </summary>
    public void Find(SpatialGrid grid, SearchedVolume[] searched, WorldShape[] shapes, int volumes, WorkerCrew? crew)
    {
        (_grid, _searched, _shapes, _crew) = (grid, searched, shapes, crew);
        MakeRoom(volumes, crew?.Size ?? 1);
        CutIntoPieces();
        _measuring = false;
        Run(_pieceCount);
        Order(volumes);
        _measuring = true;
        _measureParts = Math.Max(1, Count / PairsPerPiece);
        Run(_measureParts);
        (_grid, _searched, _shapes, _crew) = (null!, [], [], null);
    }

    /// <summary>The first volume (by place in the list) of the <paramref name="k"/>th pair, the second, how deep they overlap (negative: apart) and the normal pushing the first out of the second.</summary>
    public (int First, int Second, float Depth, Vector3 Normal) this[int k] => (_firsts[k], (int)(uint)_ordered[k], _depths[k], _normals[k]);

    /// <summary>Room for the pairs of <paramref name="volumes"/> volumes (<see cref="PairsPerVolume"/>), made before the search so it rarely has to grow in a step.</summary>
    private void MakeRoom(int volumes, int members)
    {
        if (_foundByMember.Length < members)
            Array.Resize(ref _foundByMember, members);
        int pairs = volumes * PairsPerVolume;
        for (int m = 0; m < _foundByMember.Length; m++)
        {
            // Any member may find them all: the others may wake too late to take a part.
            _foundByMember[m].MakeRoom(pairs);
            _foundByMember[m].Count = 0;
        }
        MakeOrderedRoom(pairs);
    }

    /// <summary>Room for <paramref name="pairs"/> pairs in the ordered pairs and their measures.</summary>
    private void MakeOrderedRoom(int pairs)
    {
        if (_ordered.Length >= pairs)
            return;
        int size = Math.Max(pairs, _ordered.Length * 2);
        _ordered = new ulong[size];
        _firsts = new int[size];
        _depths = new float[size];
        _normals = new Vector3[size];
    }

    private void Run(int parts)
    {
        if (parts > 1 && _crew != null)
            _crew.Run(this, parts);
        else
            for (int part = 0; part < parts; part++)
                RunPart(part, 0);
    }

    void ISplitWork.RunPart(int part, int member) => RunPart(part, member);

    /// <summary>Runs one piece of the search, or of the narrow test, on crew member <paramref name="member"/>.</summary>
    private void RunPart(int part, int member)
    {
        if (_measuring)
        {
            Measure(part);
            return;
        }
        ref var found = ref _foundByMember[member];
        var piece = _pieces[part];
        if (piece.Slot == piece.Other)
            FindWithin(piece, ref found);
        else
            FindBetween(piece, ref found);
    }

    /// <summary>Cuts the search into pieces of about <see cref="EntriesPerPiece"/> entries: a group of layers within itself by runs of buckets, two groups by runs of the smaller group's entries.</summary>
    private void CutIntoPieces()
    {
        _pieceCount = 0;
        for (int slot = 0; slot < _grid.SlotCount; slot++)
            for (int other = slot; other < _grid.SlotCount; other++)
            {
                // Static volumes never pair with each other: the walls and buildings are passed over.
                if (!_grid.SlotsPair(slot, other) || !(_grid.SlotHasBodies(slot) || _grid.SlotHasBodies(other)))
                    continue;
                int few = slot, many = other;
                if (_grid.SlotEntryCount(many) < _grid.SlotEntryCount(few))
                    (few, many) = (many, few);
                int entries = _grid.SlotEntryCount(few);
                int length = slot == other ? _grid.SlotBucketCount(slot) : entries;
                int pieces = Math.Clamp(entries / EntriesPerPiece, 1, Math.Max(1, length));
                for (int p = 0; p < pieces; p++)
                    Add(new Piece(few, many, (int)((long)length * p / pieces), (int)((long)length * (p + 1) / pieces)));
            }
    }

    private void Add(Piece piece)
    {
        if (_pieceCount == _pieces.Length)
            Array.Resize(ref _pieces, _pieceCount * 2);
        _pieces[_pieceCount++] = piece;
    }

    /// <summary>Pairs within one group of layers: two entries of one cell in a bucket, taken in the first cell they share.</summary>
    private void FindWithin(Piece piece, ref Found found)
    {
        var searched = _searched;
        for (int b = piece.From; b < piece.To; b++)
        {
            var bucket = _grid.SlotBucketAt(piece.Slot, b);
            for (int p = 0; p < bucket.Length - 1; p++)
            {
                ref readonly var first = ref bucket[p];
                int x = first.X, z = first.Z, minX = first.MinX, minZ = first.MinZ;
                ref readonly var a = ref searched[first.Index];
                var reach = a.Box.Expanded(PhysicsWorld.ContactOffset);
                for (int q = p + 1; q < bucket.Length; q++)
                {
                    // A bucket is in the order of the list of volumes, so the first comes first.
                    ref readonly var second = ref bucket[q];
                    if (second.X != x || second.Z != z || Math.Max(minX, second.MinX) != x || Math.Max(minZ, second.MinZ) != z)
                        continue;
                    ref readonly var o = ref searched[second.Index];
                    if (a.Body != o.Body && reach.Intersects(o.Box))
                        found.Add(first.Index, second.Index, x - minX, z - minZ);
                }
            }
        }
    }

    /// <summary>Pairs between two groups of layers: each entry of the group with fewer entries looks up the other's bucket of its cell.</summary>
    private void FindBetween(Piece piece, ref Found found)
    {
        var searched = _searched;
        foreach (ref readonly var few in _grid.SlotEntries(piece.Slot)[piece.From..piece.To])
        {
            int x = few.X, z = few.Z;
            ref readonly var f = ref searched[few.Index];
            var reach = f.Box.Expanded(PhysicsWorld.ContactOffset);
            foreach (ref readonly var many in _grid.SlotBucket(piece.Other, x, z))
            {
                if (many.X != x || many.Z != z || Math.Max(few.MinX, many.MinX) != x || Math.Max(few.MinZ, many.MinZ) != z)
                    continue;
                ref readonly var m = ref searched[many.Index];
                if (f.Body == m.Body)
                    continue;
                // The box of the volume first in the list reaches for the other's, as everywhere.
                if (few.Index < many.Index)
                {
                    if (reach.Intersects(m.Box))
                        found.Add(few.Index, many.Index, x - few.MinX, z - few.MinZ);
                }
                else if (m.Box.Expanded(PhysicsWorld.ContactOffset).Intersects(f.Box))
                    found.Add(many.Index, few.Index, x - many.MinX, z - many.MinZ);
            }
        }
    }

    /// <summary>
    /// Puts the pairs the pieces found in the volumes' order: grouped by the first volume, then by
    /// cell and the second volume. No pair is found twice, so the order is the same however the
    /// search was cut.
    /// </summary>
    private void Order(int volumes)
    {
        int count = 0;
        foreach (ref readonly var found in _foundByMember.AsSpan())
            count += found.Count;
        Count = count;
        if (count == 0)
            return;
        if (_starts.Length < volumes + 1)
            _starts = new int[Math.Max(volumes + 1, _starts.Length * 2)];
        MakeOrderedRoom(count);
        var starts = _starts.AsSpan(0, volumes + 1);
        starts.Clear();
        foreach (ref readonly var found in _foundByMember.AsSpan())
            foreach (ref readonly var pair in found.Pairs)
                starts[pair.A + 1]++;
        for (int i = 0; i < volumes; i++)
            starts[i + 1] += starts[i];
        var ordered = _ordered.AsSpan(0, count);
        foreach (ref readonly var found in _foundByMember.AsSpan())
            foreach (ref readonly var pair in found.Pairs)
                ordered[starts[pair.A]++] = pair.Order;
        // Each first volume's pairs now lie together, first volumes in order: most have a handful,
        // a building may have hundreds.
        for (int a = 0, k = 0; k < count; a++)
        {
            int end = starts[a];
            if (end == k)
                continue;
            if (end - k > 16)
                ordered[k..end].Sort();
            else
                for (int m = k + 1; m < end; m++)
                {
                    ulong order = ordered[m];
                    int n = m - 1;
                    for (; n >= k && ordered[n] > order; n--)
                        ordered[n + 1] = ordered[n];
                    ordered[n + 1] = order;
                }
            _firsts.AsSpan(k, end - k).Fill(a);
            k = end;
        }
    }

    /// <summary>The narrow test of one run of the ordered pairs.</summary>
    private void Measure(int part)
    {
        int from = (int)((long)Count * part / _measureParts), to = (int)((long)Count * (part + 1) / _measureParts);
        var shapes = _shapes;
        for (int k = from; k < to; k++)
            _depths[k] = Contacts.Depth(shapes[_firsts[k]], shapes[(int)(uint)_ordered[k]], out _normals[k]);
    }

    /// <summary>
    /// A run of the search: buckets <see cref="From"/> to <see cref="To"/> of one group of layers
    /// within itself (<see cref="Other"/> is <see cref="Slot"/>), or that run of the entries of group
    /// <see cref="Slot"/>, the one with fewer entries, against group <see cref="Other"/>.
    /// </summary>
    private readonly record struct Piece(int Slot, int Other, int From, int To);

    /// <summary>The pairs one member of the crew found.</summary>
    private struct Found
    {
        private FoundPair[] _pairs;
        public int Count;

        public readonly ReadOnlySpan<FoundPair> Pairs => _pairs.AsSpan(0, Count);

        public void MakeRoom(int pairs)
        {
            if (_pairs == null || _pairs.Length < pairs)
                _pairs = new FoundPair[Math.Max(pairs, 2 * (_pairs?.Length ?? 0))];
        }

        /// <summary>Keeps the pair of volumes <paramref name="a"/> and <paramref name="b"/> (a first in the list), first sharing a cell <paramref name="dx"/>, <paramref name="dz"/> cells on from a's first.</summary>
        public void Add(int a, int b, int dx, int dz)
        {
            if (Count == _pairs.Length)
                Array.Resize(ref _pairs, Math.Max(16, Count * 2));
            ulong cell = (ulong)((dx << 8) | dz);
            _pairs[Count++] = new FoundPair(a, (cell << 32) | (uint)b);
        }
    }

    /// <summary>
    /// A pair the grid offered, by the first volume's place in the list <paramref name="A"/>; its
    /// <paramref name="Order"/> among A's pairs is the first cell they share, counted from A's first
    /// cell (x, then z), then the second volume's place in the low 32 bits.
    /// </summary>
    private readonly record struct FoundPair(int A, ulong Order);
}

/// <summary>
/// What the pair search asks of a volume, read once at the start of a step, by the volume's place
/// in the list: its box, its body (by <see cref="BodyOf"/>: no two bodies in the world share a
/// number, and 0 is no body) and whether the body is loose.
/// </summary>
internal readonly record struct SearchedVolume(Bounds Box, int Body, bool Loose)
{
    /// <summary>The number by which the pair search tells bodies apart: the low bits of the body's serial, which counts bodies taken on far below 2^31 in any game.</summary>
    public static int BodyOf(Rigidbody? body) => body == null ? 0 : (int)body.Serial;
}
