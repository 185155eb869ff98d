namespace Shamble.Platform.Services;

/// <summary>A player known to the game services: id and display name.</summary>
public sealed record PlayerProfile(string Id, string UserName);
