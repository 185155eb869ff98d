namespace Shamble.Platform.Core;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and its
/// components. Destroying one makes it and its descendants absent at once: they leave the
/// hierarchy, <see cref="IsDestroyed"/> turns true and their behaviours stop. Code that destroys
/// children while walking them should walk from the last child down.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    // A bare array sized to what the object holds (most parts of a model hold one renderer).
    private Component[] _components = [];
    private int _componentCount;
    private string _tag = Untagged;
    private int _layer;

    /// <summary>Creates an object at the root of the world's current scene, or under <paramref name="parent"/>.</summary>
    public GameObject(World world, string name = "GameObject", Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Id = world.NextObjectId();
        world.Holding?.Objects.Add(this);
        if (parent != null)
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            Scene = world.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        ActiveInHierarchy = parent == null || parent.GameObject.ActiveInHierarchy;
    }

    public World World { get; }

    /// <summary>A number unique within the world, in order of creation (a unit used again counts as created anew).</summary>
    public long Id { get; internal set; }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (value == _tag)
                return;
            World.Tags.Move(this, _tag, value);
            _tag = value;
        }
    }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value == _layer)
                return;
            _layer = value;
            Transform.Volumes?.OnOwnerChanged();
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>A copy of the object's components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components.AsSpan(0, _componentCount).ToArray();

    internal int ComponentCount => _componentCount;

    internal Component ComponentAt(int index) => _components[index];

    public bool CompareTag(string tag) => _tag == tag;

    public override string ToString() => Name;

    /// <summary>Switches the object on or off; its descendants follow unless switched off themselves.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || ActiveSelf == value)
            return;
        ActiveSelf = value;
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        PropagateActive(value && parentActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        var component = new T();
        component.Attach(this);
        if (_componentCount == _components.Length)
            Array.Resize(ref _components, Math.Max(2, _componentCount * 2));
        _components[_componentCount++] = component;
        if (World.Holding is { } held)
            held.Components.Add(component);
        else if (Scene.IsLoading)
            Scene.Waiting!.Add(component);
        else
            Join(component);
        return component;
    }

    /// <summary>Lets a component of this object join the world's services, and a behaviour the frame.</summary>
    internal void Join(Component component)
    {
        component.Joined = true;
        component.OnAttached();
        if (component is Behaviour behaviour)
        {
            if (behaviour.Steps.Collisions)
            {
                CollisionListeners++;
                Transform.Volumes?.OnOwnerChanged();
            }
            World.Register(behaviour);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _componentCount; i++)
            if (_components[i] is T t)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _componentCount; i++)
            if (_components[i] is T t)
                results.Add(t);
    }

    /// <summary>The first component of the type on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Adds every component of the type on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>The first component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        int index = Array.IndexOf(_components, component, 0, _componentCount);
        if (index < 0)
            return;
        Array.Copy(_components, index + 1, _components, index, _componentCount - index - 1);
        _components[--_componentCount] = null!;
        if (component is Behaviour { Steps.Collisions: true })
        {
            CollisionListeners--;
            Transform.Volumes?.OnOwnerChanged();
        }
    }

    /// <summary>How many behaviours on this object hear collisions; the physics records solid contacts only where someone does.</summary>
    internal int CollisionListeners { get; private set; }

    /// <summary>The reused template this object is a copy of, or null.</summary>
    internal Template? ReusedFrom { get; set; }

    /// <summary>How many times this copy of a reused template has come back; a delayed end, and a <see cref="LifeRef"/>, is for one life.</summary>
    public int Life { get; internal set; }

    /// <summary>A switched-off copy kept for its template's next copy; absent to the game (<see cref="AliveExtensions.Alive(GameObject?)"/> is false).</summary>
    internal bool IsSpare
    {
        get => _isSpare;
        set
        {
            _isSpare = value;
            Transform.ObjectAbsent = value || IsDestroyed;
        }
    }

    private bool _isSpare;

    /// <summary>For a copy made ahead (<see cref="World.Prepare"/>) that has not come out yet: its parts, which take their numbers and join the world when it does.</summary>
    internal HeldParts? Held { get; set; }

    /// <summary>When this copy was last kept, in game time.</summary>
    internal double SpareSince { get; set; }

    /// <summary>Whether the object is listed among its scene's root objects.</summary>
    internal bool IsSceneRoot { get; set; }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene)
            return;
        Scene = scene;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.MoveToScene(scene);
    }

    internal void OnParentChanged()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        PropagateActive(ActiveSelf && parentActive);
    }

    private void PropagateActive(bool active)
    {
        if (ActiveInHierarchy == active)
            return;
        ActiveInHierarchy = active;
        // Components first, then children: a parent's behaviours hear of the change before its children's.
        for (int i = 0; i < _componentCount; i++)
            if (_components[i].Joined)
                _components[i].OnActiveInHierarchyChanged(active);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            child.PropagateActive(active && child.ActiveSelf);
        }
    }

    /// <summary>Marks this object and its descendants destroyed, then tells their components.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        Transform.DetachFromParentForDestroy();
        // One list for the world: a component told of its end may destroy more, whose objects
        // follow ours in the list and are gone from it again before ours are done.
        var doomed = World.Doomed;
        int first = doomed.Count;
        CollectAndMark(doomed);
        int end = doomed.Count;
        try
        {
            for (int d = first; d < end; d++)
            {
                var obj = doomed[d];
                bool wasActive = obj.ActiveInHierarchy;
                obj.ActiveInHierarchy = false;
                for (int i = obj._componentCount - 1; i >= 0; i--)
                    obj._components[i].DestroyWithObject(wasActive);
                World.Tags.Remove(obj, obj._tag);
            }
        }
        finally
        {
            doomed.RemoveRange(first, doomed.Count - first);
        }
    }

    private void CollectAndMark(List<GameObject> doomed)
    {
        IsDestroyed = true;
        Transform.ObjectAbsent = true;
        doomed.Add(this);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.CollectAndMark(doomed);
    }
}
