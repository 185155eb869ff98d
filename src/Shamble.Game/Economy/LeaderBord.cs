using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Services;

namespace Shamble.Game.Economy;

/// <summary>The leaderboard's counters of one start of the app; they live in the game's session.</summary>
public sealed class LeaderBordCounters
{
    public int Score;
    public int Rank;
    public int Crowd;
    public int Killed;
    public int CoinsСoef = 1;

    /// <summary>The query of the latest rank request.</summary>
    public LeaderboardQuery? Lederboard;

    /// <summary>A board load found the local player's own entry among the top rows; never cleared.</summary>
    public bool LocalScore;

    /// <summary>The query of the board loads.</summary>
    public LeaderboardQuery? BoardQuery;
}

/// <summary>
/// The game's side of the online leaderboard. The score of this start of the app grows with
/// every armed defender killed (each worth the number killed before it) and, each time a result
/// window opens, by the largest horde led; it is reported then, and the personal best is kept.
/// The player's rank turns into a badge multiplier: four, three or two times the kill badges for
/// the top 10, 20 and 30. The counters outlive the city scene, in <see cref="GameSession.Leaderboard"/>;
/// every question to the game services is answered later, between frames.
/// </summary>
public static class LeaderBord
{
    /// <summary>Ranks loaded with the board and with each rank request.</summary>
    public const int BoardRows = 30;

    private static LeaderBordCounters State => GameSession.Current.Leaderboard;

    public static int Score => State.Score;

    public static int CoinsСoef => State.CoinsСoef;

    /// <summary>The rank delivered by the last completed rank load; 0 while none has.</summary>
    public static int Rank => State.Rank;

    /// <summary>Set once a board load has found the local player's own entry among the top rows; never cleared.</summary>
    public static bool localScore
    {
        get => State.LocalScore;
        set => State.LocalScore = value;
    }

    /// <summary>Keeps the largest squad size seen since the app started.</summary>
    public static void SetCrowd(int crowd) => State.Crowd = Math.Max(State.Crowd, crowd);

    /// <summary>Each defender killed is worth the number killed before it.</summary>
    public static void IncreaseKilledCowboys()
    {
        var state = State;
        state.Score += state.Killed;
        state.Killed++;
    }

    /// <summary>Closes the run's score when a result window opens and reports it; true on a new personal best.</summary>
    public static bool SetScore(World world)
    {
        State.Score += State.Crowd;
        ReportScore(world);
        int best = LoadScore(world);
        if (best >= State.Score)
            return false;
        SaveScore(world);
        SetCoinsСoef(world);
        return true;
    }

    /// <summary>Sends the score to the board, signed in or not; the answer is only logged.</summary>
    public static void ReportScore(World world)
    {
        world.Log.Info("Репорт рекорда");
        world.Services.GameServices.ReportScore(State.Score, LeaderboardIds.leaderboard_leade_board(world), success =>
        {
            world.Log.Info("(Pemrith) Leaderboard update success: " + (success ? "True" : "False"));
            if (!world.Settings.HasKey(SaveKeys.FirstScore))
                world.Settings.SetInt(SaveKeys.FirstScore, 1);
        });
    }

    private static int LoadScore(World world)
    {
        var settings = world.Settings;
        if (settings.HasKey(SaveKeys.PersonalScore))
            return settings.GetInt(SaveKeys.PersonalScore);
        settings.SetInt(SaveKeys.PersonalScore, 0);
        return 0;
    }

    private static void SaveScore(World world)
    {
        var settings = world.Settings;
        int score = State.Score;
        if (!settings.HasKey(SaveKeys.PersonalScore))
            settings.SetInt(SaveKeys.PersonalScore, score);
        if (settings.GetInt(SaveKeys.PersonalScore) < score)
            settings.SetInt(SaveKeys.PersonalScore, score);
    }

    /// <summary>The multiplier from the cached rank (and a fresh rank asked for, seen by the next call).</summary>
    public static void SetCoinsСoef(World world) =>
        State.CoinsСoef = world.Services.GameServices.IsSignedIn ? CoefForRank(GetRank(world)) : 1;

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
        var state = State;
        var query = state.Lederboard!;
        services.LoadScores(query, _ =>
        {
            // A later request may have replaced the query; only the newest one speaks.
            if (ReferenceEquals(query, state.Lederboard))
                state.Rank = query.LocalUserScore?.Rank ?? 0;
        });
        return state.Rank;
    }

    /// <summary>A new rank query: the game's board, everyone, ranks 1 to 30, all time.</summary>
    public static void SetFilter(World world)
    {
        if (world.Services.GameServices.IsSignedIn)
            State.Lederboard = BoardQuery(world);
    }

    /// <summary>The query the rank requests and the board loads both use.</summary>
    public static LeaderboardQuery BoardQuery(World world)
    {
        var query = world.Services.GameServices.CreateLeaderboardQuery();
        query.Id = LeaderboardIds.leaderboard_leade_board(world);
        query.UserScope = UserScope.Global;
        query.Range = new RankRange(1, BoardRows);
        query.TimeScope = TimeScope.AllTime;
        return query;
    }
}
