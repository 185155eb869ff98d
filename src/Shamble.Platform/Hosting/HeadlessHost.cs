using Shamble.Platform.Core;

namespace Shamble.Platform.Hosting;

/// <summary>
/// Runs the world's frame loop with no window, no drawing and no devices, a fixed step per
/// frame: tests, benchmarks and autoplay. Requests that reach outside are logged, not performed.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDeltaTime = 1f / 60f;

    public HeadlessHost(WorldOptions? options = null, float deltaTime = DefaultDeltaTime)
    {
        World = new World(options);
        DeltaTime = deltaTime;
    }

    public World World { get; }

    public float DeltaTime { get; set; }

    public void Step() => World.Step(DeltaTime);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            World.Step(DeltaTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / DeltaTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }
}
