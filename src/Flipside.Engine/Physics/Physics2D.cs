using System.Numerics;

namespace Flipside.Engine;

/// <summary>The scene's 2D physics queries over its enabled colliders. Queries allocate nothing.</summary>
public sealed class Physics2D
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    private readonly ComponentRegistry<Collider2D> colliders = new();
    private readonly string?[] layerNames = new string?[32];

    internal Physics2D() => layerNames[0] = "Default";

    /// <summary>How many colliders queries see.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Names a layer number (0 to 31).</summary>
    public void DefineLayer(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        }

        layerNames[layer] = name;
    }

    /// <summary>The number of a named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < layerNames.Length; i++)
        {
            if (layerNames[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer number, or an empty text.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? layerNames[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }

        return mask;
    }

    // Lending or parking a block enables or disables its colliders: constant time, whatever the size of the world.
    internal void Register(Collider2D c) => colliders.Add(c);

    internal void Unregister(Collider2D c) => colliders.Remove(c);

    /// <summary>
    /// Casts a ray and returns the closest collider hit within the distance (triggers included; a collider that holds the
    /// origin is hit at distance 0). Ties go to the collider enabled first.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = AllLayers)
    {
        var lengthSq = direction.LengthSquared();
        if (lengthSq < 1e-20f || distance < 0f || float.IsNaN(distance))
        {
            return default;
        }

        var dir = direction / MathF.Sqrt(lengthSq);
        Collider2D? best = null;
        var bestDistance = float.PositiveInfinity;
        var bestNormal = Vector2.Zero;
        for (var i = 0; i < colliders.SlotCount; i++)
        {
            var c = colliders.SlotAt(i);
            if (c is null || (layerMask & (1 << c.Layer)) == 0)
            {
                continue;
            }

            if (c.Raycast(origin, dir, distance, out var d, out var n) && d < bestDistance)
            {
                best = c;
                bestDistance = d;
                bestNormal = n;
            }
        }

        return best is null ? default : new RaycastHit2D(best, bestDistance, origin + dir * bestDistance, bestNormal);
    }

    /// <summary>
    /// Casts a ray and fills results with every collider hit within the distance, nearest first (triggers included; a
    /// collider that holds the origin is hit at distance 0), and returns how many. When the buffer is too small it keeps
    /// the nearest hits. Needed where a trigger in front of a solid surface must not hide the surface.
    /// </summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, RaycastHit2D[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var lengthSq = direction.LengthSquared();
        if (results.Length == 0 || lengthSq < 1e-20f || distance < 0f || float.IsNaN(distance))
        {
            return 0;
        }

        var dir = direction / MathF.Sqrt(lengthSq);
        var count = 0;
        for (var i = 0; i < colliders.SlotCount; i++)
        {
            var c = colliders.SlotAt(i);
            if (c is null || (layerMask & (1 << c.Layer)) == 0 || !c.Raycast(origin, dir, distance, out var d, out var n))
            {
                continue;
            }

            // Insertion into the sorted buffer; equal distances keep enable order.
            var at = count;
            while (at > 0 && results[at - 1].Distance > d)
            {
                at--;
            }

            if (at >= results.Length)
            {
                continue;
            }

            var last = Math.Min(count, results.Length - 1);
            for (var k = last; k > at; k--)
            {
                results[k] = results[k - 1];
            }

            results[at] = new RaycastHit2D(c, d, origin + dir * d, n);
            count = Math.Min(count + 1, results.Length);
        }

        return count;
    }

    /// <summary>Fills results with the colliders that overlap a circle (in enable order) and returns how many; stops when the buffer is full.</summary>
    public int OverlapCircle(Vector2 point, float radius, Collider2D[] results, int layerMask = AllLayers)
    {
        var count = 0;
        for (var i = 0; i < colliders.SlotCount && count < results.Length; i++)
        {
            var c = colliders.SlotAt(i);
            if (c is not null && (layerMask & (1 << c.Layer)) != 0 && c.OverlapsCircle(point, radius))
            {
                results[count++] = c;
            }
        }

        return count;
    }

    /// <summary>The first collider that holds a point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        for (var i = 0; i < colliders.SlotCount; i++)
        {
            var c = colliders.SlotAt(i);
            if (c is not null && (layerMask & (1 << c.Layer)) != 0 && c.OverlapsCircle(point, 0f))
            {
                return c;
            }
        }

        return null;
    }
}
