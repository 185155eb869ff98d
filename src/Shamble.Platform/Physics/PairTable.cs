namespace Shamble.Platform.Physics;

/// <summary>
/// The pairs of volumes that touch, keyed by the two volumes' ids: an open-addressed table with a
/// mixing hash over a dense list of the pairs themselves. Lookups cost about one probe however
/// many pairs there are, removal leaves no tombstones, and nothing is allocated once the table
/// has grown to the largest number of pairs seen.
/// </summary>
internal sealed class PairTable
{
    private ulong[] _keys = new ulong[256];
    private int[] _slots = new int[256]; // place in _pairs plus one; 0 is an empty slot
    private int _mask = 255;
    private int _shift = 64 - 8;
    private Pair[] _pairs = new Pair[128];

    public int Count { get; private set; }

    /// <summary>The pair at <paramref name="index"/> (0 to <see cref="Count"/> − 1); the order is the table's own.</summary>
    public ref Pair this[int index] => ref _pairs[index];

    public static ulong KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    /// <summary>The pair of <paramref name="key"/>, added blank (<paramref name="exists"/> false) when it was not there.</summary>
    public ref Pair GetOrAdd(ulong key, out bool exists)
    {
        int slot = Find(key);
        if (_slots[slot] != 0)
        {
            exists = true;
            return ref _pairs[_slots[slot] - 1];
        }
        exists = false;
        if ((Count + 1) * 2 > _mask + 1)
        {
            Grow();
            slot = Find(key);
        }
        if (Count == _pairs.Length)
            Array.Resize(ref _pairs, _pairs.Length * 2);
        _keys[slot] = key;
        _slots[slot] = ++Count;
        ref var pair = ref _pairs[Count - 1];
        pair = new Pair { Key = key };
        return ref pair;
    }

    /// <summary>Makes room for <paramref name="pairs"/> pairs at once, so the table need not grow until there are more.</summary>
    public void Reserve(int pairs)
    {
        while (pairs * 2 > _mask + 1)
            Grow();
        if (_pairs.Length < pairs)
            Array.Resize(ref _pairs, pairs);
    }

    public bool Remove(ulong key)
    {
        int slot = Find(key);
        if (_slots[slot] == 0)
            return false;
        RemoveSlot(slot);
        return true;
    }

    /// <summary>Removes the pair at <paramref name="index"/>; the last pair takes its place.</summary>
    public void RemoveAt(int index) => RemoveSlot(Find(_pairs[index].Key));

    public void Clear()
    {
        Array.Clear(_slots);
        Array.Clear(_pairs, 0, Count);
        Count = 0;
    }

    private void RemoveSlot(int slot)
    {
        int index = _slots[slot] - 1;
        int last = Count - 1;
        if (index != last)
        {
            _pairs[index] = _pairs[last];
            _slots[Find(_pairs[index].Key)] = index + 1;
        }
        _pairs[last] = default;
        Count = last;

        // Close the gap: later keys of the same run move back so every key stays reachable from its home slot.
        int hole = slot;
        for (int next = (slot + 1) & _mask; _slots[next] != 0; next = (next + 1) & _mask)
        {
            int home = Home(_keys[next]);
            bool reachable = hole <= next ? home > hole && home <= next : home > hole || home <= next;
            if (reachable)
                continue;
            _keys[hole] = _keys[next];
            _slots[hole] = _slots[next];
            hole = next;
        }
        _slots[hole] = 0;
    }

    /// <summary>The slot that holds <paramref name="key"/>, or the empty slot where it would go.</summary>
    private int Find(ulong key)
    {
        int slot = Home(key);
        while (_slots[slot] != 0 && _keys[slot] != key)
            slot = (slot + 1) & _mask;
        return slot;
    }

    private int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

    private void Grow()
    {
        int size = (_mask + 1) * 2;
        _keys = new ulong[size];
        _slots = new int[size];
        _mask = size - 1;
        _shift--;
        for (int i = 0; i < Count; i++)
        {
            int slot = Find(_pairs[i].Key);
            _keys[slot] = _pairs[i].Key;
            _slots[slot] = i + 1;
        }
    }

    internal struct Pair
    {
        public ulong Key;
        public Collider A, B;
        public bool Trigger;
        public int Stamp;
    }
}
