using System.Diagnostics;
using Shamble.Game;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Bench;

/// <summary>
/// The city's load from the menu, as a player starts a new game: every frame from the press to
/// the first frame of play is timed. Reports how many frames the load took and its longest frame,
/// which is the stall the loading screen shows. Frames are paced at 60 a second. The first load
/// of the process is reported on its own (it pays for compiling the code); then several, best of each.
/// </summary>
internal static class LoadBenchmark
{
    private const int Loads = 5;
    private const double FrameMs = 1000.0 / 60.0;

    public static int Run()
    {
        Console.WriteLine("(first load of the process, as a player meets it:)");
        var (_, firstLongest, _) = LoadOnce();
        Console.WriteLine("(later loads:)");
        double longest = double.MaxValue, activation = double.MaxValue;
        int frames = 0;
        for (int i = 0; i < Loads; i++)
        {
            var (count, longestMs, activationMs) = LoadOnce();
            frames = count;
            longest = Math.Min(longest, longestMs);
            activation = Math.Min(activation, activationMs);
        }
        Console.WriteLine($"load-frames: {frames}");
        Console.WriteLine($"load-first-longest-frame-ms: {Measure.Format(firstLongest)}");
        Console.WriteLine($"load-longest-frame-ms: {Measure.Format(longest)}");
        Console.WriteLine($"load-activation-frame-ms: {Measure.Format(activation)}");
        return 0;
    }

    /// <summary>One load: frames stepped, the longest frame and the frame in which the city took over, in milliseconds.</summary>
    private static (int Frames, double LongestMs, double ActivationMs) LoadOnce()
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        GameSetup.Register(world, new PlayOptions());
        world.Scenes.LoadSceneNow(MenuScene.BuildIndex);
        host.Step(10);
        var menu = world.FindObjectOfType<MainMenu>()!;
        menu.StartGame();
        int frames = 0;
        double longest = 0, activation = 0;
        while (world.Scenes.Active.BuildIndex != CityScene.BuildIndex && frames < 10_000)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The rest of the frame passes as in a window at 60 frames a second, so work the load
            // hands to other threads gets the time it would have.
            if (ms < FrameMs)
                Thread.Sleep(TimeSpan.FromMilliseconds(FrameMs - ms));
            frames++;
            longest = Math.Max(longest, ms);
            activation = ms;
        }
        Console.WriteLine($"frames: {frames}, longest: {Measure.Format(longest)} ms, activation: {Measure.Format(activation)} ms");
        return (frames, longest, activation);
    }
}
