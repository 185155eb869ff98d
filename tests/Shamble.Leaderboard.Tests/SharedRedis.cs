using Shamble.Leaderboard.Testing;

namespace Shamble.Leaderboard.Tests;

/// <summary>One Redis for all the contract tests of a run: the run's own (<see cref="RedisServer.AddressVariable"/>) or one started here.</summary>
public sealed class SharedRedis : IDisposable
{
    private readonly RedisServer? _own;

    public SharedRedis()
    {
        Address = RedisServer.GivenAddress();
        if (Address == null)
        {
            _own = RedisServer.TryStart();
            Address = _own?.Address;
        }
    }

    /// <summary>The address, or null when no Redis can be had (the tests skip).</summary>
    public string? Address { get; }

    public void Dispose() => _own?.Dispose();
}
