namespace Flipside.Engine;

/// <summary>Easing curves: each maps progress 0..1 to eased progress, 0 at 0 and 1 at 1.</summary>
public static class Ease
{
    /// <summary>p.</summary>
    public static readonly Func<float, float> Linear = static p => p;

    /// <summary>sin(p × π/2).</summary>
    public static readonly Func<float, float> SineOut = static p => MathF.Sin(p * MathF.PI / 2f);

    /// <summary>0.5 × (1 − cos(π × p)).</summary>
    public static readonly Func<float, float> SineInOut = static p => 0.5f * (MathF.Sin(MathF.PI * p - MathF.PI / 2f) + 1f);

    /// <summary>With q = 2p: 0.5q² below 1, else 1 − 0.5(q − 2)².</summary>
    public static readonly Func<float, float> QuadInOut = static p =>
    {
        var q = 2f * p;
        return q < 1f ? 0.5f * q * q : 1f - 0.5f * (q - 2f) * (q - 2f);
    };

    /// <summary>(p − 1)³ + 1.</summary>
    public static readonly Func<float, float> CubicOut = static p =>
    {
        var r = p - 1f;
        return r * r * r + 1f;
    };

    /// <summary>With q = 2p: 0.5q³ below 1, else 0.5((q − 2)³ + 2).</summary>
    public static readonly Func<float, float> CubicInOut = static p =>
    {
        var q = 2f * p;
        if (q < 1f)
        {
            return 0.5f * q * q * q;
        }

        var r = q - 2f;
        return 0.5f * (r * r * r + 2f);
    };
}
