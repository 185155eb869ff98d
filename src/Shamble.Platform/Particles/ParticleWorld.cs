using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Particles;

/// <summary>
/// Simulates every particle emitter on the CPU once a frame, late in the frame. Each emitter
/// draws from its own random source, seeded from the world's in order of the emitters' first
/// use, so a seeded world replays its particles exactly. The emitters' particle pools are kept
/// when an emitter goes or has nothing left to show, and handed to the next that needs one of
/// that size, so effects that come and go (a splash of blood per bite, a burning minion who will
/// walk again) allocate nothing once the game has warmed up.
/// </summary>
public sealed class ParticleWorld(World world)
{
    /// <summary>
    /// Spare pools kept per size, at most: enough for a street of burning zombies (each burns
    /// with two emitters, and a wave of torches sets dozens alight at once), so the pools of one
    /// wave serve the next instead of going to the collector.
    /// </summary>
    private const int SparePoolsPerSize = 1024;

    internal readonly RenderRegistry<ParticleEmitter> EmittersList = new();

    // Per emitter, in the list's order: whether it may have work this frame. One with nothing
    // playing and no particles left is passed over, without reading it, until it is played,
    // emits or is switched on again; most of a horde's effects wait like that.
    private bool[] _busy = new bool[64];
    private readonly Dictionary<int, Stack<Particle[]>> _sparePools = [];
    private ulong _masterSeed;
    private bool _seeded;
    private ulong _emittersSeeded;

    public World World { get; } = world;

    /// <summary>Every emitter that exists; the renderer skips the inactive ones.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => EmittersList;

    /// <summary>Particles alive over all emitters.</summary>
    public int TotalParticles
    {
        get
        {
            int total = 0;
            for (int i = 0; i < EmittersList.Count; i++)
                total += EmittersList[i].ParticleCount;
            return total;
        }
    }

    /// <summary>A particle pool of exactly <paramref name="size"/>, spare or new; what it holds is stale.</summary>
    internal Particle[] RentPool(int size) =>
        _sparePools.TryGetValue(size, out var spare) && spare.Count > 0 ? spare.Pop() : new Particle[size];

    /// <summary>Keeps a pool its emitter no longer uses for the next that needs one of its size.</summary>
    internal void ReturnPool(Particle[] pool)
    {
        if (pool.Length == 0)
            return;
        if (!_sparePools.TryGetValue(pool.Length, out var spare))
            _sparePools.Add(pool.Length, spare = new Stack<Particle[]>());
        if (spare.Count < SparePoolsPerSize)
            spare.Push(pool);
    }

    /// <summary>
    /// Keeps <paramref name="pools"/> spare pools ready for emitters that hold up to
    /// <paramref name="particles"/> at once, so a level's busiest moments find them waiting.
    /// </summary>
    public void PreparePools(int particles, int pools)
    {
        int size = PoolSize(particles);
        if (!_sparePools.TryGetValue(size, out var spare))
            _sparePools.Add(size, spare = new Stack<Particle[]>());
        for (int i = 0; i < pools && spare.Count < SparePoolsPerSize; i++)
            spare.Push(new Particle[size]);
    }

    /// <summary>The size of pool an emitter grows to for <paramref name="needed"/> particles: from 16, doubling; the emitter caps it at its most particles.</summary>
    internal static int PoolSize(int needed)
    {
        int size = 16;
        while (size < needed)
            size *= 2;
        return size;
    }

    /// <summary>Seeds an emitter's own random source, at its first emission.</summary>
    internal void SeedEmitter(GameRandom random)
    {
        if (!_seeded)
        {
            // One draw from the world's source, however many emitters there are.
            _masterSeed = ((ulong)World.Random.NextUInt() << 32) | World.Random.NextUInt();
            _seeded = true;
        }
        random.Reseed(_masterSeed ^ (++_emittersSeeded * 0x9E3779B97F4A7C15UL));
    }

    internal void Add(ParticleEmitter emitter)
    {
        if (emitter.RegistryIndex >= 0)
            return;
        EmittersList.Add(emitter);
        if (_busy.Length < EmittersList.Count)
            Array.Resize(ref _busy, _busy.Length * 2);
        _busy[emitter.RegistryIndex] = true;
    }

    /// <summary>Room for <paramref name="emitters"/> more emitters, for copies made ahead that will join later.</summary>
    internal void MakeRoom(int emitters)
    {
        EmittersList.MakeRoom(emitters);
        if (_busy.Length < EmittersList.Count + emitters)
            Array.Resize(ref _busy, Math.Max(_busy.Length * 2, EmittersList.Count + emitters));
    }

    internal void Remove(ParticleEmitter emitter)
    {
        int index = emitter.RegistryIndex;
        if (index < 0 || index >= EmittersList.Count || EmittersList[index] != emitter)
            return;
        int last = EmittersList.Count - 1;
        EmittersList.Remove(emitter); // the last emitter moves into its place
        _busy[index] = _busy[last];
        _busy[last] = false;
    }

    /// <summary>The emitter has work again (it was played, emitted or switched on).</summary>
    internal void Wake(ParticleEmitter emitter)
    {
        if (emitter.RegistryIndex >= 0)
            _busy[emitter.RegistryIndex] = true;
    }

    internal void Advance(float dt)
    {
        for (int i = 0; i < EmittersList.Count; i++)
        {
            if (!_busy[i])
                continue;
            var emitter = EmittersList[i];
            if (emitter.IsActiveAndEnabled)
            {
                emitter.Advance(dt);
                _busy[i] = emitter.HasWork;
                if (!_busy[i])
                    emitter.GiveBackPool();
            }
            else
            {
                _busy[i] = false; // switching it on wakes it
            }
        }
    }
}
