using System.Collections;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// The townsfolk and defenders the session knows of, in the order they joined. It counts its own
/// changes in <see cref="Version"/>, so a reader that copied it (the horde's <see cref="UnitsNear"/>)
/// can tell without comparing entries that nothing was added, removed or replaced since.
/// </summary>
public sealed class UnitRegistry : IReadOnlyList<GameObject>
{
    private readonly List<GameObject> _units = [];

    /// <summary>Goes up with every addition, removal, replacement or clearing; stays while the entries stay.</summary>
    public int Version { get; private set; }

    public int Count => _units.Count;

    public GameObject this[int index]
    {
        get => _units[index];
        set
        {
            _units[index] = value;
            Version++;
        }
    }

    public void Add(GameObject unit)
    {
        _units.Add(unit);
        Version++;
    }

    public void AddRange(IEnumerable<GameObject> units)
    {
        _units.AddRange(units);
        Version++;
    }

    /// <summary>Removes the first entry of <paramref name="unit"/>; false when it was not there.</summary>
    public bool Remove(GameObject unit)
    {
        if (!_units.Remove(unit))
            return false;
        Version++;
        return true;
    }

    public void RemoveAt(int index)
    {
        _units.RemoveAt(index);
        Version++;
    }

    public void Clear()
    {
        _units.Clear();
        Version++;
    }

    /// <summary>Drops the entries whose objects are gone, keeping the order of the rest; nothing is allocated.</summary>
    public void RemoveGone()
    {
        for (int i = 0; i < _units.Count; i++)
        {
            if (!_units[i].Alive())
            {
                _units.RemoveAll(static unit => !unit.Alive());
                Version++;
                return;
            }
        }
    }

    public bool Contains(GameObject unit) => _units.Contains(unit);

    public List<GameObject>.Enumerator GetEnumerator() => _units.GetEnumerator();

    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
