using Shamble.Bench;

var benchmarks = new Dictionary<string, Func<int>>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameBenchmark.Run,
    ["horde"] = HordeBenchmark.Run,
    ["physics"] = PhysicsBenchmark.Run,
    ["navigation"] = NavigationBenchmark.Run,
    ["animation"] = AnimationBenchmark.Run,
    ["ui"] = UiBenchmark.Run,
    ["leaderboard"] = LeaderboardBenchmark.Run,
    ["load"] = LoadBenchmark.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Shamble.Bench <{string.Join('|', benchmarks.Keys)}>");
    return 2;
}
return run();
