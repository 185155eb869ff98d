namespace Shamble.Platform.Rendering;

/// <summary>A highlight drawn around every renderer of its object and the object's descendants.</summary>
public sealed class Outline : RegisteredComponent
{
    public Color Color { get; set; } = Color.Yellow;

    /// <summary>Width of the outline in pixels.</summary>
    public float Width { get; set; } = 4f;

    protected internal override void OnAttached() => World.Rendering.OutlinesList.Add(this);

    protected internal override void OnDetached() => World.Rendering.OutlinesList.Remove(this);
}
