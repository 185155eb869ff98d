/*
 * Checks how a store address is read before a store is opened. ParseAddress must turn a redis
 * address into endpoints and a password or refuse it with a FormatException, and OpenStoreAsync
 * must refuse a --store value it cannot use.
 */
using Shamble.Leaderboard.Stores;

namespace Shamble.Leaderboard.Tests;

public sealed class StoreChoiceTests
{
    [Theory]
    [InlineData("redis://127.0.0.1:6379", "127.0.0.1:6379", null)]
    [InlineData("redis://:s3cret@cache.local:6380/", "cache.local:6380", "s3cret")]
    [InlineData("redis://a:7000,b:7001,c:7002", "a:7000,b:7001,c:7002", null)]
    public void Redis_addresses_name_their_servers_and_password(string address, string endpoints, string? password)
    {
        var options = RedisLeaderboardStore.ParseAddress(address);
        // A host name's endpoint prints as "Unspecified/cache.local:6380"; dropping that prefix
        // lets names and IP addresses be compared the same way.
        Assert.Equal(endpoints, string.Join(",", options.EndPoints.Select(e => e.ToString()!.Replace("Unspecified/", "", StringComparison.Ordinal))));
        Assert.Equal(password, options.Password);
    }

    [Theory]
    [InlineData("redis://")]
    [InlineData("redis://host")]
    [InlineData("redis://host:0")]
    [InlineData("redis://:hunter2@host:99999")]
    [InlineData("http://host:6379")]
    public void Malformed_redis_addresses_are_refused_without_repeating_a_password(string address)
    {
        var refused = Assert.Throws<FormatException>(() => RedisLeaderboardStore.ParseAddress(address));
        // The row holding hunter2 fails on its port, 99999 being above 65535.
        Assert.DoesNotContain("hunter2", refused.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--store", "mysql://x")]
    [InlineData("--store", "redis")]
    public async Task An_unknown_store_stops_the_server_before_it_starts(string option, string value)
    {
        // Reading the options must succeed; the refusal has to come from opening the store.
        var options = LeaderboardServer.ReadOptions(new ConfigurationBuilder().AddCommandLine([option, value]).Build());
        await Assert.ThrowsAsync<FormatException>(() => LeaderboardServer.OpenStoreAsync(options));
    }
}
