using System.Numerics;
using Shamble.Platform.Maths;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Particles;

/// <summary>
/// A CPU particle emitter. Particles live in world space: once out, they no longer follow the
/// emitter. While playing it emits <see cref="RateOverTime"/> particles a second and its bursts
/// at their times in each cycle of <see cref="Duration"/> seconds (repeating when
/// <see cref="Loop"/>), unless emission is switched off. <see cref="IsPlaying"/> turns false at
/// <see cref="Stop()"/>; after a single cycle ends it stays true until the last particle dies.
/// Particles live in a pool that grows up to <see cref="MaxParticles"/>; particles beyond it are
/// not made.
/// </summary>
public sealed class ParticleEmitter : RegisteredComponent
{
    /// <summary>The shortest life a particle is given, in seconds.</summary>
    private const float MinLifetime = 1e-3f;

    /// <summary>The shortest emission cycle, in seconds.</summary>
    private const float MinDuration = 1e-3f;

    private readonly List<(float Time, int Count)> _bursts = [];
    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 500;
    // Made with the emitter, seeded at its first emission (see ParticleWorld.SeedEmitter): a
    // minion's flames first lit in the thick of a fight make no garbage then.
    private readonly GameRandom _random = new(0);
    private bool _seeded;

    private bool _playing;
    private bool _emitting;
    private bool _awakeDone;
    private bool _fromInclusive;
    private float _time;
    private float _rateCarry;

    public float RateOverTime { get; set; } = 10f;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    /// <summary>Starts playing on the first frame it is active (again each time it is switched back on).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime { get; set; } = 1f;

    /// <summary>Each particle's lifetime, speed and size vary by up to this fraction either way.</summary>
    public float StartVariation { get; set; }

    public float StartSpeed { get; set; } = 5f;

    public float StartSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Axis of the cone the particles fly out in, in the emitter's own axes (forward by default).</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitZ;

    /// <summary>Half-angle in degrees of the cone the particles fly out in, around <see cref="Direction"/>.</summary>
    public float Spread { get; set; } = 25f;

    /// <summary>Tint over each particle's life (0 at birth, 1 at death), times <see cref="StartColor"/>.</summary>
    public Gradient ColorOverLife { get; set; } = PlainWhite;

    // A gradient never changes, so every emitter left untinted shares this one.
    private static readonly Gradient PlainWhite = new((0f, Color.White), (1f, Color.White));

    /// <summary>Size at death as a fraction of the start size; the size blends there over the life.</summary>
    public float SizeOverLifeEnd { get; set; } = 1f;

    /// <summary>How much of the physics gravity pulls the particles (negative rises, like smoke).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere or the cone's base, in metres.</summary>
    public float Radius { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_particles.Length > _maxParticles)
            {
                Array.Resize(ref _particles, _maxParticles);
                _count = Math.Min(_count, _maxParticles);
            }
        }
    }

    public bool IsPlaying => _playing;

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Emission on and off: off, the rate and the bursts make nothing (<see cref="Emit"/> still does).</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    public int ParticleCount => _count;

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts emitting from the start of a cycle; an emitter already emitting goes on.</summary>
    public void Play()
    {
        _awakeDone = true;
        World.Particles.Wake(this);
        if (_playing && _emitting)
            return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        _fromInclusive = true;
    }

    /// <summary>Stops emitting; the particles out live their lives.</summary>
    public void Stop() => Stop(clear: false);

    public void Stop(bool clear)
    {
        _awakeDone = true;
        _emitting = false;
        _playing = false;
        if (clear)
            _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0)
            return;
        World.Particles.Wake(this);
        EnsurePool(_count + count);
        var random = _random;
        if (!_seeded)
        {
            World.Particles.SeedEmitter(random);
            _seeded = true;
        }
        var origin = Transform.Position;
        var rotation = Transform.Rotation * GameMath.LookRotation(Direction);
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * GameMath.Deg2Rad);
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            var offset = Vector3.Zero;
            Vector3 direction;
            switch (Shape)
            {
                case ParticleShape.Sphere:
                    offset = random.InsideUnitSphere() * Radius;
                    direction = random.OnUnitSphere();
                    break;
                case ParticleShape.Cone:
                    var disc = random.InsideUnitCircle() * Radius;
                    offset = Vector3.Transform(new Vector3(disc.X, disc.Y, 0f), rotation);
                    direction = Vector3.Transform(InCone(random, cosSpread), rotation);
                    break;
                default:
                    direction = Vector3.Transform(InCone(random, cosSpread), rotation);
                    break;
            }
            float lifetime = Vary(random, StartLifetime);
            float speed = Vary(random, StartSpeed);
            float size = Vary(random, StartSize);
            _particles[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = direction * speed,
                Age = 0f,
                Lifetime = lifetime > MinLifetime ? lifetime : MinLifetime, // also when NaN, so every particle dies
                StartSize = size,
                Size = size,
                StartColor = StartColor,
                Color = StartColor * ColorOverLife.Evaluate(0f),
            };
        }
    }

    /// <summary>Adds a burst of <paramref name="count"/> particles at <paramref name="time"/> seconds into each cycle.</summary>
    public void AddBurst(float time, int count)
    {
        int i = _bursts.Count;
        while (i > 0 && _bursts[i - 1].Time > time)
            i--;
        _bursts.Insert(i, (time, count));
    }

    public void ClearBursts() => _bursts.Clear();

    /// <summary>False once nothing plays and no particle is left: advancing it would change nothing until it is played, emits or is switched on.</summary>
    internal bool HasWork => !_awakeDone || _playing || _emitting || _count > 0;

    internal void Advance(float dt)
    {
        if (!_awakeDone)
        {
            _awakeDone = true;
            if (PlayOnAwake)
                Play();
        }
        Simulate(dt);
        if (_emitting)
            AdvanceEmission(dt);
        else if (_count == 0)
            _playing = false;
    }

    private void Simulate(float dt)
    {
        var pull = World.Physics.Gravity * (GravityModifier * dt);
        float keep = Math.Max(0f, 1f - Drag * dt);
        float endSize = SizeOverLifeEnd;
        var gradient = ColorOverLife;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + pull) * keep;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (endSize - 1f) * life);
            p.Color = p.StartColor * gradient.Evaluate(life);
        }
    }

    private void AdvanceEmission(float dt)
    {
        float cycle = Duration > MinDuration ? Duration : MinDuration; // also when NaN, so a single cycle ends
        float start = _time;
        float end = start + dt;
        bool inclusive = _fromInclusive;
        _fromInclusive = false;
        bool ends = !Loop && end >= cycle;
        float emitting = ends ? Math.Max(0f, cycle - start) : dt;

        if (EmissionEnabled && RateOverTime > 0f)
        {
            _rateCarry += RateOverTime * emitting;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n);
        }

        if (Loop)
        {
            int wraps = 0;
            while (end >= cycle && wraps++ < 8)
            {
                Bursts(start, cycle, inclusive, upToEnd: false);
                end -= cycle;
                start = 0f;
                inclusive = true;
            }
            if (end >= cycle)
                end %= cycle;
            Bursts(start, end, inclusive, upToEnd: false);
            _time = end;
            return;
        }
        Bursts(start, Math.Min(end, cycle), inclusive, upToEnd: ends);
        _time = Math.Min(end, cycle);
        if (ends)
            _emitting = false;
    }

    /// <summary>Emits the bursts whose time is in (from, to], or [from, to] when inclusive; with <paramref name="upToEnd"/> also those past the cycle's end.</summary>
    private void Bursts(float from, float to, bool inclusive, bool upToEnd)
    {
        if (!EmissionEnabled)
            return;
        for (int i = 0; i < _bursts.Count; i++)
        {
            float t = _bursts[i].Time;
            if (t > to && !upToEnd)
                break;
            if (t < from || (t == from && !inclusive))
                continue;
            Emit(_bursts[i].Count);
        }
    }

    private float Vary(GameRandom random, float value) =>
        StartVariation > 0f ? value * (1f + random.Range(-StartVariation, StartVariation)) : value;

    /// <summary>A direction within the cone around +Z whose half-angle has cosine <paramref name="cosSpread"/>, uniform over the cap.</summary>
    private static Vector3 InCone(GameRandom random, float cosSpread)
    {
        float cos = 1f - random.Value() * (1f - cosSpread);
        float sin = MathF.Sqrt(Math.Max(0f, 1f - cos * cos));
        float angle = random.Range(0f, MathF.PI * 2f);
        return new Vector3(sin * MathF.Cos(angle), sin * MathF.Sin(angle), cos);
    }

    /// <summary>Grows the pool towards <paramref name="needed"/> (doubling, at most <see cref="MaxParticles"/>); a steady effect stops growing after its first cycle.</summary>
    private void EnsurePool(int needed)
    {
        if (needed <= _particles.Length || _particles.Length >= _maxParticles)
            return;
        var pool = World.Particles.RentPool(Math.Min(ParticleWorld.PoolSize(needed), _maxParticles));
        Array.Copy(_particles, pool, _count);
        World.Particles.ReturnPool(_particles);
        _particles = pool;
    }

    protected internal override void OnActiveInHierarchyChanged(bool active) => SwitchedOnOrOff(active && Enabled);

    protected internal override void OnEnabledChanged() => SwitchedOnOrOff(IsActiveAndEnabled);

    private void SwitchedOnOrOff(bool on)
    {
        if (on)
        {
            _awakeDone = false;
            World.Particles.Wake(this);
            return;
        }
        // Switched off: the effect vanishes and plays again from the start when switched back on.
        _count = 0;
        _playing = false;
        _emitting = false;
        GiveBackPool();
    }

    /// <summary>
    /// Hands the pool, empty now, to the next emitter that needs one: a kept unit or effect
    /// outlives its flames, and an emitter with nothing left needs no room until it emits again.
    /// </summary>
    internal void GiveBackPool()
    {
        if (_count > 0 || _particles.Length == 0)
            return;
        World.Particles.ReturnPool(_particles);
        _particles = [];
    }

    /// <summary>For a unit used again (<see cref="World.Rewind"/>): listed again after every other emitter, and seeded afresh at its next emission, as a new one would be.</summary>
    internal void Rewind()
    {
        _seeded = false;
        World.Particles.Add(this);
    }

    protected internal override void OnAttached() => World.Particles.Add(this);

    protected internal override void OnDetached()
    {
        World.Particles.Remove(this);
        World.Particles.ReturnPool(_particles);
        _particles = [];
        _count = 0;
    }
}
