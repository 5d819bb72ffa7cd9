using System.Numerics;
using Flipside.Engine;

namespace Flipside.Look;

/// <summary>Keeps the background quad (a child of the world camera) covering the whole view as the camera zooms.</summary>
public sealed class Backdrop : Component
{
    /// <summary>Width ÷ height of the view (the host letterboxes to this design ratio).</summary>
    public float aspect = 16f / 9f;

    /// <summary>
    /// Extra cover on every side, as a fraction of the view: the quad rides on the camera, but a screen shake moves the
    /// view off it by up to 3 % of its half height. Pixels past the view are never drawn, so the margin costs nothing.
    /// </summary>
    public float margin = 0.04f;

    private Camera? camera;
    private SpriteRenderer? sprite;

    /// <inheritdoc />
    protected override void Awake()
    {
        camera = GetComponentInParent<Camera>();
        sprite = GetComponent<SpriteRenderer>();
        Fit();
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (camera is null || sprite is null)
        {
            return;
        }

        var h = camera.OrthographicSize * 2f * (1f + margin);
        var size = new Vector2(h * aspect, h);
        if (sprite.Size != size)
        {
            sprite.Size = size;
        }
    }
}
