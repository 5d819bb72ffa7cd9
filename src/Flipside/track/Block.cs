using System.Numerics;
using Flipside.Engine;

namespace Flipside;

/// <summary>A track block laid by the spawner.</summary>
public sealed class Block : Component
{
    private readonly List<Collider2D> colliders = new();

    /// <summary>The world box enclosing every collider of the block and its active descendants.</summary>
    public Bounds2D Bounds
    {
        get
        {
            GameObject.GetComponentsInChildren(colliders);
            if (colliders.Count == 0)
            {
                var p = Transform.Position;
                return new Bounds2D(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            }

            var box = colliders[0].Bounds;
            for (var i = 1; i < colliders.Count; i++)
            {
                var b = colliders[i].Bounds;
                box = new Bounds2D(Vector2.Min(box.Min, b.Min), Vector2.Max(box.Max, b.Max));
            }

            return box;
        }
    }
}
