using System.Numerics;
using Flipside.Engine;

namespace Flipside;

/// <summary>
/// The interface component on the canvas. This slice holds the in-run transient message line and the shared pulse
/// animation; the screens join it as they are built.
/// </summary>
public sealed class GameHUD : Component
{
    private FrameTask? messageTask;

    /// <summary>Transient message line during a run.</summary>
    public Text? textMessage;

    /// <summary>A pulse is running; the first pulse to end clears it, even while others still run.</summary>
    public bool isPlayingTween { get; private set; }

    /// <summary>Shows a transient message for some seconds, with one slow pulse when asked.</summary>
    public void CallTextMessage(string message, float time, bool shouldTween)
    {
        var text = textMessage;
        if (text is null)
        {
            return;
        }

        text.Value = message;
        text.FontName = "body";

        // A newer message owns the line for its whole time: the older one's timer must not hide it early.
        if (messageTask is { IsRunning: true })
        {
            StopTask(messageTask);
        }

        messageTask = StartTask(DisplayTextMessage(time, text));
        if (shouldTween)
        {
            StartTask(ItemTween(text, 1f, 1.2f, 2f, 1));
        }
    }

    /// <summary>Shows an element for some seconds, then hides it.</summary>
    public IEnumerator<Wait> DisplayTextMessage(float time, Component item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.GameObject.SetActive(true);
        yield return Wait.Seconds(time);
        item.GameObject.SetActive(false);
    }

    /// <summary>Pulses an element's scale between two sizes, each half taking the given seconds, a number of times.</summary>
    public IEnumerator<Wait> ItemTween(Component item, float initial, float top, float time, int repeatTimes)
    {
        ArgumentNullException.ThrowIfNull(item);
        isPlayingTween = true;
        var transform = item.Transform;
        void Apply(Tween<float> t) => transform.LocalScale = new Vector3(t.Value, t.Value, 1f);
        for (var i = 0; i < repeatTimes; i++)
        {
            yield return Wait.For(TweenCoroutine.Tween(initial, top, time, Ease.CubicInOut, Apply));
            yield return Wait.For(TweenCoroutine.Tween(top, initial, time, Ease.CubicInOut, Apply));
        }

        isPlayingTween = false;
    }
}
