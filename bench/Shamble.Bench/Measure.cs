using System.Diagnostics;

namespace Shamble.Bench;

/// <summary>Times single frames and reports medians, which shrug off the odd collector pause.</summary>
internal static class Measure
{
    /// <summary>Runs <paramref name="frame"/> <paramref name="warmup"/> times untimed, then returns the median of <paramref name="frames"/> timed runs in nanoseconds.</summary>
    public static double MedianNanoseconds(Action frame, int frames, int warmup = 30)
    {
        for (int i = 0; i < warmup; i++)
            frame();
        var samples = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6;
        }
        Array.Sort(samples);
        return frames % 2 == 1 ? samples[frames / 2] : (samples[frames / 2 - 1] + samples[frames / 2]) / 2;
    }

    public static string Format(double value) => value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
