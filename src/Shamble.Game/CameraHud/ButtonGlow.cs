using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using Shamble.Platform.Particles;

namespace Shamble.Game.CameraHud;

/// <summary>
/// Makes a button's glow visible on the HUD: the image on this object pulses while the particle
/// emitter beside it has its emission on, and is clear while it is off. The emitter itself
/// emits nothing into the world; it only carries the switch the game turns. While the button it
/// glows behind is hidden (the pause button under the pause window or a tutorial's dialog), the
/// glow is clear too.
/// </summary>
public sealed class ButtonGlow : Behaviour
{
    public ParticleEmitter? emitter;

    public Image? image;

    public Color color = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>The button this glows behind, or null for a glow of its own.</summary>
    public GameObject? button;

    public override void Update()
    {
        if (!image.Alive())
            return;
        bool on = emitter.Alive() && emitter!.EmissionEnabled && (button == null || button.ActiveInHierarchy);
        float alpha = on ? 0.45f + 0.35f * MathF.Sin((float)World.Clock.UnscaledTime * 5f) : 0f;
        image!.Color = color.WithAlpha(alpha);
    }
}
