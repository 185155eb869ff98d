using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using Shamble.Platform.Particles;

namespace Shamble.Game.CameraHud;

/// <summary>
/// Makes a button's glow visible on the HUD: the image on this object pulses while the particle
/// emitter beside it has its emission on, and is clear while it is off. The emitter itself
/// emits nothing into the world; it only carries the switch the game turns.
/// </summary>
public sealed class ButtonGlow : Behaviour
{
    public ParticleEmitter? emitter;

    public Image? image;

    public Color color = new(1f, 0.85f, 0.2f, 1f);

    public override void Update()
    {
        if (!image.Alive())
            return;
        bool on = emitter.Alive() && emitter!.EmissionEnabled;
        float alpha = on ? 0.45f + 0.35f * MathF.Sin((float)World.Clock.UnscaledTime * 5f) : 0f;
        image!.Color = color.WithAlpha(alpha);
    }
}
