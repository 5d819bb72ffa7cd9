using System.Numerics;
using Flipside.Engine;

namespace Flipside.Run;

/// <summary>Zooms and slides the game camera, which rides on the world scroller. Both animations are frame tasks that the caller starts.</summary>
public sealed class CameraController : Component
{
    /// <summary>The camera on the same object.</summary>
    public Camera? camera;

    /// <summary>Zooms and slides become cuts (the comfort options' reduce motion).</summary>
    public bool cut;

    /// <inheritdoc />
    protected override void Awake() => camera = GetComponent<Camera>();

    /// <summary>Animates the orthographic size (half the visible height) to zoom over duration seconds; 0 applies it at once.</summary>
    public IEnumerator<Wait> Zoom(float zoom, float duration)
    {
        var cam = camera ?? GetComponent<Camera>() ?? throw new InvalidOperationException($"'{Name}' has no camera to zoom.");

        // A negative duration would fail inside the tween; it means "now" as much as 0 does.
        if (!(duration > 0f) || cut)
        {
            cam.OrthographicSize = zoom;
            yield break;
        }

        yield return Wait.For(TweenCoroutine.Tween(cam.OrthographicSize, zoom, duration, Ease.SineInOut, t => cam.OrthographicSize = t.Value));
    }

    /// <summary>Slides the camera to (x, y) relative to its parent; the same as the vector form.</summary>
    public IEnumerator<Wait> Move(float x, float y, float duration) => Move(new Vector2(x, y), duration);

    /// <summary>Slides the camera to (x, y) relative to its parent over duration seconds, keeping its own z; 0 places it at once.</summary>
    public IEnumerator<Wait> Move(Vector2 pos2D, float duration)
    {
        var from = Transform.LocalPosition;
        var target = new Vector3(pos2D.X, pos2D.Y, from.Z);
        if (!(duration > 0f) || cut)
        {
            Transform.LocalPosition = target;
            yield break;
        }

        yield return Wait.For(TweenCoroutine.Tween(from, target, duration, Ease.SineInOut, t => Transform.LocalPosition = t.Value));
    }
}
