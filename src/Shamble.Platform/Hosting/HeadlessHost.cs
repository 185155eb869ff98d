using Shamble.Platform.Core;
using Shamble.Platform.Input;

namespace Shamble.Platform.Hosting;

/// <summary>
/// Runs the world's frame loop with no window, no drawing and no devices, a fixed step per
/// frame: tests, benchmarks and autoplay. Requests that reach outside are logged, not performed.
/// <see cref="Run"/> is the same <see cref="FrameLoop"/> the window runs; the stepping helpers are for
/// tests that drive a world frame by frame.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDeltaTime = 1f / 60f;

    public HeadlessHost(WorldOptions? options = null, float deltaTime = DefaultDeltaTime)
        : this(new World(options), deltaTime)
    {
    }

    public HeadlessHost(World world, float deltaTime = DefaultDeltaTime)
    {
        World = world;
        DeltaTime = deltaTime;
    }

    public World World { get; }

    public float DeltaTime { get; set; }

    /// <summary>
    /// Runs the shared frame loop from <paramref name="scene"/> until the game quits or a limit the
    /// loop was given is reached; <paramref name="configure"/> sets the loop up before it starts
    /// (its frame limit, a playback, a recorder). Returns the frames run.
    /// </summary>
    public long Run(int scene, Action<FrameLoop>? configure = null)
    {
        var loop = new FrameLoop(World, new NoDevices(DeltaTime));
        configure?.Invoke(loop);
        loop.Run(scene);
        return loop.Frame;
    }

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

    /// <summary>The headless back end: a fixed clock, no devices, nothing drawn, no waiting.</summary>
    private sealed class NoDevices(float deltaTime) : IHostBackend
    {
        public bool CloseRequested => false;

        public float NextDeltaTime() => deltaTime;

        public void ReadDevices(World world, DeviceInput devices)
        {
        }

        public void Present(World world, long frame, bool last)
        {
        }

        public void WaitForNextFrame()
        {
        }
    }
}
