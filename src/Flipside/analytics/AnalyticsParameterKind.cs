namespace Flipside.Analytics;

/// <summary>The type of an analytics parameter's value.</summary>
public enum AnalyticsParameterKind
{
    /// <summary>A 64-bit signed integer.</summary>
    Integer,

    /// <summary>A 64-bit float.</summary>
    Number,

    /// <summary>A text.</summary>
    Text,
}
