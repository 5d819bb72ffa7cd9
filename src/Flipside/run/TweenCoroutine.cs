using System.Numerics;
using Flipside.Engine;
using EngineTween = Flipside.Engine.Tween;

namespace Flipside;

/// <summary>Animates a value over time inside a frame task.</summary>
public static class TweenCoroutine
{
    /// <summary>Tweens a float.</summary>
    public static IEnumerator<Wait> Tween(float start, float end, float duration, Func<float, float> scaleFunc, Action<Tween<float>>? progress, Action<Tween<float>>? completion = null)
    {
        var tween = new Tween<float>(start, end, duration, scaleFunc, progress, completion);
        tween.Begin();
        return Drive(tween);
    }

    /// <summary>Tweens a 3D vector.</summary>
    public static IEnumerator<Wait> Tween(Vector3 start, Vector3 end, float duration, Func<float, float> scaleFunc, Action<Tween<Vector3>>? progress, Action<Tween<Vector3>>? completion = null)
    {
        var tween = new Tween<Vector3>(start, end, duration, scaleFunc, progress, completion);
        tween.Begin();
        return Drive(tween);
    }

    private static IEnumerator<Wait> Drive(EngineTween tween)
    {
        while (!tween.Step(Scene.Current?.Time.DeltaTime ?? 0f))
        {
            yield return Wait.NextFrame;
        }
    }
}
