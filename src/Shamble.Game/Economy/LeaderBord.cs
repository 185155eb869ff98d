namespace Shamble.Game.Economy;

/// <summary>
/// The run's score and the badge multiplier. Until the online leaderboard exists the player has
/// no rank, so the multiplier stays 1; the score is still built from the largest horde and the
/// defenders killed, and the personal best is kept.
/// </summary>
public static class LeaderBord
{
    private static int _score;
    private static int _rank;
    private static int _crowd;
    private static int _killed;
    private static int _coinsСoef = 1;

    public static int Score => _score;

    public static int CoinsСoef => _coinsСoef;

    /// <summary>Keeps the largest squad size seen since the app started.</summary>
    public static void SetCrowd(int crowd) => _crowd = Math.Max(_crowd, crowd);

    /// <summary>Each defender killed is worth the number killed before it.</summary>
    public static void IncreaseKilledCowboys()
    {
        _score += _killed;
        _killed++;
    }

    /// <summary>Closes the run's score when a result window opens; true on a new personal best.</summary>
    public static bool SetScore(Shamble.Platform.Storage.ISettingsStore settings)
    {
        _score += _crowd;
        if (!settings.HasKey("PersonalScore"))
            settings.SetInt("PersonalScore", 0);
        int best = settings.GetInt("PersonalScore");
        if (best >= _score)
            return false;
        settings.SetInt("PersonalScore", _score);
        SetCoinsСoef();
        return true;
    }

    /// <summary>Top 10, 20 and 30 earn four, three and two times the badges; no rank earns the plain amount.</summary>
    public static void SetCoinsСoef() => _coinsСoef = _rank switch
    {
        >= 1 and <= 10 => 4,
        >= 11 and <= 20 => 3,
        >= 21 and <= 30 => 2,
        _ => 1,
    };

    /// <summary>Clears the in-memory state; for tests.</summary>
    internal static void ResetForTests(int coinsCoef = 1)
    {
        _score = 0;
        _rank = 0;
        _crowd = 0;
        _killed = 0;
        _coinsСoef = coinsCoef;
    }
}
