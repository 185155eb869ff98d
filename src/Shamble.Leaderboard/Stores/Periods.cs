using System.Globalization;

namespace Shamble.Leaderboard.Stores;

/// <summary>Which bests a board query ranks: those of all time, of this week, or of today.</summary>
public enum Scope
{
    AllTime,
    Week,
    Today,
}

/// <summary>
/// The names of the periods a score counts in. Days and weeks follow UTC; a week starts on
/// Monday (ISO weeks), so "this week" begins afresh every Monday at 00:00 UTC.
/// </summary>
public static class Periods
{
    public const string AllTime = "all";

    /// <summary>The period of <paramref name="scope"/> that holds the moment <paramref name="now"/>.</summary>
    public static string Of(Scope scope, DateTimeOffset now) => scope switch
    {
        Scope.Week => WeekOf(now),
        Scope.Today => DayOf(now),
        _ => AllTime,
    };

    /// <summary>The three periods a score reported at <paramref name="at"/> counts in.</summary>
    public static (string All, string Week, string Day) ContainingAll(DateTimeOffset at) => (AllTime, WeekOf(at), DayOf(at));

    private static string WeekOf(DateTimeOffset at)
    {
        var day = at.UtcDateTime;
        return string.Create(CultureInfo.InvariantCulture, $"w{ISOWeek.GetYear(day):D4}-{ISOWeek.GetWeekOfYear(day):D2}");
    }

    private static string DayOf(DateTimeOffset at) => "d" + at.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParseScope(string? text, out Scope scope)
    {
        switch (text)
        {
            case null or "" or "all":
                scope = Scope.AllTime;
                return true;
            case "week":
                scope = Scope.Week;
                return true;
            case "today":
                scope = Scope.Today;
                return true;
            default:
                scope = Scope.AllTime;
                return false;
        }
    }
}
