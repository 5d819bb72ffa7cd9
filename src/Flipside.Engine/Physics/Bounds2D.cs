using System.Numerics;

namespace Flipside.Engine;

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    /// <summary>The box's centre.</summary>
    public Vector2 Center => (Min + Max) * 0.5f;

    /// <summary>The box's width and height.</summary>
    public Vector2 Size => Max - Min;

    /// <summary>Half the size.</summary>
    public Vector2 Extents => (Max - Min) * 0.5f;

    /// <summary>Builds a box from its centre and size.</summary>
    public static Bounds2D FromCenterSize(Vector2 center, Vector2 size) => new(center - size * 0.5f, center + size * 0.5f);

    /// <summary>Whether a point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>The box grown by an amount on every side (negative shrinks).</summary>
    public Bounds2D Expand(float amount) => new(Min - new Vector2(amount), Max + new Vector2(amount));

    /// <summary>Whether two boxes overlap or touch.</summary>
    public bool Overlaps(in Bounds2D other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    /// <summary>
    /// Casts a ray with a unit direction against the box: the distance and the entry face's normal of the first hit within
    /// maxDistance. A ray that starts inside or on the edge hits at distance 0, with the normal against the ray.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        normal = default;
        distance = 0f;
        if (Contains(origin))
        {
            normal = -direction;
            return true;
        }

        var tMin = 0f;
        var tMax = maxDistance;
        var hitNormal = Vector2.Zero;
        if (!Slab(origin.X, direction.X, Min.X, Max.X, ref tMin, ref tMax, out var nx))
        {
            return false;
        }

        if (nx != 0f)
        {
            hitNormal = new Vector2(nx, 0f);
        }

        var before = tMin;
        if (!Slab(origin.Y, direction.Y, Min.Y, Max.Y, ref tMin, ref tMax, out var ny))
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
}
