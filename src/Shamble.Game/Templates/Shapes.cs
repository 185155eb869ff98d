using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Templates;

/// <summary>Builds the visible parts of props and buildings from unit primitive shapes.</summary>
public static class Shapes
{
    /// <summary>A child object drawing <paramref name="shape"/> scaled to <paramref name="size"/> metres at a local position.</summary>
    public static GameObject Part(GameObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Material material, bool castShadows = true)
    {
        var part = new GameObject(parent.World, name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
        renderer.CastShadows = castShadows;
        return part;
    }

    public static Material Flat(string name, byte r, byte g, byte b) => new(name, Color.FromBytes(r, g, b));

    /// <summary>One material per colour, named <paramref name="name"/> and its index.</summary>
    public static Material[] Materials(string name, Color[] colours)
    {
        var materials = new Material[colours.Length];
        for (int i = 0; i < colours.Length; i++)
            materials[i] = new Material(name + i, colours[i]);
        return materials;
    }
}
