using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Particles;

/// <summary>A CPU particle emitter in world space.</summary>
public sealed class ParticleEmitter : RegisteredComponent
{
    public float RateOverTime { get; set; } = 10f;
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 0.2f;
    public float Spread { get; set; } = 25f;
    public Gradient ColorOverLife { get; set; } = new((0f, Color.White), (1f, Color.White));
    public float SizeOverLifeEnd { get; set; } = 1f;
    public float GravityModifier { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public bool IsPlaying => false;
    public bool EmissionEnabled { get; set; } = true;
    public int ParticleCount => 0;
    public ReadOnlySpan<Particle> Particles => [];

    public void Play()
    {
    }

    public void Stop()
    {
    }

    public void Emit(int count)
    {
    }

    public void AddBurst(float time, int count)
    {
    }
}
