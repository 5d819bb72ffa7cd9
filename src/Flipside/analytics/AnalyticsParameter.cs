namespace Flipside.Analytics;

/// <summary>One named parameter of an analytics event: a 64-bit integer, a 64-bit float or a text.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, long integer, double number, string? text)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
        Integer = integer;
        Number = number;
        Text = text;
    }

    /// <summary>The parameter's name.</summary>
    public string Name { get; }

    /// <summary>Which of the three values it holds.</summary>
    public AnalyticsParameterKind Kind { get; }

    /// <summary>The value of an integer parameter.</summary>
    public long Integer { get; }

    /// <summary>The value of a floating-point parameter.</summary>
    public double Number { get; }

    /// <summary>The value of a text parameter.</summary>
    public string? Text { get; }

    /// <summary>An integer parameter.</summary>
    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsParameterKind.Integer, value, 0, null);

    /// <summary>A floating-point parameter.</summary>
    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsParameterKind.Number, 0, value, null);

    /// <summary>A text parameter; an absent text is sent as the empty text.</summary>
    public static AnalyticsParameter Of(string name, string? value) => new(name, AnalyticsParameterKind.Text, 0, 0, value ?? string.Empty);

    /// <summary>The value, boxed, for readers that do not care about the kind.</summary>
    public object Value => Kind switch
    {
        AnalyticsParameterKind.Integer => Integer,
        AnalyticsParameterKind.Number => Number,
        _ => Text ?? string.Empty,
    };
}
