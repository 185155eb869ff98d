namespace Shamble.Platform.Hosting;

/// <summary>What the person starting the game asked of the host: the seed, language, first scene, window or none, and length.</summary>
public sealed record GameOptions
{
    public ulong Seed { get; init; } = 1;

    /// <summary>"Russian" or "English" when chosen on the command line, else null (the system's language).</summary>
    public string? Language { get; init; }

    /// <summary>The scene to start with, by name, or null for the game's own first scene.</summary>
    public string? SceneName { get; init; }

    /// <summary>True when there is no window: the loop runs as fast as it can with a fixed step.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting, or null to run until the game quits.</summary>
    public int? Frames { get; init; }
}
