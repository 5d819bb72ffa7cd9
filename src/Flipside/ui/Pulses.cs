using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The interface's pulses: an element's scale tweened up and back down a number of times. One flag is shared by all of
/// them, and the first pulse to end clears it even while others still run.
/// </summary>
public sealed class Pulses
{
    private readonly GameHUD hud;
    private readonly Dictionary<(Transform, float), List<Tween<float>>> tweens = new();

    /// <summary>Pulses for an interface component.</summary>
    public Pulses(GameHUD hud) => this.hud = hud ?? throw new ArgumentNullException(nameof(hud));

    /// <summary>A pulse is running.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Pulses an element's scale between two sizes, each half taking the given seconds, a number of times.</summary>
    public IEnumerator<Wait> Pulse(Component item, float initial, float top, float time, int repeatTimes)
    {
        ArgumentNullException.ThrowIfNull(item);
        IsPlaying = true;

        // Without motion the item stays still for as long as the pulse would have run, so what waits on it keeps its time.
        if (hud.ReduceMotion)
        {
            item.Transform.LocalScale = new Vector3(initial, initial, 1f);
            yield return Wait.Seconds(2f * time * Math.Max(0, repeatTimes));
            IsPlaying = false;
            yield break;
        }

        // The halves are driven here, step for step as the tween routine drives a tween, through one tween kept per
        // element: a pulse on every soul must not cost a handful of objects each time.
        var tween = PulseOf(item.Transform, time);
        for (var i = 0; i < repeatTimes; i++)
        {
            tween.Retarget(initial, top);
            tween.Begin();
            while (!tween.Step(hud.Time.DeltaTime))
            {
                yield return Wait.NextFrame;
            }

            tween.Retarget(top, initial);
            tween.Begin();
            while (!tween.Step(hud.Time.DeltaTime))
            {
                yield return Wait.NextFrame;
            }
        }

        IsPlaying = false;
    }

    // A scale tween of an element and duration that no pulse is running, made once and restarted by later pulses;
    // pulses that overlap (the distance starts one every frame it rests on a multiple of 50) each get their own.
    private Tween<float> PulseOf(Transform transform, float time)
    {
        var key = (transform, time);
        if (!tweens.TryGetValue(key, out var list))
        {
            list = new List<Tween<float>>(1);
            tweens.Add(key, list);
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].IsRunning)
            {
                return list[i];
            }
        }

        var tween = new Tween<float>(1f, 1f, time, Ease.CubicInOut, t => transform.LocalScale = new Vector3(t.Value, t.Value, 1f));
        list.Add(tween);
        return tween;
    }
}
