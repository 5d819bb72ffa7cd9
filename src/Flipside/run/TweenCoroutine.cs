using Flipside.Engine;

namespace Flipside;

/// <summary>Animates a value over time inside a frame task, handing each value to a progress callback.</summary>
public static class TweenCoroutine
{
    /// <summary>Creates and starts a tween (the start value is reported at once) and returns the routine that drives it.</summary>
    public static IEnumerator<Wait> Tween<T>(T start, T end, float duration, Func<float, float> scaleFunc, Action<Tween<T>>? progress, Action<Tween<T>>? completion = null)
        where T : struct
    {
        var tween = new Tween<T>(start, end, duration, scaleFunc, progress, completion);
        tween.Begin();
        return Tween(tween);
    }

    /// <summary>The routine that drives a tween that was already started: one step per frame, the first at once.</summary>
    public static IEnumerator<Wait> Tween(Engine.Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        return Drive(tween);
    }

    private static IEnumerator<Wait> Drive(Engine.Tween tween)
    {
        if (tween.IsFinished)
        {
            yield break;
        }

        while (!tween.Step(Scene.Current?.Time.DeltaTime ?? 0f))
        {
            yield return Wait.NextFrame;
        }
    }
}
