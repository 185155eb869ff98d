namespace Shamble.Platform.Core;

/// <summary>
/// A spawn template: a named factory that builds a fresh object tree (children, components and
/// their tuning values) under the root it is given. Templates are compared by reference.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>
    /// Whether copies are kept for reuse: a copy that is finished with (its <see cref="Lifetime"/>
    /// is up, or it went to <see cref="World.Release"/>) is switched off and kept, and the next
    /// copy asked for at the root of the scene switches it back on at its new place instead of
    /// building another. Only for short-lived things nobody keeps a reference to (effects,
    /// sounds) whose every part starts again when switched on.
    /// </summary>
    public bool Reused { get; init; }

    /// <summary>Seconds a copy of a reused template lasts before it is released; 0 leaves the release to the copy itself.</summary>
    public float Lifetime { get; init; }

    /// <summary>
    /// For a reused unit (a template with game state): seconds a finished copy rests before it
    /// comes back, long enough that anything still looking at its last life has seen it gone and
    /// the physics has reported it gone. Effects come back at once.
    /// </summary>
    public float Rest { get; init; }

    /// <summary>
    /// For a reused unit: asked when a copy is finished with, before it is switched off; false
    /// when this copy cannot be used again (it lost a part), and it is destroyed instead.
    /// </summary>
    public Func<GameObject, bool>? Keep { get; init; }

    /// <summary>
    /// For a reused unit: sets a kept copy's own state back to what the build gave it, while it
    /// is still switched off and after the engine has rewound its parts (<see cref="World.Rewind"/>).
    /// Its behaviours then wake and start again as in a new copy.
    /// </summary>
    public Action<GameObject>? Renew { get; init; }

    internal void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}
