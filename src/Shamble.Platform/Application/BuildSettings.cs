using System.Text.Json;

namespace Shamble.Platform.Application;

/// <summary>
/// The identifiers of the game at outside services. Their one home is BuildSettings.json next to
/// this file (embedded in the assembly); <see cref="Default"/> reads and validates it.
/// </summary>
public sealed record BuildSettings
{
    public const string ResourceName = "Shamble.Platform.Application.BuildSettings.json";

    private static readonly Lazy<BuildSettings> LazyDefault = new(LoadEmbedded);

    /// <summary>The advertising service's id of the game: 7 decimal digits.</summary>
    public string AdvertisingGameId { get; init; } = "";

    /// <summary>Whether the advertising service runs in test mode.</summary>
    public bool AdvertisingTestMode { get; init; }

    /// <summary>The social network's id of the application: 16 decimal digits.</summary>
    public string SocialAppId { get; init; } = "";

    /// <summary>The leaderboard's id at the game services: 16 characters (letters, digits, '-' or '_').</summary>
    public string LeaderboardId { get; init; } = "";

    /// <summary>The game's store page: an https address.</summary>
    public string StorePageUrl { get; init; } = "";

    /// <summary>The game's settings, validated (throws <see cref="BuildSettingsException"/> when one is malformed).</summary>
    public static BuildSettings Default => LazyDefault.Value;

    /// <summary>Reads settings from JSON text and validates them.</summary>
    public static BuildSettings Parse(string json)
    {
        BuildSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<BuildSettings>(json, new JsonSerializerOptions { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new BuildSettingsException("BuildSettings.json", $"The build settings are not valid JSON: {e.Message}");
        }
        if (settings == null)
            throw new BuildSettingsException("BuildSettings.json", "The build settings are empty.");
        settings.Validate();
        return settings;
    }

    /// <summary>Checks every setting's form; the message names the first malformed one.</summary>
    public void Validate()
    {
        Require(nameof(AdvertisingGameId), AdvertisingGameId, IsDigits(AdvertisingGameId, 7), "7 decimal digits");
        Require(nameof(SocialAppId), SocialAppId, IsDigits(SocialAppId, 16), "16 decimal digits");
        Require(nameof(LeaderboardId), LeaderboardId, IsIdentifier(LeaderboardId, 16), "16 characters, each a letter, a digit, '-' or '_'");
        Require(nameof(StorePageUrl), StorePageUrl, IsHttpsAddress(StorePageUrl), "an https:// address");
    }

    private static void Require(string name, string value, bool valid, string expected)
    {
        if (!valid)
            throw new BuildSettingsException(name, $"Build setting {name} is malformed: expected {expected}, got \"{value}\".");
    }

    /// <summary>True when <paramref name="value"/> is exactly <paramref name="length"/> decimal digits (the form of the services' ids).</summary>
    internal static bool IsDigits(string? value, int length)
    {
        if (value == null || value.Length != length)
            return false;
        foreach (char c in value)
            if (c is < '0' or > '9')
                return false;
        return true;
    }

    private static bool IsIdentifier(string? value, int length)
    {
        if (value == null || value.Length != length)
            return false;
        foreach (char c in value)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_'))
                return false;
        return true;
    }

    private static bool IsHttpsAddress(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    private static BuildSettings LoadEmbedded()
    {
        using var stream = typeof(BuildSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new BuildSettingsException("BuildSettings.json", $"The build settings resource {ResourceName} is missing from the build.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }
}
