namespace Shamble.Platform.Services;

/// <summary>Which scores a leaderboard query counts: those reported today, this week, or ever.</summary>
public enum TimeScope
{
    Today,
    Week,
    AllTime,
}
