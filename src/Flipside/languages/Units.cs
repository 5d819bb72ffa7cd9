using System.Globalization;

namespace Flipside.Languages;

/// <summary>
/// Every number the game shows with a unit, in one place: the unit words are terms (metres, minutes and seconds read
/// 米, 分, 秒 in Chinese) and the numbers take the language's style. Without the terms (a bare package in tests) the
/// English forms are used.
/// </summary>
public static class Units
{
    /// <summary>A distance in metres: "{0} m".</summary>
    public const string DistanceTerm = "UNITS/DISTANCE";

    /// <summary>The final score's distance, run together: "{0}m".</summary>
    public const string ScoreTerm = "UNITS/SCORE";

    /// <summary>A duration in whole minutes and seconds: "{0}m {1}s".</summary>
    public const string DurationTerm = "UNITS/DURATION";

    /// <summary>The continue offer's countdown: "{0}s".</summary>
    public const string CountdownTerm = "UNITS/COUNTDOWN";

    /// <summary>A percentage: "{0}%".</summary>
    public const string PercentTerm = "UNITS/PERCENT";

    /// <summary>Metres with at most two decimals: "12.5 m", "12,5 m", "12 345 m", "12 345 米".</summary>
    public static string Distance(double metres) => Show(DistanceTerm, "{0} m", NumberStyle.Current.Decimal(metres));

    /// <summary>Metres in the shortest form of the float (a leaderboard score).</summary>
    public static string Distance(float metres) => Show(DistanceTerm, "{0} m", NumberStyle.Current.Shortest(metres));

    /// <summary>Whole metres: "57 m".</summary>
    public static string WholeDistance(long metres) => Show(DistanceTerm, "{0} m", NumberStyle.Current.Whole(metres));

    /// <summary>The final score's whole metres: "57m", "57 m", "57 米".</summary>
    public static string Score(long metres) => Show(ScoreTerm, "{0}m", NumberStyle.Current.Whole(metres));

    /// <summary>Seconds as whole minutes and the whole seconds within the last minute: "62m 5s", "62 min 5 s", "62 分 5 秒".</summary>
    public static string Duration(double seconds)
    {
        // Whole seconds first, so 59.9 s is 0m 59s and never 0m 60s.
        var whole = double.IsFinite(seconds) ? (long)Math.Clamp(Math.Floor(seconds), long.MinValue, long.MaxValue) : 0L;
        var minutes = Math.DivRem(whole, 60L, out var rest);
        if (rest < 0)
        {
            minutes--;
            rest += 60;
        }

        var style = NumberStyle.Current;
        return Show(DurationTerm, "{0}m {1}s", style.Whole(minutes), style.Whole(rest));
    }

    /// <summary>The countdown's whole seconds: "4s", "4 s", "4 秒".</summary>
    public static string Countdown(long seconds) => Show(CountdownTerm, "{0}s", NumberStyle.Current.Whole(seconds));

    /// <summary>A whole percentage: "80%", "80 %".</summary>
    public static string Percent(long percent) => Show(PercentTerm, "{0}%", NumberStyle.Current.Whole(percent));

    private static string Show(string term, string english, params string[] numbers) =>
        Localization.HasTerm(term) ? Localization.Format(term, numbers) : string.Format(CultureInfo.InvariantCulture, english, numbers);
}
