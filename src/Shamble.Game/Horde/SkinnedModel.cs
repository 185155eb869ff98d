using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Horde;

/// <summary>
/// The visible body of a squad zombie: the part renderers that carry its skin material, shown,
/// hidden and re-skinned together (a model built of parts has no single renderer).
/// </summary>
public sealed class SkinnedModel : Component
{
    public List<MeshRenderer> Parts = [];

    public bool Visible
    {
        get => Parts.Count > 0 && Parts[0].Enabled;
        set
        {
            for (int i = 0; i < Parts.Count; i++)
                Parts[i].Enabled = value;
        }
    }

    public Material? Material
    {
        get => Parts.Count > 0 ? Parts[0].Material : null;
        set
        {
            if (value == null)
                return;
            for (int i = 0; i < Parts.Count; i++)
                Parts[i].Material = value;
        }
    }
}
