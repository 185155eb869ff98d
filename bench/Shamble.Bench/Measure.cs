using System.Diagnostics;

namespace Shamble.Bench;

/// <summary>Times single frames and reports medians, which shrug off the odd collector pause.</summary>
internal static class Measure
{
    /// <summary>Runs <paramref name="frame"/> <paramref name="warmup"/> times untimed, then returns the median of <paramref name="frames"/> timed runs in nanoseconds.</summary>
    public static double MedianNanoseconds(Action frame, int frames, int warmup = 30) =>
        Frames(frame, frames, warmup).MedianNanoseconds;

    /// <summary>
    /// Runs <paramref name="frame"/> <paramref name="warmup"/> times untimed, then times
    /// <paramref name="frames"/> runs: their median in nanoseconds and the bytes the process
    /// allocated per run over them (every thread's, so parallel work counts too).
    /// </summary>
    public static FrameCost Frames(Action frame, int frames, int warmup = 30)
    {
        for (int i = 0; i < warmup; i++)
            frame();
        var samples = new double[frames];
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
        }
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        Array.Sort(samples);
        double median = frames % 2 == 1 ? samples[frames / 2] : (samples[frames / 2 - 1] + samples[frames / 2]) / 2;
        return new FrameCost(median, allocated / (double)frames);
    }

    /// <summary>
    /// Measures every size in <paramref name="sizes"/>, after one untimed run of the largest, so
    /// the code every size runs on is already fully compiled and no size is timed on start-up code.
    /// </summary>
    public static TResult[] Sizes<TResult>(int[] sizes, Func<int, TResult> measure)
    {
        Console.WriteLine("(warm-up on the largest size, not counted:)");
        measure(sizes.Max());
        Console.WriteLine("(timed:)");
        var results = new TResult[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
            results[i] = measure(sizes[i]);
        return results;
    }

    public static string Format(double value) => value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The median time of a frame in nanoseconds and the bytes allocated per frame.</summary>
internal readonly record struct FrameCost(double MedianNanoseconds, double AllocatedBytes);
