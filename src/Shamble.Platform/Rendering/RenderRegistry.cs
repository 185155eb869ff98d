using Shamble.Platform.Core;

namespace Shamble.Platform.Rendering;

/// <summary>
/// A list of live components for the renderer to walk. Adding and removing cost O(1): a removed
/// entry's place is taken by the last one, so the order is not the order of creation.
/// </summary>
public sealed class RenderRegistry<T> : IReadOnlyList<T> where T : RegisteredComponent
{
    private readonly List<T> _items = [];

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (item.RegistryIndex >= 0)
            return;
        item.RegistryIndex = _items.Count;
        _items.Add(item);
    }

    /// <summary>Room for <paramref name="more"/> items besides those listed now.</summary>
    internal void MakeRoom(int more) => _items.EnsureCapacity(_items.Count + more);

    internal void Remove(T item)
    {
        int index = item.RegistryIndex;
        if (index < 0 || index >= _items.Count || !ReferenceEquals(_items[index], item))
            return;
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[index] = moved;
        moved.RegistryIndex = index;
        _items.RemoveAt(last);
        item.RegistryIndex = -1;
    }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();
}

/// <summary>An engine component that sits in one <see cref="RenderRegistry{T}"/> while it exists.</summary>
public abstract class RegisteredComponent : Component
{
    internal int RegistryIndex { get; set; } = -1;
}
