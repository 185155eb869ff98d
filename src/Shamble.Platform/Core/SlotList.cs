namespace Shamble.Platform.Core;

/// <summary>
/// A list of registered items that may change while it is being walked: removal empties the
/// slot (walkers skip empty slots) and <see cref="Compact"/> closes the gaps, keeping order.
/// Items remember their slot through the index callbacks, so adding and removing cost O(1).
/// Each slot also carries a few bits of the owner's choosing (<see cref="Marks"/>), kept beside
/// the items so a walker can pass over an item by its marks without reading the item itself.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private T?[] _items = new T?[16];
    private byte[] _marks = new byte[16];
    private int _holes;

    public int Count { get; private set; }

    public T? this[int index] => _items[index];

    /// <summary>Adds an item and returns its slot.</summary>
    public int Add(T item, byte marks = 0)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _marks, _items.Length);
        }
        _items[Count] = item;
        _marks[Count] = marks;
        return Count++;
    }

    /// <summary>The marks of a slot (none for an empty one).</summary>
    public byte Marks(int slot) => _marks[slot];

    /// <summary>Sets the marks of the slot if it still holds <paramref name="item"/>.</summary>
    public void SetMarks(int slot, T item, byte marks)
    {
        if (slot >= 0 && slot < Count && ReferenceEquals(_items[slot], item))
            _marks[slot] = marks;
    }

    /// <summary>Empties the slot if it still holds <paramref name="item"/>.</summary>
    public void RemoveAt(int slot, T item)
    {
        if (slot < 0 || slot >= Count || !ReferenceEquals(_items[slot], item))
            return;
        _items[slot] = null;
        _marks[slot] = 0;
        _holes++;
    }

    /// <summary>
    /// Closes the gaps left by removals once they are a good share of the list (each closing
    /// moves, and tells, every item after the first gap; walkers pass over gaps by their marks);
    /// <paramref name="moved"/> is told each item's new slot.
    /// </summary>
    public void Compact(Action<T, int> moved)
    {
        if (_holes == 0 || _holes * 8 < Count)
            return;
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            var item = _items[read];
            if (item == null)
                continue;
            if (write != read)
            {
                _items[write] = item;
                _marks[write] = _marks[read];
                moved(item, write);
            }
            write++;
        }
        Array.Clear(_items, write, Count - write);
        Array.Clear(_marks, write, Count - write);
        Count = write;
        _holes = 0;
    }
}
