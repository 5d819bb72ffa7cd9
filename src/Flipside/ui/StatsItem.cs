using System.Globalization;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>One line of the statistics screen: a number shown in its kind's format.</summary>
public sealed class StatsItem : Component
{
    /// <summary>Where the formatted value is shown; none shows nothing.</summary>
    public Text? valueText;

    /// <summary>How the value is formatted.</summary>
    public ItemType type = ItemType.Integer;

    private float _value;

    /// <summary>How a line's value reads.</summary>
    public enum ItemType
    {
        /// <summary>Seconds, shown as whole minutes and the seconds within the last minute: "62m 5s".</summary>
        Time = 0,

        /// <summary>Metres, with at most two decimals: "12.5 m".</summary>
        Distance = 1,

        /// <summary>A count, rounded to a whole number.</summary>
        Integer = 2,
    }

    /// <summary>The value; setting it shows it at once.</summary>
    public float value
    {
        get => _value;
        set
        {
            _value = value;
            RefreshValue();
        }
    }

    /// <summary>Shows the value in <see cref="valueText"/> as <see cref="type"/> says.</summary>
    public void RefreshValue()
    {
        if (valueText is null || Format(_value, type) is not { } shown)
        {
            return;
        }

        valueText.Value = shown;
    }

    /// <summary>A value in a kind's format; null for a kind that has none.</summary>
    public static string? Format(float value, ItemType type)
    {
        var c = CultureInfo.InvariantCulture;
        switch (type)
        {
            case ItemType.Integer:
                return string.Format(c, "{0:0}", value);
            case ItemType.Distance:
                return string.Format(c, "{0:0.##} m", value);
            case ItemType.Time:
                // Whole seconds first, so 59.9 s is 0m 59s and never 0m 60s.
                var seconds = float.IsFinite(value) ? (long)Math.Floor((double)value) : 0L;
                var minutes = Math.DivRem(seconds, 60L, out var rest);
                if (rest < 0)
                {
                    minutes--;
                    rest += 60;
                }

                return string.Format(c, "{0}m {1}s", minutes, rest);
            default:
                return null;
        }
    }
}
