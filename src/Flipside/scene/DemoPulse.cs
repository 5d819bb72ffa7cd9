using Flipside.Engine;

namespace Flipside;

/// <summary>Fades its text's opacity up and down on an eased tween through a group (the demo scene's title).</summary>
public sealed class DemoPulse : Component
{
    private const float Low = 0.55f;
    private const float Period = 1.2f;
    private CanvasGroup? group;
    private bool rising;

    /// <inheritdoc />
    protected override void Start()
    {
        group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        Next();
    }

    private void Next()
    {
        rising = !rising;
        Scene.Tweens.RunKeyed("demo.pulse", rising ? Low : 1f, rising ? 1f : Low, Period, Ease.QuadInOut,
            t => group!.Alpha = t.Value,
            _ =>
            {
                if (!GameObject.IsDestroyed)
                {
                    Next();
                }
            });
    }
}
