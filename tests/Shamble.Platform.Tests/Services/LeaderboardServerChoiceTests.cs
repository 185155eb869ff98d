using Shamble.Platform.Services;

namespace Shamble.Platform.Tests.Services;

public sealed class LeaderboardServerChoiceTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://scores.example.org/shamble", "https://scores.example.org/shamble/")]
    [InlineData("http://[::1]:5080/", "http://[::1]:5080/")]
    public void Server_addresses_keep_a_closing_slash(string text, string expected)
    {
        Assert.True(OnlineGameServices.TryParseServer(text, out var address, out _));
        Assert.Equal(expected, address.ToString());
    }

    [Theory]
    [InlineData("127.0.0.1:5080")]
    [InlineData("ftp://example.org/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://user:secret@example.org/")]
    [InlineData("http://example.org/?board=x")]
    [InlineData("not an address")]
    public void Other_addresses_are_refused_with_a_reason(string text)
    {
        Assert.False(OnlineGameServices.TryParseServer(text, out _, out string problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void The_local_leaderboard_stays_unless_an_address_is_given_or_stored()
    {
        var world = TestWorlds.Host().World;
        world.Services.UseLeaderboardServer(null);
        Assert.IsType<LocalGameServices>(world.Services.GameServices);

        world.Settings.SetString(OnlineServices.LeaderboardServerKey, "gopher://nowhere");
        world.Services.UseLeaderboardServer(null);
        Assert.IsType<LocalGameServices>(world.Services.GameServices);

        world.Settings.SetString(OnlineServices.LeaderboardServerKey, "http://127.0.0.1:9");
        world.Services.UseLeaderboardServer(null);
        var online = Assert.IsType<OnlineGameServices>(world.Services.GameServices);
        Assert.Equal("http://127.0.0.1:9/", online.Server.ToString());

        world.Services.UseLeaderboardServer(new Uri("http://127.0.0.1:10/"));
        Assert.Equal("http://127.0.0.1:10/", ((OnlineGameServices)world.Services.GameServices).Server.ToString());
        ((OnlineGameServices)world.Services.GameServices).Dispose();
    }
}
