/*
 * Looks up the first argument, ignoring case, in a table of benchmarks, runs the match and returns
 * its result as the exit code; a missing or unknown name prints the usage to standard error and
 * gives 2.
 */
using Shamble.Bench;

var benchmarks = new Dictionary<string, Func<int>>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameBenchmark.Run,
    ["horde"] = () => HordeBenchmark.Run(args.Skip(1).Select(int.Parse).ToArray()),
    ["physics"] = PhysicsBenchmark.Run,
    ["navigation"] = NavigationBenchmark.Run,
    ["animation"] = AnimationBenchmark.Run,
    ["ui"] = UiBenchmark.Run,
    ["leaderboard"] = LeaderboardBenchmark.Run,
    ["load"] = LoadBenchmark.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Shamble.Bench <{string.Join('|', benchmarks.Keys)}> (horde takes sizes to measure alone, e.g. horde 2000)");
    return 2;
}
return run();
