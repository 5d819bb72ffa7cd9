using System.Numerics;
using Flipside.Engine;

namespace Flipside;

/// <summary>Bobs its object up and down on an eased tween, over and over (the demo scene's runner).</summary>
public sealed class DemoBob : Component
{
    private const float Height = 0.35f;
    private const float HalfPeriod = 0.6f;
    private Vector3 rest;
    private bool up = true;

    /// <inheritdoc />
    protected override void Start()
    {
        rest = Transform.LocalPosition;
        Next();
    }

    private void Next()
    {
        var from = up ? 0f : Height;
        var to = up ? Height : 0f;
        up = !up;
        Scene.Tweens.Run(new Tween<float>(from, to, HalfPeriod, Ease.SineInOut,
            t => Transform.LocalPosition = rest + new Vector3(0f, t.Value, 0f),
            _ =>
            {
                if (!GameObject.IsDestroyed)
                {
                    Next();
                }
            }));
    }
}
