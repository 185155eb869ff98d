using Shamble.Platform.Core;
using Shamble.Platform.Services;

namespace Shamble.Game.Economy;

/// <summary>
/// The game's side of the online leaderboard. The score of this run of the app grows with every
/// armed defender killed (each worth the number killed before it) and, each time a result window
/// opens, by the largest horde led; it is reported then, and the personal best is kept. The
/// player's rank turns into a badge multiplier: four, three or two times the kill badges for the
/// top 10, 20 and 30. The state lives as long as the app runs; every question to the game
/// services is answered later, between frames.
/// </summary>
public static class LeaderBord
{
    public const string PersonalScoreKey = "PersonalScore";
    public const string FirstScoreKey = "FirstScore";

    /// <summary>Ranks loaded with the board and with each rank request.</summary>
    public const int BoardRows = 30;

    private static int _score;
    private static int _rank;
    private static int _crowd;
    private static int _killed;
    private static int _coinsСoef = 1;
    private static LeaderboardQuery? _lederboard;

    /// <summary>Set once a board load has found the local player's own entry among the top rows; never cleared.</summary>
    public static bool localScore;

    public static int Score => _score;

    public static int CoinsСoef => _coinsСoef;

    /// <summary>The rank delivered by the last completed rank load; 0 while none has.</summary>
    public static int Rank => _rank;

    /// <summary>Keeps the largest squad size seen since the app started.</summary>
    public static void SetCrowd(int crowd) => _crowd = Math.Max(_crowd, crowd);

    /// <summary>Each defender killed is worth the number killed before it.</summary>
    public static void IncreaseKilledCowboys()
    {
        _score += _killed;
        _killed++;
    }

    /// <summary>Closes the run's score when a result window opens and reports it; true on a new personal best.</summary>
    public static bool SetScore(World world)
    {
        _score += _crowd;
        ReportScore(world);
        int best = LoadScore(world);
        if (best >= _score)
            return false;
        SaveScore(world);
        SetCoinsСoef(world);
        return true;
    }

    /// <summary>Sends the score to the board, signed in or not; the answer is only logged.</summary>
    public static void ReportScore(World world)
    {
        world.Log.Info("Репорт рекорда");
        world.Services.GameServices.ReportScore(_score, LeaderboardIds.leaderboard_leade_board(world), success =>
        {
            world.Log.Info("(Pemrith) Leaderboard update success: " + (success ? "True" : "False"));
            if (!world.Settings.HasKey(FirstScoreKey))
                world.Settings.SetInt(FirstScoreKey, 1);
        });
    }

    private static int LoadScore(World world)
    {
        var settings = world.Settings;
        if (settings.HasKey(PersonalScoreKey))
            return settings.GetInt(PersonalScoreKey);
        settings.SetInt(PersonalScoreKey, 0);
        return 0;
    }

    private static void SaveScore(World world)
    {
        var settings = world.Settings;
        if (!settings.HasKey(PersonalScoreKey))
            settings.SetInt(PersonalScoreKey, _score);
        if (settings.GetInt(PersonalScoreKey) < _score)
            settings.SetInt(PersonalScoreKey, _score);
    }

    /// <summary>The multiplier from the cached rank (and a fresh rank asked for, seen by the next call).</summary>
    public static void SetCoinsСoef(World world)
    {
        if (!world.Services.GameServices.IsSignedIn)
        {
            _coinsСoef = 1;
            return;
        }
        _coinsСoef = CoefForRank(GetRank(world));
    }

    /// <summary>Top 10, 20 and 30 earn four, three and two times the badges; no rank or a lower one earns the plain amount.</summary>
    public static int CoefForRank(int rank) => rank switch
    {
        >= 1 and <= 10 => 4,
        >= 11 and <= 20 => 3,
        >= 21 and <= 30 => 2,
        _ => 1,
    };

    /// <summary>The rank of the last completed load (0 until one has); asks for a fresh one.</summary>
    public static int GetRank(World world)
    {
        var services = world.Services.GameServices;
        if (!services.IsSignedIn)
            return 0;
        SetFilter(world);
        var query = _lederboard!;
        services.LoadScores(query, _ =>
        {
            // A later request may have replaced the query; only the newest one speaks.
            if (ReferenceEquals(query, _lederboard))
                _rank = query.LocalUserScore?.Rank ?? 0;
        });
        return _rank;
    }

    /// <summary>A new rank query: the game's board, everyone, ranks 1 to 30, all time.</summary>
    public static void SetFilter(World world)
    {
        if (!world.Services.GameServices.IsSignedIn)
            return;
        _lederboard = BoardQuery(world);
    }

    /// <summary>The query the rank requests and the board loads both use.</summary>
    internal static LeaderboardQuery BoardQuery(World world)
    {
        var query = world.Services.GameServices.CreateLeaderboardQuery();
        query.Id = LeaderboardIds.leaderboard_leade_board(world);
        query.UserScope = UserScope.Global;
        query.Range = new RankRange(1, BoardRows);
        query.TimeScope = TimeScope.AllTime;
        return query;
    }

    /// <summary>Clears the in-memory state; for tests.</summary>
    internal static void ResetForTests(int coinsCoef = 1)
    {
        _score = 0;
        _rank = 0;
        _crowd = 0;
        _killed = 0;
        _coinsСoef = coinsCoef;
        _lederboard = null;
        localScore = false;
    }
}
