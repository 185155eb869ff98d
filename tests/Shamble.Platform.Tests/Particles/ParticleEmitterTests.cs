/*
 * Checks when particle emitters make, keep and drop particles, first on bare emitters and then on
 * the ready-made effects. A test sets up an emitter in a headless host, advances it with Step and
 * then reads ParticleCount, IsPlaying or IsAlive; one step is 0.02 seconds, so a rate of 50 gives
 * about one particle a step. Seeds make the random spread repeatable. Several tests also cover
 * what emitters of one world share, such as the pools that hold their particles, where a change to
 * one emitter must not disturb another.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Shamble.Platform.Core;
using Shamble.Platform.Particles;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Tests.Particles;

public sealed class ParticleEmitterTests
{
    /// <summary>
    /// An emitter with variation and spread, so that its particles depend on the seed. The caller
    /// can still change its settings before they take effect, as nothing has been stepped yet.
    /// </summary>
    private static (Hosting.HeadlessHost Host, ParticleEmitter Emitter) Campfire(ulong seed = 7)
    {
        var host = TestWorlds.Host(seed);
        var emitter = new GameObject(host.World, "Fire").AddComponent<ParticleEmitter>();
        emitter.RateOverTime = 50f;
        emitter.StartLifetime = 0.5f;
        emitter.StartVariation = 0.3f;
        emitter.Spread = 40f;
        emitter.GravityModifier = -0.2f;
        return (host, emitter);
    }

    /// <summary>
    /// Copies the positions out, because Particles is a span over the emitter's own storage, which
    /// later steps write to.
    /// </summary>
    private static Vector3[] Positions(ParticleEmitter emitter)
    {
        var span = emitter.Particles;
        var positions = new Vector3[span.Length];
        for (int i = 0; i < span.Length; i++)
            positions[i] = span[i].Position;
        return positions;
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        var (hostA, a) = Campfire(seed: 7);
        var (hostB, b) = Campfire(seed: 7);
        var (hostC, c) = Campfire(seed: 8);
        hostA.Step(40);
        hostB.Step(40);
        hostC.Step(40);
        Assert.NotEmpty(Positions(a));
        Assert.Equal(Positions(a), Positions(b));
        Assert.NotEqual(Positions(a), Positions(c));
    }

    [Fact]
    public void Emission_off_makes_no_new_particles_and_the_old_ones_die_out()
    {
        var (host, emitter) = Campfire();
        host.Step(20);
        // 0.4 seconds at 50 a second makes about 20; the wide range leaves room for varied
        // lifetimes.
        Assert.InRange(emitter.ParticleCount, 10, 40);

        emitter.EmissionEnabled = false;
        host.Step(40); // past the longest life
        Assert.Equal(0, emitter.ParticleCount);
        // Switching emission off is not Stop: the emitter still plays with no particles left, so
        // turning it on again needs no Play.
        Assert.True(emitter.IsPlaying);

        emitter.EmissionEnabled = true;
        host.Step(5);
        Assert.True(emitter.ParticleCount > 0);
    }

    [Fact]
    public void A_lifetime_that_is_not_a_number_still_lets_the_particles_die()
    {
        var (host, emitter) = Campfire();
        // Comparisons with NaN are false, so a particle whose end is found by comparing its age
        // with its lifetime could live for good.
        emitter.StartLifetime = float.NaN;
        host.Step(20);
        emitter.Stop();
        host.Step();
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void A_single_burst_whose_duration_is_not_a_number_still_ends()
    {
        var host = TestWorlds.Host();
        var blood = ParticleEffects.AddBlood(new GameObject(host.World, "Blood"));
        // A cycle whose end is found by comparing the time with NaN would not finish either; the
        // effect must be over within 2 seconds.
        blood.Duration = float.NaN;
        host.Step(100);
        Assert.False(blood.IsAlive);
    }

    [Fact]
    public void Rate_emits_its_count_per_second()
    {
        var (host, emitter) = Campfire();
        emitter.StartLifetime = 10f;
        emitter.StartVariation = 0f;
        host.Step(50);
        // One second at 50 a second, with lives of 10 seconds so that none is lost; 49 allows for
        // rounding at the last particle.
        Assert.InRange(emitter.ParticleCount, 49, 50);
    }

    [Fact]
    public void Single_cycle_bursts_once_and_stops_playing_when_its_particles_die()
    {
        var host = TestWorlds.Host();
        var emitter = new GameObject(host.World, "Blood").AddComponent<ParticleEmitter>();
        emitter.Loop = false;
        emitter.Duration = 0.2f;
        emitter.RateOverTime = 0f;
        emitter.StartLifetime = 0.5f;
        emitter.AddBurst(0f, 12);
        emitter.AddBurst(0.1f, 3);

        host.Step();
        Assert.Equal(12, emitter.ParticleCount);
        host.Step(10);
        Assert.Equal(15, emitter.ParticleCount);
        // After 11 steps, 0.22 seconds, the cycle of 0.2 is over, yet the emitter counts as
        // playing while its particles live.
        Assert.True(emitter.IsPlaying);
        host.Step(30);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle()
    {
        var host = TestWorlds.Host();
        var emitter = new GameObject(host.World, "Sparks").AddComponent<ParticleEmitter>();
        emitter.Duration = 0.5f;
        emitter.RateOverTime = 0f;
        emitter.StartLifetime = 10f;
        emitter.AddBurst(0.25f, 4);
        host.Step(76); // 1.52 s: cycles at 0.25, 0.75, 1.25
        Assert.Equal(12, emitter.ParticleCount);
    }

    [Fact]
    public void Play_on_awake_off_waits_for_play_and_stop_ends_emission()
    {
        var (host, emitter) = Campfire();
        // Set after the component was added but before the first step, and it must still be
        // obeyed.
        emitter.PlayOnAwake = false;
        host.Step(10);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, emitter.ParticleCount);

        emitter.Play();
        host.Step(10);
        Assert.True(emitter.IsPlaying);
        int count = emitter.ParticleCount;
        emitter.Stop();
        Assert.False(emitter.IsPlaying);
        host.Step();
        Assert.True(emitter.ParticleCount <= count);
        // Stop ends playing at once, but particles already in the air live on, and IsAlive stays
        // true for them.
        Assert.True(emitter.IsAlive);
    }

    [Fact]
    public void Particles_stay_in_the_world_when_the_emitter_moves_and_fade_by_their_gradient()
    {
        var host = TestWorlds.Host();
        var emitter = new GameObject(host.World, "Smoke").AddComponent<ParticleEmitter>();
        emitter.RateOverTime = 0f;
        // Without speed, only following the emitter could carry the particle along, so a position
        // of exactly zero shows that it does not.
        emitter.StartSpeed = 0f;
        emitter.StartLifetime = 1f;
        emitter.SizeOverLifeEnd = 3f;
        emitter.ColorOverLife = Gradient.Between(Color.White, Color.Clear);
        emitter.Emit(1);
        emitter.Transform.Position = new Vector3(50f, 0f, 0f);
        host.Step(25); // half its life

        var particle = emitter.Particles[0];
        Assert.Equal(Vector3.Zero, particle.Position);
        // Halfway from white to clear leaves an alpha of 0.5, and halfway from size factor 1 to 3
        // is 2.
        Assert.Equal(0.5f, particle.Color.A, 2);
        Assert.Equal(emitter.StartSize * 2f, particle.Size, 2);
    }

    [Fact]
    public void Pool_caps_the_particles_alive()
    {
        var (host, emitter) = Campfire();
        emitter.MaxParticles = 8;
        // Both this call and the rate during the five steps ask for more than the eight places;
        // the excess makes no particles.
        emitter.Emit(100);
        host.Step(5);
        Assert.Equal(8, emitter.ParticleCount);
    }

    [Fact]
    public void Switching_the_object_off_clears_it_and_on_plays_it_again()
    {
        var (host, emitter) = Campfire();
        host.Step(10);
        // Clearing happens in SetActive itself, with no step between the call and the checks.
        emitter.GameObject.SetActive(false);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
        emitter.GameObject.SetActive(true);
        host.Step(5);
        Assert.True(emitter.IsPlaying);
        Assert.True(emitter.ParticleCount > 0);
    }

    /// <summary>Four splashes that burst once at their start and are over within a third of a second.</summary>
    private static (Hosting.HeadlessHost Host, ParticleEmitter[] Splashes) SpentSplashes()
    {
        var host = TestWorlds.Host();
        var splashes = new ParticleEmitter[4];
        for (int i = 0; i < splashes.Length; i++)
        {
            var splash = splashes[i] = new GameObject(host.World, "Splash" + i).AddComponent<ParticleEmitter>();
            splash.Loop = false;
            splash.Duration = 0.1f;
            splash.RateOverTime = 0f;
            splash.StartLifetime = 0.2f;
            splash.StartSpeed = 1f;
            splash.AddBurst(0f, 5);
        }
        host.Step(20);
        Assert.All(splashes, s => Assert.False(s.IsAlive));
        return (host, splashes);
    }

    [Theory]
    [InlineData("play", 5)]
    [InlineData("emit", 3)]
    [InlineData("switch the object off and on", 5)]
    [InlineData("disable and enable", 5)]
    public void A_spent_emitter_comes_back_when_played_emitting_or_switched_on(string how, int particles)
    {
        // Play and both ways of switching on restart the cycle, so its burst of 5 comes again;
        // Emit adds just its own 3 and leaves the cycle ended.
        var (host, splashes) = SpentSplashes();
        var splash = splashes[1];
        switch (how)
        {
            case "play": splash.Play(); break;
            case "emit": splash.Emit(3); break;
            case "switch the object off and on": splash.GameObject.SetActive(false); splash.GameObject.SetActive(true); break;
            case "disable and enable": splash.Enabled = false; splash.Enabled = true; break;
        }
        host.Step();
        Assert.Equal(particles, splash.ParticleCount);
        var before = Positions(splash);
        host.Step();
        Assert.All(Positions(splash).Zip(before), p => Assert.NotEqual(p.Second, p.First)); // they fly on
        host.Step(15);
        Assert.False(splash.IsAlive);
        // Counts are not negative, so a sum of 0 means that waking one splash woke none of the
        // others.
        Assert.Equal(0, splashes[0].ParticleCount + splashes[2].ParticleCount + splashes[3].ParticleCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Busy_and_spent_emitters_keep_their_state_when_another_is_removed(int removed)
    {
        var (host, splashes) = SpentSplashes();
        splashes[3].Play(); // the last one moves into the place of the one removed
        // With splash 1 played, two emitters are busy and a spent one goes away; when 1 itself is
        // removed it stays spent, and 3 alone is busy.
        if (removed != 1)
            splashes[1].Play();
        host.World.Destroy(splashes[removed].GameObject);
        host.Step();
        Assert.Equal(5, splashes[3].ParticleCount);
        Assert.Equal(removed == 1 ? 0 : 5, splashes[1].ParticleCount);
        host.Step(15);
        Assert.False(splashes[3].IsAlive);
        splashes[3].Play();
        host.Step();
        Assert.Equal(5, splashes[3].ParticleCount);
        // Picks a spent splash that still exists: 2 when 0 was removed, otherwise 0.
        Assert.Equal(0, splashes[removed == 0 ? 2 : 0].ParticleCount);
    }
}

public sealed class ParticleEffectsTests
{
    [Theory]
    [InlineData("Blood")]
    [InlineData("Sparks")]
    [InlineData("Dust")]
    [InlineData("Explosion")]
    public void Bursts_emit_once_and_finish(string effect)
    {
        var host = TestWorlds.Host();
        var obj = new GameObject(host.World, effect);
        var emitter = effect switch
        {
            "Blood" => ParticleEffects.AddBlood(obj),
            "Sparks" => ParticleEffects.AddSparks(obj),
            "Dust" => ParticleEffects.AddDust(obj),
            _ => ParticleEffects.AddExplosion(obj),
        };
        host.Step();
        int burst = emitter.ParticleCount;
        Assert.True(burst > 0);
        host.Step(10);
        Assert.True(emitter.ParticleCount <= burst);
        host.Step(200);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void Fire_burns_upwards_and_keeps_burning()
    {
        var host = TestWorlds.Host();
        var obj = new GameObject(host.World, "Campfire");
        var fire = ParticleEffects.AddFire(obj);
        host.Step(100);
        Assert.True(fire.IsPlaying);
        float sumY = 0f;
        foreach (var p in fire.Particles)
            sumY += p.Velocity.Y;
        // With no particles this divides zero by zero, and NaN > 0.5 is false, so a dead fire
        // fails too.
        Assert.True(sumY / fire.ParticleCount > 0.5f);
    }

    [Fact]
    public void Pools_made_ahead_change_nothing_an_emitter_shows()
    {
        // Runs the same seeded fire with the given number of pools prepared for 20 and for 40
        // particles, so a difference in the result can only come from the pools.
        Vector3[] Burn(int ahead)
        {
            var host = TestWorlds.Host(7);
            host.World.Particles.PreparePools(particles: 20, pools: ahead);
            host.World.Particles.PreparePools(particles: 40, pools: ahead);
            var fire = new GameObject(host.World, "Fire").AddComponent<ParticleEmitter>();
            fire.RateOverTime = 50f;
            fire.StartLifetime = 0.9f;
            fire.Spread = 40f;
            host.Step(45); // grows past 32 while burning
            return fire.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        var built = Burn(0);
        // Makes sure the fire did outgrow 32 particles; otherwise the comparison would not cover a
        // move to more room.
        Assert.True(built.Length > 32);
        Assert.Equal(built, Burn(2));
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("switched off")]
    [InlineData("burnt out")]
    public void An_effect_that_comes_and_goes_takes_over_the_particles_of_the_one_before(string how)
    {
        var host = TestWorlds.Host();
        ParticleEmitter Splash()
        {
            var splash = new GameObject(host.World, "Blood").AddComponent<ParticleEmitter>();
            splash.Loop = false;
            splash.RateOverTime = 0f;
            splash.Duration = 0.2f;
            splash.StartLifetime = 0.5f;
            splash.AddBurst(0f, 20);
            return splash;
        }

        var first = Splash();
        host.Step(2);
        // A reference to the first particle stands for the storage itself. It is taken while 20
        // particles are alive, as an empty span may give a reference to nothing.
        ref var firstPool = ref MemoryMarshal.GetReference(first.Particles);
        switch (how)
        {
            case "destroyed": host.World.Destroy(first.GameObject); break;
            case "switched off": first.GameObject.SetActive(false); break;
            default: host.Step(60); Assert.Equal(0, first.ParticleCount); break;
        }
        var second = Splash();
        host.Step(2);

        Assert.Equal(20, second.ParticleCount);
        // The same address means that the second emitter took the storage over instead of getting
        // new.
        Assert.True(Unsafe.AreSame(ref firstPool, ref MemoryMarshal.GetReference(second.Particles)));
        Assert.Equal(0, first.ParticleCount);
        if (how == "destroyed")
            return;

        // The first splashes again into particles of its own.
        if (how == "switched off")
            first.GameObject.SetActive(true);
        else
            first.Play();
        host.Step(2);
        Assert.Equal(20, first.ParticleCount);
        Assert.Equal(20, second.ParticleCount);
        // Had the first kept its old storage, both emitters would now be writing to the same
        // particles.
        Assert.False(Unsafe.AreSame(ref MemoryMarshal.GetReference(first.Particles), ref MemoryMarshal.GetReference(second.Particles)));
    }
}
