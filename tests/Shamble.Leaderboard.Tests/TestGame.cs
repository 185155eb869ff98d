using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Services;
using Shamble.Platform.Storage;

namespace Shamble.Leaderboard.Tests;

/// <summary>A game on a data folder: its world, its settings store and its online services, stepped by the test.</summary>
public sealed class TestGame : IDisposable
{
    /// <summary>Retries in milliseconds instead of seconds.</summary>
    public static readonly LeaderboardClientOptions Quick = new()
    {
        CallTimeout = TimeSpan.FromSeconds(5),
        FirstRetryPause = TimeSpan.FromMilliseconds(5),
        MaxRetryPause = TimeSpan.FromMilliseconds(20),
        FirstOutboxPause = TimeSpan.FromMilliseconds(20),
        MaxOutboxPause = TimeSpan.FromMilliseconds(100),
    };

    private readonly SettingsStore _store;

    public TestGame(string folder, Uri server, HttpMessageHandler? line = null, LeaderboardClientOptions? options = null)
    {
        _store = SettingsStore.Open(folder);
        Host = new HeadlessHost(new WorldOptions { Settings = _store, RethrowExceptions = true }, deltaTime: 0.02f);
        Services = new OnlineGameServices(Host.World, server, options ?? Quick, line);
    }

    public HeadlessHost Host { get; }

    public OnlineGameServices Services { get; }

    /// <summary>A game talking to the test host's server through <paramref name="line"/>.</summary>
    public static TestGame Start(string folder, HttpMessageHandler line) => new(folder, TestBoardServer.Address, line);

    /// <summary>Steps frames until <paramref name="condition"/> holds, giving the network side real time between them.</summary>
    public void StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true in 30 s");
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Reports a score and waits for the answer.</summary>
    public bool Report(long score)
    {
        bool? answer = null;
        Services.ReportScore(score, TestBoardServer.Board, ok => answer = ok);
        StepUntil(() => answer != null);
        return answer!.Value;
    }

    public LeaderboardQuery Load(RankRange range)
    {
        var query = Services.CreateLeaderboardQuery();
        query.Id = TestBoardServer.Board;
        query.Range = range;
        bool? ok = null;
        Services.LoadScores(query, result => ok = result);
        StepUntil(() => ok != null);
        Assert.True(ok);
        return query;
    }

    public void Dispose()
    {
        Services.Dispose();
        Host.Step();
        _store.Dispose();
    }
}
