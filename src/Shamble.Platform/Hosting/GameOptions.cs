using Shamble.Platform.Core;

namespace Shamble.Platform.Hosting;

/// <summary>What the person starting the game asked for, handed to the game's set-up by the host.</summary>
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

    /// <summary>A simple player steers the game by itself.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Where the game writes its run statistics when the run ends, or null for none.</summary>
    public string? StatsPath { get; init; }
}

/// <summary>
/// The game's entry points for a host: it registers its scenes and takes the options it
/// understands. The game names its set-up with <see cref="GameSetupAttribute"/>.
/// </summary>
public interface IGameSetup
{
    /// <summary>Called once after the world exists and before the first scene loads.</summary>
    void Configure(World world, GameOptions options);

    /// <summary>
    /// Called once when the run ends (window closed, frame limit reached or quit), before the world
    /// is let go. False when something the run was asked to leave behind (its statistics) could not be written.
    /// </summary>
    bool RunEnded(World world);
}

/// <summary>Names the game's <see cref="IGameSetup"/> (a class with a public parameterless constructor) on its assembly.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class GameSetupAttribute(Type setupType) : Attribute
{
    public Type SetupType { get; } = setupType;
}
