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

    internal void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}
