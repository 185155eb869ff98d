using System.Numerics;
using Shamble.Platform.Maths;

namespace Shamble.Platform.Core;

/// <summary>
/// A part attached to a <see cref="GameObject"/>. Engine components (volumes, renderers, widgets)
/// derive from this; game logic derives from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private Transform? _transform; // the object's, kept here too: game code reads it all the time
    private bool _enabled = true;

    public GameObject GameObject => _gameObject ?? throw NotAttached();

    public Transform Transform => _transform ?? throw NotAttached();

    /// <summary>The object's transform, or null before the component is attached; never throws.</summary>
    internal Transform? TransformOrNull => _transform;

    private static InvalidOperationException NotAttached() => new("The component is not attached to an object.");

    public World World => GameObject.World;

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// True once the component has joined the world's services (its <see cref="OnAttached"/> ran).
    /// A component made for a scene that is still being built in the background joins when that
    /// scene is activated; until then it hears nothing.
    /// </summary>
    internal bool Joined { get; set; }

    /// <summary>Switch of this component alone; the object's active flag switches all of them.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!IsDestroyed && _gameObject != null && Joined)
                OnEnabledChanged();
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && _gameObject is { ActiveInHierarchy: true };

    public string Name => GameObject.Name;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Shortcuts to the world's services, as game code reads them.
    protected Clock Time => World.Clock;

    protected GameRandom Random => World.Random;

    protected GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    protected GameObject Instantiate(Template template, Transform? parent = null) =>
        World.Instantiate(template, parent);

    protected void Destroy(GameObject? target, float delay = 0f) => World.Destroy(target, delay);

    protected void Destroy(Component? target) => World.Destroy(target);

    internal void Attach(GameObject gameObject)
    {
        _gameObject = gameObject;
        _transform = gameObject.Transform;
    }

    /// <summary>Called once right after the component joins its object; engine components register here.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Called once when the component or its object is destroyed; engine components unregister here.</summary>
    protected internal virtual void OnDetached()
    {
    }

    /// <summary>Called when <see cref="Enabled"/> changes on a live component.</summary>
    protected internal virtual void OnEnabledChanged()
    {
    }

    /// <summary>Called when the object's active-in-hierarchy state changes.</summary>
    protected internal virtual void OnActiveInHierarchyChanged(bool active)
    {
    }

    /// <summary>Called by <see cref="Behaviour"/> and the world when the component is destroyed.</summary>
    internal virtual void DestroyWithObject(bool wasActive)
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        if (Joined)
            OnDetached();
    }

    internal void DestroyAlone()
    {
        if (IsDestroyed)
            return;
        bool wasActive = GameObject.ActiveInHierarchy;
        DestroyWithObject(wasActive);
        GameObject.RemoveComponent(this);
    }

    internal void MarkDestroyed() => IsDestroyed = true;
}

public static class AliveExtensions
{
    /// <summary>False for a missing or destroyed object, or a kept copy waiting to be used again: the game's "if it still exists".</summary>
    public static bool Alive(this GameObject? obj) => obj is { IsDestroyed: false, IsSpare: false };

    /// <summary>False for a missing or destroyed component, or one whose object is gone or kept for later.</summary>
    public static bool Alive(this Component? component) => component is { IsDestroyed: false } && !component.GameObject.IsSpare;

    /// <summary>False for a missing transform or one whose object is destroyed or kept for later.</summary>
    public static bool Alive(this Transform? transform) => transform is { ObjectAbsent: false };
}
