namespace Shamble.Platform.Core;

/// <summary>
/// A list of registered items that may change while it is being walked: removal empties the
/// slot (walkers skip empty slots) and <see cref="Compact"/> closes the gaps, keeping order.
/// Items remember their slot through the index callbacks, so adding and removing cost O(1).
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private T?[] _items = new T?[16];
    private int _holes;

    public int Count { get; private set; }

    public T? this[int index] => _items[index];

    /// <summary>Adds an item and returns its slot.</summary>
    public int Add(T item)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = item;
        return Count++;
    }

    /// <summary>Empties the slot if it still holds <paramref name="item"/>.</summary>
    public void RemoveAt(int slot, T item)
    {
        if (slot < 0 || slot >= Count || !ReferenceEquals(_items[slot], item))
            return;
        _items[slot] = null;
        _holes++;
    }

    /// <summary>Closes the gaps left by removals; <paramref name="moved"/> is told each item's new slot.</summary>
    public void Compact(Action<T, int> moved)
    {
        if (_holes == 0)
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
                moved(item, write);
            }
            write++;
        }
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }
}
