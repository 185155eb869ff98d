using Shamble.Game.Session;

namespace Shamble.Game.Economy;

/// <summary>The leaderboard's counters of one start of the app; they live in the game's session.</summary>
public sealed class LeaderBordCounters
{
    public int Score;
    public int Rank;
    public int Crowd;
    public int Killed;
    public int CoinsСoef = 1;
}

/// <summary>
/// The run's score and the badge multiplier. Until the online leaderboard exists the player has
/// no rank, so the multiplier stays 1; the score is still built from the largest horde and the
/// defenders killed, and the personal best is kept. The counters outlive the city scene, in
/// <see cref="GameSession.Leaderboard"/>.
/// </summary>
public static class LeaderBord
{
    private static LeaderBordCounters State => GameSession.Current.Leaderboard;

    public static int Score => State.Score;

    public static int CoinsСoef => State.CoinsСoef;

    /// <summary>Keeps the largest squad size seen since the app started.</summary>
    public static void SetCrowd(int crowd) => State.Crowd = Math.Max(State.Crowd, crowd);

    /// <summary>Each defender killed is worth the number killed before it.</summary>
    public static void IncreaseKilledCowboys()
    {
        var state = State;
        state.Score += state.Killed;
        state.Killed++;
    }

    /// <summary>Closes the run's score when a result window opens; true on a new personal best.</summary>
    public static bool SetScore(Shamble.Platform.Storage.ISettingsStore settings)
    {
        var state = State;
        state.Score += state.Crowd;
        if (!settings.HasKey(SaveKeys.PersonalScore))
            settings.SetInt(SaveKeys.PersonalScore, 0);
        int best = settings.GetInt(SaveKeys.PersonalScore);
        if (best >= state.Score)
            return false;
        settings.SetInt(SaveKeys.PersonalScore, state.Score);
        SetCoinsСoef();
        return true;
    }

    /// <summary>Top 10, 20 and 30 earn four, three and two times the badges; no rank earns the plain amount.</summary>
    public static void SetCoinsСoef() => State.CoinsСoef = State.Rank switch
    {
        >= 1 and <= 10 => 4,
        >= 11 and <= 20 => 3,
        >= 21 and <= 30 => 2,
        _ => 1,
    };
}
