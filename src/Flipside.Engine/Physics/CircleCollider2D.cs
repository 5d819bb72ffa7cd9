/*
 * Answers ray and circle queries against a world-space circle, which stays round under uneven
 * scale because one radius serves both axes.
 */
using System.Numerics;

namespace Flipside.Engine;

/// <summary>A circle collider.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in the object's local units (scaled by the larger of the object's x and y scales).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var s = WorldScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <inheritdoc />
    public override Bounds2D Bounds
    {
        get
        {
            var r = WorldRadius;
            return Bounds2D.FromCenterSize(WorldCenter, new Vector2(2 * r, 2 * r));
        }
    }

    internal override bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var m = origin - c;
        distance = 0f;
        normal = default;
        var cc = Vector2.Dot(m, m) - r * r;
        if (cc <= 0f)
        {
            normal = -direction;
            return true;
        }

        var b = Vector2.Dot(m, direction);
        // The start is outside here, so a ray heading away from the centre cannot hit.
        if (b > 0f)
        {
            return false;
        }

        // With a unit direction, hits solve t² + 2bt + cc = 0. From (-3, 0) along (1, 0) at a unit
        // circle on the origin, b = -3, cc = 8 and disc = 1, so the nearer root is t = 3 - 1 = 2.
        var disc = b * b - cc;
        if (disc < 0f)
        {
            return false;
        }

        var t = -b - MathF.Sqrt(disc);
        if (t > maxDistance)
        {
            return false;
        }

        distance = MathF.Max(0f, t);
        var point = origin + direction * distance;
        // At radius 0 the hit point can coincide with the centre, and normalising a zero vector
        // gives NaN.
        normal = r > 0f ? Vector2.Normalize(point - c) : -direction;
        return true;
    }

    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        var r = WorldRadius + radius;
        return Vector2.DistanceSquared(center, WorldCenter) <= r * r;
    }
}
