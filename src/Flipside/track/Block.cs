using Flipside.Engine;

namespace Flipside.Track;

/// <summary>The root component of every track block: its kind, the sides it can be entered and left on, and its extent.</summary>
public sealed class Block : Component
{
    private readonly List<Collider2D> colliderBuffer = new();

    /// <summary>Sides on which the runner can enter the block at its left edge.</summary>
    public BlockAccess Entrance { get; set; } = BlockAccess.Both;

    /// <summary>Sides on which the runner can leave it at its right edge.</summary>
    public BlockAccess Exit { get; set; } = BlockAccess.Both;

    /// <summary>The block's kind.</summary>
    public BlockType BlockType { get; set; } = BlockType.Rest;

    /// <summary>The block's place in the pool's making order.</summary>
    internal int PoolSlot { get; set; }

    /// <summary>Authored challenge rating; the game does not read it.</summary>
    public int Difficulty { get; set; }

    /// <summary>
    /// The world box around every collider on the block's object and its active descendants, grown from the first one.
    /// A block without colliders (which the content rules forbid) gives a box of size zero at its origin.
    /// </summary>
    public Bounds2D Bounds
    {
        get
        {
            colliderBuffer.Clear();
            GameObject.GetComponentsInChildren(colliderBuffer, includeInactive: false);
            if (colliderBuffer.Count == 0)
            {
                var p = Transform.Position;
                return new Bounds2D(new(p.X, p.Y), new(p.X, p.Y));
            }

            var box = colliderBuffer[0].Bounds;
            for (var i = 1; i < colliderBuffer.Count; i++)
            {
                box = Encapsulate(box, colliderBuffer[i].Bounds);
            }

            colliderBuffer.Clear();
            return box;
        }
    }

    /// <summary>
    /// Whether the whole block lies left of x: the answer of <c>Bounds.Max.X &lt; x</c>, found without the whole box, by
    /// stopping at the first collider that reaches x. The spawner asks it of its oldest block every running step.
    /// </summary>
    public bool EndsBefore(float x)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            var p = Transform.Position;
            return p.X < x;
        }

        var seen = false;
        if (!EndsBefore(GameObject, x, ref seen))
        {
            return false;
        }

        return seen || Transform.Position.X < x;
    }

    // Over the active subtree, in the order Bounds visits it; seen tells whether any collider was met.
    private static bool EndsBefore(GameObject o, float x, ref bool seen)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D { IsDestroyed: false } c)
            {
                seen = true;
                if (!(c.Bounds.Max.X < x))
                {
                    return false;
                }
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed && !EndsBefore(child, x, ref seen))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The smallest box that holds both.</summary>
    public static Bounds2D Encapsulate(Bounds2D a, Bounds2D b) =>
        new(System.Numerics.Vector2.Min(a.Min, b.Min), System.Numerics.Vector2.Max(a.Max, b.Max));
}
