using Shamble.Game.Templates;
using System.Numerics;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Particles;
using Shamble.Platform.Rendering;

namespace Shamble.Bench;

/// <summary>
/// A horde of built characters running and attacking on state machines, with fires burning around
/// them, drawn through a main camera that sees them all (so every rig is posed, as in a window),
/// and the parts read back as the renderer reads them.
/// </summary>
internal static class AnimationBenchmark
{
    private const int Characters = 500;
    private const int Fires = 40;
    private const int Frames = 300;

    public static int Run()
    {
        var host = new HeadlessHost();
        var world = host.World;
        CharacterPoses.Use(world);
        world.Rendering.IsDrawn = true;
        var eye = new GameObject(world, "Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(12, 30, -20);
        eye.Transform.LookAt(new Vector3(12, 0, 10));
        var controller = new AnimatorController()
            .AddState("Idle", "Idle").AddState("Run", "Run").AddState("Attack", "AttackInRun")
            .AddTransition("Idle", "Run", AnimatorCondition.IfTrue("Run"))
            .AddTransition("Run", "Attack", AnimatorCondition.IfTrue("Attack"))
            .AddTransition("Attack", "Run", AnimatorCondition.IfFalse("Attack"));
        for (int i = 0; i < Characters; i++)
        {
            var unit = new GameObject(world, "Zombie");
            unit.Transform.Position = new Vector3(i % 25, 0, i / 25);
            var animator = unit.AddComponent<Animator>();
            animator.Controller = controller;
            animator.SetBool("Run", true);
            animator.SetBool("Attack", i % 3 == 0);
            CharacterBuilder.Build(unit, CharacterLook.Zombie(i));
        }
        for (int i = 0; i < Fires; i++)
        {
            var fire = new GameObject(world, "Fire").AddComponent<ParticleEmitter>();
            fire.Transform.Position = new Vector3(i, 0, -5);
            fire.RateOverTime = 40f;
            fire.GravityModifier = -0.3f;
        }
        int renderers = world.Rendering.Renderers.Count;
        // A horde joins over time: every character at its own place in its clip.
        host.Step(5);
        var random = new Random(5);
        foreach (var animator in world.FindObjectsOfType<Animator>())
            if (animator.CurrentClip is { } clip)
                clip.Time = random.NextSingle() * clip.Length;

        // Each frame also reads every part's world matrix, as the renderer does, so the pose's
        // transform updates are paid for here.
        float sink = 0f;
        void Frame()
        {
            host.Step();
            var list = world.Rendering.Renderers;
            for (int i = 0; i < list.Count; i++)
                sink += list[i].Transform.LocalToWorld.M42;
        }
        double median = Measure.MedianNanoseconds(Frame, Frames);
        GC.KeepAlive(sink);
        Console.WriteLine($"characters: {Characters} ({renderers} parts, {world.Animation.RigsPosed} posed from {world.Animation.SharedPoseCount} clip poses), fires: {Fires} ({world.Particles.TotalParticles} particles), median frame: {Measure.Format(median / 1e6)} ms");
        Console.WriteLine($"frame-cost-per-character-ns: {Measure.Format(median / Characters)}");
        return 0;
    }
}
