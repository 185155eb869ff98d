using Shamble.Platform.Core;

namespace Shamble.Platform.Rendering;

/// <summary>
/// Draws a primitive shape (or a custom mesh when one is set) with a material, at the object's
/// transform. Listed in <see cref="RenderWorld.Renderers"/> while it exists; the renderer skips
/// it while it is switched off or its object is inactive.
/// </summary>
public sealed class MeshRenderer : RegisteredComponent
{
    private Material? _material;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>A custom low-poly mesh drawn instead of <see cref="Shape"/>.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material drawn with; a renderer given none has a white one of its own.</summary>
    public Material Material
    {
        get => _material ??= new Material();
        set => _material = value;
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>Whether the renderer draws it this frame.</summary>
    public bool Visible => IsActiveAndEnabled;

    protected internal override void OnAttached() => World.Rendering.RenderersList.Add(this);

    protected internal override void OnDetached() => World.Rendering.RenderersList.Remove(this);
}
