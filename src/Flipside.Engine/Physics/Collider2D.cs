using System.Numerics;

namespace Flipside.Engine;

/// <summary>A 2D collider: a shape at an offset from its object, a trigger flag, and the object's layer. Queries see it while it is enabled on an active object.</summary>
public abstract class Collider2D : Component
{
    // The world centre and scale as last worked out, and the transform's stamp they hold for: queries walk the parent chain
    // only after the object or an ancestor changed, not for every ray of every step.
    private long frameVersion = -1;
    private Vector2 worldCenter;
    private Vector3 worldScale;
    private Vector2 offset;

    /// <summary>Offset of the shape's centre from the object's position, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            frameVersion = -1;
        }
    }

    /// <summary>Triggers are reported by queries but do not stop movement.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The object's layer.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The shape's world-space bounding box.</summary>
    public abstract Bounds2D Bounds { get; }

    /// <summary>The world position of the shape's centre.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            UpdateFrame();
            return worldCenter;
        }
    }

    /// <summary>The object's scale in the world (its own times its ancestors').</summary>
    protected Vector3 WorldScale
    {
        get
        {
            UpdateFrame();
            return worldScale;
        }
    }

    private void UpdateFrame()
    {
        var version = Transform.FrameStamp;
        if (frameVersion == version)
        {
            return;
        }

        var p = Transform.TransformPoint(new Vector3(offset, 0f));
        worldCenter = new Vector2(p.X, p.Y);
        worldScale = Transform.LossyScale;
        frameVersion = version;
    }

    internal abstract bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);

    internal abstract bool OverlapsCircle(Vector2 center, float radius);

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Physics.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Physics.Unregister(this);
}
