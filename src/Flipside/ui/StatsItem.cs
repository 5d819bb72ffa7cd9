using Flipside.Engine;
using Flipside.Languages;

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
        /// <summary>Seconds, shown as whole minutes and the seconds within the last minute: "62m 5s" in English.</summary>
        Time = 0,

        /// <summary>Metres, with at most two decimals: "12.5 m" in English.</summary>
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

    /// <summary>A value in a kind's format, in the current language's units and numbers; null for a kind that has none.</summary>
    public static string? Format(float value, ItemType type) => type switch
    {
        ItemType.Integer => NumberStyle.Current.Whole(float.IsFinite(value) ? (long)Math.Round((double)value, MidpointRounding.ToEven) : 0L),
        ItemType.Distance => Units.Distance((double)value),
        ItemType.Time => Units.Duration(value),
        _ => null,
    };
}
