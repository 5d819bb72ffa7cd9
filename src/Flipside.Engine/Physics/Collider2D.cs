using System.Numerics;

namespace Flipside.Engine;

/// <summary>A 2D collider: a shape at an offset from its object, a trigger flag, and the object's layer. Queries see it while it is enabled on an active object.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Offset of the shape's centre from the object's position, in the object's local units.</summary>
    public Vector2 Offset { get; set; }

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
            var p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    internal abstract bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);

    internal abstract bool OverlapsCircle(Vector2 center, float radius);

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Physics.Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Physics.Unregister(this);
}
