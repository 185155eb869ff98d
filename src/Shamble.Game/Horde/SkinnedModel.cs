using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Horde;

/// <summary>
/// The visible body of a squad member built of parts: all its part renderers, shown and hidden
/// together, and the clothes among them, which carry the member's chosen skin material.
/// </summary>
public sealed class SkinnedModel : Component
{
    public List<MeshRenderer> Parts = [];
    public List<MeshRenderer> Clothes = [];

    // Each part's material as built, for a body that is used again.
    private Material[] _built = [];

    public bool Visible
    {
        get => Parts.Count > 0 && Parts[0].Enabled;
        set
        {
            for (int i = 0; i < Parts.Count; i++)
                Parts[i].Enabled = value;
        }
    }

    /// <summary>The clothes' material.</summary>
    public Material? Material
    {
        get => Clothes.Count > 0 ? Clothes[0].Material : null;
        set
        {
            if (value == null)
                return;
            for (int i = 0; i < Clothes.Count; i++)
                Clothes[i].Material = value;
        }
    }

    /// <summary>Gives every part one material (a charred body).</summary>
    public void SetWhole(Material? material)
    {
        if (material == null)
            return;
        for (int i = 0; i < Parts.Count; i++)
            Parts[i].Material = material;
    }

    /// <summary>Every part shown again in the material it was built with.</summary>
    public void Restore()
    {
        for (int i = 0; i < Parts.Count && i < _built.Length; i++)
        {
            Parts[i].Material = _built[i];
            Parts[i].Enabled = true;
        }
    }

    /// <summary>Collects the renderers under <paramref name="modelRoot"/>; parts named in <paramref name="clothes"/> are the clothes.</summary>
    public void Collect(GameObject modelRoot, params string[] clothes)
    {
        Parts.Clear();
        Clothes.Clear();
        Parts.Capacity = CountRenderers(modelRoot.Transform);
        modelRoot.GetComponentsInChildren(Parts, includeInactive: true);
        int clothed = 0;
        foreach (var part in Parts)
            if (Array.IndexOf(clothes, part.GameObject.Name) >= 0)
                clothed++;
        Clothes.Capacity = clothed;
        foreach (var part in Parts)
            if (Array.IndexOf(clothes, part.GameObject.Name) >= 0)
                Clothes.Add(part);
        _built = new Material[Parts.Count];
        for (int i = 0; i < Parts.Count; i++)
            _built[i] = Parts[i].Material;
    }

    private static int CountRenderers(Transform t)
    {
        int count = t.GameObject.GetComponent<MeshRenderer>() != null ? 1 : 0;
        for (int i = 0; i < t.ChildCount; i++)
            count += CountRenderers(t.GetChild(i));
        return count;
    }
}
