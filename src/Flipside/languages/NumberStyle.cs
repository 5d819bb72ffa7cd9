using System.Globalization;

namespace Flipside.Languages;

/// <summary>
/// How a language writes numbers: its decimal mark, its thousands separator and from how many digits it groups
/// (1,234 in Chinese, 1 234 in French, 1.234 in Portuguese; Spanish and English leave four digits whole, as their
/// style guides do: 1234, but 12.345 and 12,345). Built here rather than read from the system's cultures, which a
/// desktop build without globalisation data does not have.
/// </summary>
public sealed class NumberStyle
{
    private const char NarrowNoBreakSpace = '\u202f';

    private static readonly Dictionary<string, NumberStyle> Styles = new(StringComparer.Ordinal)
    {
        ["en"] = new(",", ".", 5),
        ["zh"] = new(",", ".", 4),
        ["fr"] = new(NarrowNoBreakSpace.ToString(), ",", 4),
        ["pt"] = new(".", ",", 4),
        ["es"] = new(".", ",", 5),
    };

    private readonly NumberFormatInfo grouped;
    private readonly NumberFormatInfo plain;
    private readonly long groupFrom;

    /// <summary>A style from its separators and the number of digits from which it groups thousands.</summary>
    public NumberStyle(string groupSeparator, string decimalSeparator, int groupFromDigits)
    {
        ArgumentException.ThrowIfNullOrEmpty(decimalSeparator);
        ArgumentNullException.ThrowIfNull(groupSeparator);
        ArgumentOutOfRangeException.ThrowIfLessThan(groupFromDigits, 4);
        grouped = new NumberFormatInfo { NumberGroupSeparator = groupSeparator, NumberDecimalSeparator = decimalSeparator, NumberGroupSizes = [3], NegativeSign = "-" };
        plain = new NumberFormatInfo { NumberGroupSeparator = string.Empty, NumberDecimalSeparator = decimalSeparator, NegativeSign = "-" };
        groupFrom = (long)Math.Pow(10, groupFromDigits - 1);
    }

    /// <summary>The style of the English interface, and of any language without one of its own.</summary>
    public static NumberStyle English => Styles["en"];

    /// <summary>The style of the current language.</summary>
    public static NumberStyle Current => Of(Localization.CurrentLanguage);

    /// <summary>The decimal mark.</summary>
    public string DecimalSeparator => grouped.NumberDecimalSeparator;

    /// <summary>The thousands separator.</summary>
    public string GroupSeparator => grouped.NumberGroupSeparator;

    /// <summary>The style of a language code; English for a code with none.</summary>
    public static NumberStyle Of(string? languageCode) =>
        languageCode is not null && Styles.TryGetValue(languageCode, out var style) ? style : English;

    /// <summary>A whole number: "12,345", "12 345", "12.345".</summary>
    public string Whole(long value) => value.ToString(Format(value), Info(value));

    /// <summary>A number with at most <paramref name="maxDecimals"/> decimals, trailing zeros and a bare mark dropped: "12.5", "12,5".</summary>
    public string Decimal(double value, int maxDecimals = 2)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxDecimals);
        if (!double.IsFinite(value))
        {
            return Whole(0);
        }

        var decimals = maxDecimals == 0 ? string.Empty : "." + new string('#', maxDecimals);
        var rounded = Math.Round(value, maxDecimals, MidpointRounding.AwayFromZero);

        // "-0" is no number a player should see.
        if (rounded == 0)
        {
            rounded = 0;
        }

        var whole = Math.Truncate(rounded);
        var magnitude = whole is >= long.MinValue and <= long.MaxValue ? (long)whole : long.MaxValue;
        return rounded.ToString(Format(magnitude) + decimals, Info(magnitude));
    }

    /// <summary>The shortest form that reads back as the same float (1234 m, 12.5 m), in this style.</summary>
    public string Shortest(float value)
    {
        if (!float.IsFinite(value))
        {
            return Whole(0);
        }

        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.Contains('E', StringComparison.Ordinal))
        {
            return Decimal(value, 6);
        }

        var point = text.IndexOf('.', StringComparison.Ordinal);
        var whole = point < 0 ? text : text[..point];
        var number = long.Parse(whole, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var sign = number == 0 && whole.StartsWith('-') ? "-" : string.Empty;
        return point < 0 ? Whole(number) : sign + Whole(number) + DecimalSeparator + text[(point + 1)..];
    }

    private bool Groups(long magnitude) => magnitude >= groupFrom || magnitude <= -groupFrom;

    private string Format(long magnitude) => Groups(magnitude) ? "#,0" : "0";

    private NumberFormatInfo Info(long magnitude) => Groups(magnitude) ? grouped : plain;
}
