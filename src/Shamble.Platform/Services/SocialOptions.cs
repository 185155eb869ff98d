namespace Shamble.Platform.Services;

/// <summary>Options of the social network's initialisation.</summary>
public sealed record SocialOptions
{
    /// <summary>A client secret, when the network needs one; never written to the log or the events file.</summary>
    public string? ClientToken { get; init; }

    public bool Cookies { get; init; } = true;

    public bool Logging { get; init; } = true;

    public bool StatusCheck { get; init; } = true;

    public bool ParseMarkup { get; init; }

    public bool FrictionlessRequests { get; init; } = true;

    public string? AuthResponse { get; init; }

    public string Locale { get; init; } = "en_US";
}
