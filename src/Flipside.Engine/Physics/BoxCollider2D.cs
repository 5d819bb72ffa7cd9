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
            var s = Transform.LossyScale;
            return Bounds2D.FromCenterSize(WorldCenter, new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y)));
        }
    }

    internal override bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        var b = Bounds;
        normal = default;
        distance = 0f;
        if (b.Contains(origin))
        {
            normal = -direction;
            return true;
        }

        var tMin = 0f;
        var tMax = maxDistance;
        var hitNormal = Vector2.Zero;
        if (!Slab(origin.X, direction.X, b.Min.X, b.Max.X, ref tMin, ref tMax, out var nx))
        {
            return false;
        }

        if (nx != 0f)
        {
            hitNormal = new Vector2(nx, 0f);
        }

        var before = tMin;
        if (!Slab(origin.Y, direction.Y, b.Min.Y, b.Max.Y, ref tMin, ref tMax, out var ny))
        {
            return false;
        }

        if (tMin > before || hitNormal == Vector2.Zero)
        {
            hitNormal = new Vector2(0f, ny);
        }

        distance = tMin;
        normal = hitNormal;
        return true;
    }

    // Clips [tMin, tMax] to one axis's slab; n is the entry face's normal on that axis.
    private static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax, out float n)
    {
        n = 0f;
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= min && o <= max;
        }

        var inv = 1f / d;
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var entryNormal = -MathF.Sign(d);
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        if (t1 > tMin)
        {
            tMin = t1;
            n = entryNormal;
        }

        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        var b = Bounds;
        var closest = Vector2.Clamp(center, b.Min, b.Max);
        return Vector2.DistanceSquared(closest, center) <= radius * radius;
    }
}
