using Shamble.Platform.Core;

namespace Shamble.Platform.UI;

/// <summary>
/// One opacity and two switches for an object and everything below it: <see cref="Alpha"/>
/// multiplies the opacity of all its widgets, <see cref="BlocksRaycasts"/> off lets presses pass
/// through them to what lies beneath (ultimately the world), <see cref="Interactable"/> off makes
/// their controls ignore presses while still catching them.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Whether the group's widgets receive touches.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;

    /// <summary>When true, groups above this one are not applied.</summary>
    public bool IgnoreParentGroups { get; set; }
}
