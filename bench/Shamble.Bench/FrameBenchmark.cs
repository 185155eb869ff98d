using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Bench;

/// <summary>The bare cost of the frame loop: many behaviours that each do a little work in Update.</summary>
internal static class FrameBenchmark
{
    private const int BehaviourCount = 10_000;
    private const int Frames = 300;

    public static int Run()
    {
        Measure.Sizes([BehaviourCount], MeasureFrames);
        return 0;
    }

    private static double MeasureFrames(int behaviourCount)
    {
        var host = new HeadlessHost();
        var world = host.World;
        for (int i = 0; i < behaviourCount; i++)
        {
            var obj = new GameObject(world, "Walker");
            obj.Transform.Position = new Vector3(i % 100, 0, i / 100);
            obj.AddComponent<Walker>();
            // Behaviours with nothing to do each frame must cost nothing.
            obj.AddComponent<Idle>();
        }
        double median = Measure.MedianNanoseconds(host.Step, Frames);
        Console.WriteLine($"behaviours: {behaviourCount}, frames: {Frames}, median frame: {Measure.Format(median / 1e6)} ms");
        Console.WriteLine($"frame-cost-per-behaviour-ns: {Measure.Format(median / behaviourCount)}");
        return median;
    }

    private sealed class Walker : Behaviour
    {
        public override void Update() => Transform.Translate(new Vector3(0, 0, Time.DeltaTime));
    }

    private sealed class Idle : Behaviour
    {
    }
}
