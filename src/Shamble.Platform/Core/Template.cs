namespace Shamble.Platform.Core;

/// <summary>
/// A spawn template: a named factory that builds a fresh object tree (children, components and
/// their tuning values) under the root it is given. Templates are compared by reference.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    internal void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}
