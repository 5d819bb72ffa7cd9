namespace Flipside.Engine;

/// <summary>A constant or a random value between two constants.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A range holding one value.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    /// <summary>A value at a fraction t (0..1) of the range.</summary>
    public float At(float t) => Min + (Max - Min) * t;

    /// <summary>The range scaled by a factor.</summary>
    public static FloatRange operator *(FloatRange r, float k) => new(r.Min * k, r.Max * k);

    /// <summary>A single value reads as a constant range.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);
}
