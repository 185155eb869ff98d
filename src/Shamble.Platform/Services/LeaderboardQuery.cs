namespace Shamble.Platform.Services;

/// <summary>
/// A leaderboard query: which board, whose scores, which ranks and which period. A completed
/// <see cref="IGameServices.LoadScores"/> fills <see cref="Scores"/> (in rank order),
/// <see cref="LocalUserScore"/> and <see cref="TotalCount"/>; they hold the last completed load.
/// </summary>
public sealed class LeaderboardQuery
{
    public string Id { get; set; } = "";

    public UserScope UserScope { get; set; } = UserScope.Global;

    public RankRange Range { get; set; } = new(1, 10);

    public TimeScope TimeScope { get; set; } = TimeScope.AllTime;

    public IReadOnlyList<LeaderboardEntry> Scores { get; private set; } = [];

    /// <summary>The local player's own entry (wherever they rank), or null when they have none.</summary>
    public LeaderboardEntry? LocalUserScore { get; private set; }

    /// <summary>How many players the board holds in this scope and period.</summary>
    public int TotalCount { get; private set; }

    /// <summary>True between the start of a load and its completion.</summary>
    public bool Loading { get; internal set; }

    /// <summary>Called by the services when a load completes (also by test doubles).</summary>
    public void SetResults(IReadOnlyList<LeaderboardEntry> scores, LeaderboardEntry? localUserScore, int totalCount)
    {
        Scores = scores;
        LocalUserScore = localUserScore;
        TotalCount = totalCount;
        Loading = false;
    }
}
