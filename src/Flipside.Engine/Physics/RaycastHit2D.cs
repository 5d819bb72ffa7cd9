using System.Numerics;

namespace Flipside.Engine;

/// <summary>The result of a ray cast: the closest collider hit, or none.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, float Distance, Vector2 Point, Vector2 Normal)
{
    /// <summary>Whether something was hit.</summary>
    public bool Hit => Collider is not null;

    /// <summary>True when something was hit.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
