using Shamble.Platform.Animation;
using Shamble.Platform.Core;

namespace Shamble.Platform.Rendering;

/// <summary>
/// Builds low-poly characters of boxes, cylinders and spheres under a root object and returns the
/// rig that poses them. The root is the object the Animator or AnimationPlayer sits on.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>Name of the child at a townsperson's hand where a torch is held.</summary>
    public const string TorchlightPointName = "TorchlightPoint";

    public static CharacterRig Build(GameObject root, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        var rig = root.AddComponent<CharacterRig>();
        return rig;
    }
}
