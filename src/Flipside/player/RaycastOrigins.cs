using System.Numerics;

namespace Flipside.Player;

/// <summary>The corners of a body's box shrunk by the skin width, from which its edge rays are cast.</summary>
public struct RaycastOrigins
{
    /// <summary>Upper left corner.</summary>
    public Vector2 topLeft;

    /// <summary>Upper right corner.</summary>
    public Vector2 topRight;

    /// <summary>Lower left corner.</summary>
    public Vector2 bottomLeft;

    /// <summary>Lower right corner.</summary>
    public Vector2 bottomRight;
}
