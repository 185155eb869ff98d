namespace Shamble.Platform.Core;

/// <summary>A loaded scene: its build index, its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>The build index, or -1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public bool IsUnloaded { get; internal set; }

    /// <summary>
    /// True while the scene is built in the background: its objects exist, but nothing of them
    /// runs, draws, collides or is found until the scene is activated.
    /// </summary>
    public bool IsLoading => Waiting != null;

    /// <summary>While loading: the components made for the scene so far, in order, waiting to join the world.</summary>
    internal List<Component>? Waiting { get; set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject obj)
    {
        _roots.Add(obj);
        obj.IsSceneRoot = true;
    }

    /// <summary>Takes a root out of the list; an object made straight under a parent was never in it, and costs no search.</summary>
    internal void RemoveRoot(GameObject obj)
    {
        if (!obj.IsSceneRoot)
            return;
        obj.IsSceneRoot = false;
        _roots.Remove(obj);
    }

    /// <summary>Moves a root to the end of the list, where one made now would be.</summary>
    internal void MoveRootLast(GameObject obj)
    {
        if (obj.IsSceneRoot && _roots.Remove(obj))
            _roots.Add(obj);
    }

    internal int RootIndexOf(GameObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(GameObject obj, int index)
    {
        if (!_roots.Remove(obj))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
