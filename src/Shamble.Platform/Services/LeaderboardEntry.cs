namespace Shamble.Platform.Services;

/// <summary>One player's score on a leaderboard: their id, the score, their rank (1 is the best) and when it was reported.</summary>
public sealed record LeaderboardEntry(string UserId, long Value, int Rank, DateTimeOffset Date);
