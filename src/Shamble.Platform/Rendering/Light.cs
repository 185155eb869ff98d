namespace Shamble.Platform.Rendering;

/// <summary>A light; a directional one shines along its object's forward.</summary>
public sealed class Light : RegisteredComponent
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public LightKind Kind { get; set; } = LightKind.Directional;

    /// <summary>Distance at which a point light has faded out, in metres.</summary>
    public float Range { get; set; } = 10f;

    protected internal override void OnAttached() => World.Rendering.LightsList.Add(this);

    protected internal override void OnDetached() => World.Rendering.LightsList.Remove(this);
}
