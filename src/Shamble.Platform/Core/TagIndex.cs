/*
 * Keeps a list per tag in the order objects took it, and filters by active, destroyed and loading
 * state only when searched.
 */
namespace Shamble.Platform.Core;

/// <summary>Objects by tag, so "find the one tagged Player" does not walk the scene. A scene still loading is not searched.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public void Move(GameObject obj, string from, string to)
    {
        // Equal tags are allowed: the object leaves its place, if listed, and goes last, which is
        // how World lists a copy made ahead when it comes out.
        if (from != GameObject.Untagged)
            Remove(obj, from);
        if (to == GameObject.Untagged)
            return;
        if (!_byTag.TryGetValue(to, out var list))
            _byTag[to] = list = [];
        list.Add(obj);
    }

    public void Remove(GameObject obj, string tag)
    {
        // An emptied list stays for the tag's next object.
        if (_byTag.TryGetValue(tag, out var list))
            list.Remove(obj);
    }

    public GameObject? FindFirst(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
            return null;
        foreach (var obj in list)
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && !obj.Scene.IsLoading)
                return obj;
        return null;
    }

    /// <summary>
    /// Appends matches in list order and keeps what results already holds.
    /// </summary>
    public void FindAll(string tag, List<GameObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list))
            return;
        foreach (var obj in list)
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && !obj.Scene.IsLoading)
                results.Add(obj);
    }
}
