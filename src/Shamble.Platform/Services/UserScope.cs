namespace Shamble.Platform.Services;

/// <summary>Whose scores a leaderboard query returns.</summary>
public enum UserScope
{
    Global,
    FriendsOnly,
}
