using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>
/// The pairs of volumes that touch, keyed by the two volumes' ids: an open-addressed table with a
/// mixing hash. A step looks up every pair that touches, and most were there the step before, so
/// what a lookup reads (the key, the step that last saw the pair and whether it is a trigger's) is
/// kept apart from the two volumes, in one small slot: a lookup costs about one probe and one
/// cache line however many pairs there are. Removal leaves no tombstones, and nothing is allocated
/// once the table has grown to the largest number of pairs seen.
/// </summary>
internal sealed class PairTable
{
    private Pair[] _slots = new Pair[256];
    private Volumes[] _volumes = new Volumes[256]; // beside the slot of the same place
    private int _mask = 255;
    private int _shift = 64 - 8;

    public int Count { get; private set; }

    public static ulong KeyOf(int idA, int idB) =>
        idA < idB ? ((ulong)(uint)idA << 32) | (uint)idB : ((ulong)(uint)idB << 32) | (uint)idA;

    public static ulong KeyOf(Collider a, Collider b) => KeyOf(a.Id, b.Id);

    /// <summary>
    /// The slot of the pair of <paramref name="key"/>, added blank (<paramref name="exists"/> false)
    /// when it was not there; it stays the pair's until the next pair is added or removed.
    /// </summary>
    public int GetOrAdd(ulong key, out bool exists)
    {
        int slot = Find(key);
        if (_slots[slot].Used)
        {
            exists = true;
            return slot;
        }
        exists = false;
        if ((Count + 1) * 2 > _mask + 1)
        {
            Grow();
            slot = Find(key);
        }
        Count++;
        _slots[slot] = new Pair { Key = key, Used = true };
        _volumes[slot] = default;
        return slot;
    }

    /// <summary>Asks for the home slot of <paramref name="key"/> ahead of its lookup: the pairs of a step come in the volumes' order, scattered over the table.</summary>
    public void Prefetch(ulong key) => CachePrefetch.Field(ref _slots[Home(key)]);

    /// <summary>What a step reads and writes of the pair in <paramref name="slot"/> (<see cref="GetOrAdd"/>).</summary>
    public ref Pair At(int slot) => ref _slots[slot];

    /// <summary>The two volumes of the pair in <paramref name="slot"/>, the one with the lower id first.</summary>
    public ref Volumes VolumesAt(int slot) => ref _volumes[slot];

    /// <summary>Makes room for <paramref name="pairs"/> pairs at once, so the table need not grow until there are more.</summary>
    public void Reserve(int pairs)
    {
        while (pairs * 2 > _mask + 1)
            Grow();
    }

    public bool Remove(ulong key)
    {
        int slot = Find(key);
        if (!_slots[slot].Used)
            return false;
        RemoveSlot(slot);
        return true;
    }

    /// <summary>
    /// Removes every pair not seen at step <paramref name="stamp"/>, adding each to
    /// <paramref name="removed"/> in the table's own order.
    /// </summary>
    public void RemoveUnseen(int stamp, List<Removed> removed)
    {
        int first = removed.Count;
        var slots = _slots;
        for (int slot = 0; slot < slots.Length; slot++)
        {
            ref readonly var pair = ref slots[slot];
            if (pair.Used && pair.Stamp != stamp)
                removed.Add(new Removed(pair.Key, _volumes[slot].A, _volumes[slot].B, pair.Trigger));
        }
        // Taken out once found: a removal moves later pairs of its run back, past the walk.
        for (int k = first; k < removed.Count; k++)
            Remove(removed[k].Key);
    }

    private void RemoveSlot(int slot)
    {
        Count--;
        // Close the gap: later keys of the same run move back so every key stays reachable from its home slot.
        int hole = slot;
        for (int next = (slot + 1) & _mask; _slots[next].Used; next = (next + 1) & _mask)
        {
            int home = Home(_slots[next].Key);
            bool reachable = hole <= next ? home > hole && home <= next : home > hole || home <= next;
            if (reachable)
                continue;
            _slots[hole] = _slots[next];
            _volumes[hole] = _volumes[next];
            hole = next;
        }
        _slots[hole] = default;
        _volumes[hole] = default;
    }

    /// <summary>The slot that holds <paramref name="key"/>, or the empty slot where it would go.</summary>
    private int Find(ulong key)
    {
        int slot = Home(key);
        while (_slots[slot].Used && _slots[slot].Key != key)
            slot = (slot + 1) & _mask;
        return slot;
    }

    private int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

    private void Grow()
    {
        var (slots, volumes) = (_slots, _volumes);
        int size = (_mask + 1) * 2;
        _slots = new Pair[size];
        _volumes = new Volumes[size];
        _mask = size - 1;
        _shift--;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!slots[i].Used)
                continue;
            int slot = Find(slots[i].Key);
            _slots[slot] = slots[i];
            _volumes[slot] = volumes[i];
        }
    }

    /// <summary>A pair as a step reads it: its key, the last step that saw it touch, and whether it is a trigger's (<see cref="Used"/> is false in an empty slot).</summary>
    internal struct Pair
    {
        public ulong Key;
        public int Stamp;
        public bool Trigger;
        public bool Used;
    }

    internal struct Volumes
    {
        public Collider A, B;
    }

    /// <summary>A pair <see cref="RemoveUnseen"/> took out.</summary>
    internal readonly record struct Removed(ulong Key, Collider A, Collider B, bool Trigger);
}
