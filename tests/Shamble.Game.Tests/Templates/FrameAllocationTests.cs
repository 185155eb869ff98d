/*
 * Guards the frame loop against garbage: a crowd of animated characters, particle emitters and a
 * camera shake must run 100 frames without one managed allocation. The scene is built first, 100
 * warm-up frames follow, and only the next 100 are measured. The closing checks prove that the
 * work really took place.
 */
using Shamble.Game.Templates;
using System.Numerics;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Particles;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.Templates;

public sealed class FrameAllocationTests
{
    [Fact]
    public void Animating_characters_particles_and_shake_allocate_nothing_per_frame()
    {
        var host = CharacterWorlds.Host();
        var world = host.World;
        var controller = new AnimatorController()
            .AddState("Idle", "Idle").AddState("Run", "Run").AddState("Attack", "Attack")
            .AddTransition("Idle", "Run", AnimatorCondition.IfTrue("Run"))
            .AddTransition("Run", "Attack", AnimatorCondition.Trigger("Attack"))
            .AddTransition("Attack", "Idle", AnimatorCondition.AtEnd);
        int hits = 0;
        var animators = new List<Animator>();
        for (int i = 0; i < 20; i++)
        {
            var unit = new GameObject(world, "Zombie");
            var animator = unit.AddComponent<Animator>();
            animator.Controller = controller;
            // The callback is allocated here, during set-up, so firing it later costs no memory.
            animator.AddEvent("Attack", 0.3f, () => hits++);
            // Without AlwaysPosed a headless world would skip the posing, and its cost would go
            // unmeasured.
            CharacterBuilder.Build(unit, CharacterLook.Zombie(i)).AlwaysPosed = true;
            animators.Add(animator);

            var player = new GameObject(world, "Townsperson").AddComponent<AnimationPlayer>();
            CharacterBuilder.Build(player.GameObject, CharacterLook.Townsperson(i)).AlwaysPosed = true;
            player.Play("Walk");
            player.CrossFade("BurnRun", 0.5f);

            var fire = new GameObject(world, "Fire").AddComponent<ParticleEmitter>();
            fire.AddBurst(0.5f, 10);
            fire.GravityModifier = 0.5f;
        }
        world.Rendering.Shake.ShakeOnce(3f, 5f, 0.2f, 5f);

        void Frame(int frame)
        {
            foreach (var animator in animators)
            {
                // Run is on for 30 of every 40 frames. The controller has no way from Run back to
                // Idle, so switching it off only delays leaving Idle.
                animator.SetBool("Run", frame % 40 < 30);
                if (frame % 25 == 0)
                    animator.SetTrigger("Attack");
            }
            host.Step();
        }

        for (int i = 0; i < 100; i++)
            Frame(i);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100; i < 200; i++)
            Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A zero would mean little if nothing had moved, so events, particles and the shake must
        // all show signs of life.
        Assert.True(hits > 0);
        Assert.True(world.Particles.TotalParticles > 0);
        Assert.NotEqual(Vector3.Zero, world.Rendering.Shake.Offset);
    }
}
