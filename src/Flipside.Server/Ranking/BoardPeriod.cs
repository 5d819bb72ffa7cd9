using System.Globalization;

namespace Flipside.Server.Ranking;

/// <summary>The periods of a board: all time, and each UTC day under a key of its own, so a new day needs no deletes.</summary>
public static class BoardPeriod
{
    /// <summary>The all-time period's key.</summary>
    public const string AllTime = "all";

    /// <summary>The key of a UTC day's period.</summary>
    public static string Day(DateOnly day) => "day:" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The key of the UTC day of the instant.</summary>
    public static string Day(DateTimeOffset now) => Day(DateOnly.FromDateTime(now.UtcDateTime));

    /// <summary>The periods a score posted now counts for.</summary>
    public static string[] ForPost(DateTimeOffset now) => [AllTime, Day(now)];

    /// <summary>The period key of a query's `period` and `day`, or the reason it is refused.</summary>
    public static (string? Key, string? Error) Parse(string? period, string? day, DateTimeOffset now)
    {
        switch (period)
        {
            case null or "" or "alltime":
                return day is null ? (AllTime, null) : (null, "day goes with period=daily only.");
            case "daily":
                if (day is null)
                {
                    return (Day(now), null);
                }
                return DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
                    ? (Day(date), null)
                    : (null, "day must be a date as YYYY-MM-DD.");
            default:
                return (null, "period must be alltime or daily.");
        }
    }
}
