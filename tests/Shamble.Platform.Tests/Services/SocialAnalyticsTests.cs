using System.Text.Json;
using Shamble.Platform.Diagnostics;
using Shamble.Platform.Services;

namespace Shamble.Platform.Tests.Services;

public sealed class SocialAnalyticsTests : IDisposable
{
    private const string AppId = "1234567890123456";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"shamble-social-{Guid.NewGuid():N}");

    public SocialAnalyticsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Each_event_is_one_json_line_in_the_data_folder_and_the_client_token_is_never_written()
    {
        var log = new Log();
        var social = new FileSocialAnalytics(_folder, log);
        social.Initialize(AppId, new SocialOptions { ClientToken = "very-secret-token" });
        social.LogAppEvent("game init");
        social.LogAppEvent("level \"2\"\nwon", 3f, new Dictionary<string, string> { ["horde"] = "40" });

        var lines = File.ReadAllLines(Path.Combine(_folder, FileSocialAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("game init", first.RootElement.GetProperty("event").GetString());
        Assert.Equal(AppId, first.RootElement.GetProperty("appId").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("level \"2\"\nwon", second.RootElement.GetProperty("event").GetString());
        Assert.Equal(3f, second.RootElement.GetProperty("value").GetSingle());
        Assert.Equal("40", second.RootElement.GetProperty("parameters").GetProperty("horde").GetString());

        Assert.DoesNotContain("very-secret-token", File.ReadAllText(Path.Combine(_folder, FileSocialAnalytics.FileName)), StringComparison.Ordinal);
        Assert.DoesNotContain(log.Recent(), e => e.Message.Contains("very-secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void Giving_the_data_folder_after_initialisation_keeps_the_analytics_initialised()
    {
        var world = TestWorlds.Host().World;
        world.Services.Social.Initialize(AppId, new SocialOptions());

        world.Services.UseDataFolder(_folder);
        world.Services.Social.LogAppEvent("game init");

        Assert.True(world.Services.Social.IsInitialized);
        var line = Assert.Single(File.ReadAllLines(Path.Combine(_folder, FileSocialAnalytics.FileName)));
        using var json = JsonDocument.Parse(line);
        Assert.Equal(AppId, json.RootElement.GetProperty("appId").GetString());
    }

    [Theory]
    [InlineData("123")]
    [InlineData("12345678901234567")]
    [InlineData("12345678901234ab")]
    public void Events_before_a_successful_initialisation_are_dropped_with_a_log_line(string appId)
    {
        var log = new Log();
        var social = new FileSocialAnalytics(_folder, log);
        social.LogAppEvent("too early");
        social.Initialize(appId, new SocialOptions());
        social.LogAppEvent("still too early");

        Assert.False(social.IsInitialized);
        Assert.False(File.Exists(Path.Combine(_folder, FileSocialAnalytics.FileName)));
        Assert.Contains(log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("too early", StringComparison.Ordinal));
    }
}
