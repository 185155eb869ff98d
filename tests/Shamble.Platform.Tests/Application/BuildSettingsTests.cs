/*
 * Checks that build settings parse from JSON and that a bad or missing value raises an error
 * naming the setting. The malformed cases start from one valid text and swap a single value, found
 * through ValueOf, before parsing.
 */
using Shamble.Platform.Application;

namespace Shamble.Platform.Tests.Application;

public sealed class BuildSettingsTests
{
    /// <summary>
    /// ValueOf repeats these values, so a change here must be made there too, or Replace finds
    /// nothing and the text stays valid.
    /// </summary>
    private const string Valid = """
        {
          "AdvertisingGameId": "1234567",
          "SocialAppId": "1234567890123456",
          "LeaderboardId": "ABCDEFGHIJKLMNOP",
          "StorePageUrl": "https://example.org/store"
        }
        """;

    [Fact]
    public void The_game_build_settings_are_well_formed()
    {
        var settings = BuildSettings.Default;
        // Validate throws on a malformed value, so reaching the next line is itself part of the
        // check.
        settings.Validate();
        Assert.Equal(7, settings.AdvertisingGameId.Length);
    }

    /// <summary>
    /// Several values have the right length and fail only on their characters: 12345a7 holds a
    /// letter, one SocialAppId a full-width digit, one LeaderboardId a space.
    /// </summary>
    [Theory]
    [InlineData("AdvertisingGameId", "123456")]
    [InlineData("AdvertisingGameId", "12345678")]
    [InlineData("AdvertisingGameId", "12345a7")]
    [InlineData("SocialAppId", "123456789012345")]
    [InlineData("SocialAppId", "12345678901234５6")]
    [InlineData("LeaderboardId", "ABCDEFGHIJKLMNO")]
    [InlineData("LeaderboardId", "ABCDEFGH IJKLMNO")]
    [InlineData("StorePageUrl", "http://example.org/store")]
    [InlineData("StorePageUrl", "javascript:alert(1)")]
    [InlineData("StorePageUrl", "")]
    public void A_malformed_setting_is_rejected_with_its_name_in_the_message(string setting, string value)
    {
        // Replace acts on the whole text. The value 1234567 also begins the SocialAppId, so the
        // AdvertisingGameId cases alter both and rely on AdvertisingGameId being reported first.
        string json = Valid.Replace(ValueOf(setting), value, StringComparison.Ordinal);

        var error = Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse(json));

        Assert.Equal(setting, error.Setting);
        Assert.Contains(setting, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_setting_is_named_too()
    {
        // Three settings are missing here, and the error names the first of them, SocialAppId.
        var error = Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse("""{ "AdvertisingGameId": "1234567" }"""));
        Assert.Equal("SocialAppId", error.Setting);
    }

    private static string ValueOf(string setting) => setting switch
    {
        "AdvertisingGameId" => "1234567",
        "SocialAppId" => "1234567890123456",
        "LeaderboardId" => "ABCDEFGHIJKLMNOP",
        _ => "https://example.org/store",
    };
}
