using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Platform.Tests;

internal static class TestWorlds
{
    /// <summary>A headless host at 50 frames a second, so one frame is one physics step.</summary>
    public static HeadlessHost Host(ulong seed = 1)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = seed, RethrowExceptions = true }, deltaTime: 0.02f);
        host.World.Animation.Poses = Animation.TestPoses.Instance;
        return host;
    }
}
