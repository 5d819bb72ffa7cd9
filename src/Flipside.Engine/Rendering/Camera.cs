using System.Numerics;

namespace Flipside.Engine;

/// <summary>An orthographic camera: it looks along z at its object's position and shows OrthographicSize world units above and below the centre.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The colour the view is cleared to.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>
    /// A shift of the view in world units that the host adds to the camera's position when it draws (a screen shake): it
    /// moves nothing in the world and no tween of the camera's position has to know about it.
    /// </summary>
    public Vector2 ViewOffset { get; set; }

    /// <summary>The world camera draws renderers; the interface camera looks at the canvas.</summary>
    public bool IsInterfaceCamera { get; set; }

    /// <summary>Maps a world point to normalised view coordinates (0..1 from bottom-left) for a view aspect (width ÷ height).</summary>
    public Vector2 WorldToViewport(Vector3 world, float aspect)
    {
        var p = Transform.Position;
        var halfH = OrthographicSize;
        var halfW = halfH * aspect;
        return new Vector2((world.X - p.X + halfW) / (2 * halfW), (world.Y - p.Y + halfH) / (2 * halfH));
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Rendering.AddCamera(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Rendering.RemoveCamera(this);
}
