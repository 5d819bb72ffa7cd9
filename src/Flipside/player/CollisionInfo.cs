using Flipside.Engine;

namespace Flipside.Player;

/// <summary>What the last move of a movement controller touched.</summary>
public struct CollisionInfo
{
    /// <summary>The upward vertical rays hit a solid collider.</summary>
    public bool above;

    /// <summary>The downward vertical rays hit a solid collider.</summary>
    public bool below;

    /// <summary>The leftward horizontal rays hit a solid collider.</summary>
    public bool left;

    /// <summary>The rightward horizontal rays hit a solid collider.</summary>
    public bool right;

    /// <summary>The solid collider of the last horizontal hit.</summary>
    public Collider2D? horizontalCollider;

    /// <summary>The solid collider of the last vertical hit.</summary>
    public Collider2D? verticalCollider;

    /// <summary>Clears every flag and reference.</summary>
    public void Reset() => this = default;
}
