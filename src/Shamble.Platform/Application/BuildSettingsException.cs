namespace Shamble.Platform.Application;

/// <summary>A build setting is missing or malformed; <see cref="Setting"/> names it.</summary>
public sealed class BuildSettingsException(string setting, string message) : Exception(message)
{
    public string Setting { get; } = setting;
}
