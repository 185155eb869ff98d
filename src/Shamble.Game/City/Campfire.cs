using Shamble.Platform.Audio;
using Shamble.Platform.Core;
using Shamble.Platform.Particles;
using Shamble.Platform.Rendering;

namespace Shamble.Game.City;

/// <summary>A campfire in a square. The day-night cycle lights and puts out its flames; the fire's glow and crackle follow them.</summary>
public sealed class Campfire : Behaviour
{
    public ParticleEmitter? Flames;
    public Light? Glow;
    public AudioSource? Crackle;

    /// <summary>The glow's brightness while burning; it flickers around this.</summary>
    public float GlowIntensity = 1.6f;

    public bool Burning => Flames.Alive() && Flames!.EmissionEnabled;

    public override void Update()
    {
        bool burning = Burning;
        if (Glow.Alive())
        {
            Glow!.Enabled = burning;
            float t = (float)Time.Time;
            Glow.Intensity = GlowIntensity * (0.85f + 0.1f * MathF.Sin(t * 13f) + 0.05f * MathF.Sin(t * 31f));
        }
        if (Crackle.Alive())
            Crackle!.Mute = !burning;
    }
}
