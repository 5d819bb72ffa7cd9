using System.Numerics;

namespace Flipside.Engine;

/// <summary>A tween of one value kind; the value is start + (end − start) × eased progress, component by component.</summary>
public sealed class Tween<T> : Tween where T : struct
{
    private static readonly Func<T, T, float, T>? Lerp = PickLerp();
    private readonly Action<Tween<T>>? progress;
    private readonly Action<Tween<T>>? completion;

    /// <summary>Makes a tween (not yet begun).</summary>
    public Tween(T start, T end, float duration, Func<float, float> ease, Action<Tween<T>>? progress = null, Action<Tween<T>>? completion = null)
        : base(duration, ease)
    {
        if (Lerp is null)
        {
            throw new NotSupportedException($"No tween for values of {typeof(T).Name}.");
        }

        Start = start;
        End = end;
        Value = start;
        this.progress = progress;
        this.completion = completion;
    }

    /// <summary>The start value.</summary>
    public T Start { get; private set; }

    /// <summary>The end value.</summary>
    public T End { get; private set; }

    /// <summary>The current value.</summary>
    public T Value { get; private set; }

    /// <summary>Gives it new ends for its next <see cref="Tween.Begin"/>, so that a tween run again and again is made once.</summary>
    public void Retarget(T start, T end)
    {
        Cancel();
        Start = start;
        End = end;
        Value = start;
    }

    /// <inheritdoc />
    protected override void Apply(float eased) => Value = eased == 0f ? Start : eased == 1f ? End : Lerp!(Start, End, eased);

    /// <inheritdoc />
    protected override void ReportProgress() => progress?.Invoke(this);

    /// <inheritdoc />
    protected override void ReportCompletion() => completion?.Invoke(this);

    private static Func<T, T, float, T>? PickLerp()
    {
        object? f = typeof(T) switch
        {
            var t when t == typeof(float) => (Func<float, float, float, float>)(static (a, b, p) => a + (b - a) * p),
            var t when t == typeof(Vector2) => (Func<Vector2, Vector2, float, Vector2>)(static (a, b, p) => a + (b - a) * p),
            var t when t == typeof(Vector3) => (Func<Vector3, Vector3, float, Vector3>)(static (a, b, p) => a + (b - a) * p),
            var t when t == typeof(Vector4) => (Func<Vector4, Vector4, float, Vector4>)(static (a, b, p) => a + (b - a) * p),
            var t when t == typeof(Color) => (Func<Color, Color, float, Color>)(static (a, b, p) => Color.LerpUnclamped(a, b, p)),
            var t when t == typeof(Quaternion) => (Func<Quaternion, Quaternion, float, Quaternion>)(static (a, b, p) => Quaternion.Slerp(a, b, p)),
            _ => null,
        };
        return (Func<T, T, float, T>?)f;
    }
}
