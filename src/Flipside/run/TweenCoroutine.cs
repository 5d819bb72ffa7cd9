using System.Numerics;
using Flipside.Engine;
using EngineTween = Flipside.Engine.Tween;

namespace Flipside.Run;

/// <summary>
/// Animates a value over time inside a frame task. Each form makes and starts a tween (its progress callback sees the
/// start value before the call returns) and returns the routine that drives it: one step per frame, the first as soon as
/// the task is started, the last in the frame in which the duration is reached, with exactly the end value.
/// </summary>
public static class TweenCoroutine
{
    /// <summary>Tweens a float.</summary>
    public static IEnumerator<Wait> Tween(float start, float end, float duration, Func<float, float> scaleFunc, Action<Tween<float>>? progress, Action<Tween<float>>? completion = null) =>
        Begin(new Tween<float>(start, end, duration, scaleFunc, progress, completion));

    /// <summary>Tweens a 2D vector.</summary>
    public static IEnumerator<Wait> Tween(Vector2 start, Vector2 end, float duration, Func<float, float> scaleFunc, Action<Tween<Vector2>>? progress, Action<Tween<Vector2>>? completion = null) =>
        Begin(new Tween<Vector2>(start, end, duration, scaleFunc, progress, completion));

    /// <summary>Tweens a 3D vector.</summary>
    public static IEnumerator<Wait> Tween(Vector3 start, Vector3 end, float duration, Func<float, float> scaleFunc, Action<Tween<Vector3>>? progress, Action<Tween<Vector3>>? completion = null) =>
        Begin(new Tween<Vector3>(start, end, duration, scaleFunc, progress, completion));

    /// <summary>Tweens a 4D vector.</summary>
    public static IEnumerator<Wait> Tween(Vector4 start, Vector4 end, float duration, Func<float, float> scaleFunc, Action<Tween<Vector4>>? progress, Action<Tween<Vector4>>? completion = null) =>
        Begin(new Tween<Vector4>(start, end, duration, scaleFunc, progress, completion));

    /// <summary>Tweens a colour.</summary>
    public static IEnumerator<Wait> Tween(Color start, Color end, float duration, Func<float, float> scaleFunc, Action<Tween<Color>>? progress, Action<Tween<Color>>? completion = null) =>
        Begin(new Tween<Color>(start, end, duration, scaleFunc, progress, completion));

    /// <summary>Tweens a rotation.</summary>
    public static IEnumerator<Wait> Tween(Quaternion start, Quaternion end, float duration, Func<float, float> scaleFunc, Action<Tween<Quaternion>>? progress, Action<Tween<Quaternion>>? completion = null) =>
        Begin(new Tween<Quaternion>(start, end, duration, scaleFunc, progress, completion));

    /// <summary>The routine that drives a tween that was already started; a finished tween ends at its first step without calling anything.</summary>
    public static IEnumerator<Wait> Tween(EngineTween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        return Drive(tween);
    }

    // Not an iterator itself, so the argument checks and the start report happen at the call, not at the first step.
    private static IEnumerator<Wait> Begin(EngineTween tween)
    {
        tween.Begin();
        return Drive(tween);
    }

    private static IEnumerator<Wait> Drive(EngineTween tween)
    {
        while (!tween.Step(FrameTime()))
        {
            yield return Wait.NextFrame;
        }
    }

    private static float FrameTime() =>
        Scene.Current?.Time.DeltaTime
        ?? throw new InvalidOperationException("A tween routine runs as a frame task, inside a scene's step.");
}
