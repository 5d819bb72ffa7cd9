/*
 * Answers ray and circle queries for a box that follows the object's position and scale but
 * ignores its rotation, with both queries going through the world-space bounds.
 */
using System.Numerics;

namespace Flipside.Engine;

/// <summary>An axis-aligned box collider.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <inheritdoc />
    public override Bounds2D Bounds
    {
        get
        {
            var s = WorldScale;
            // Absolute scales keep a mirrored object's Min below its Max, which the clamp and ray
            // tests rely on.
            return Bounds2D.FromCenterSize(WorldCenter, new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y)));
        }
    }

    internal override bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal) =>
        Bounds.Raycast(origin, direction, maxDistance, out distance, out normal);

    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        var b = Bounds;
        // A centre inside the box clamps to itself, giving distance 0 and so an overlap.
        var closest = Vector2.Clamp(center, b.Min, b.Max);
        return Vector2.DistanceSquared(closest, center) <= radius * radius;
    }
}
