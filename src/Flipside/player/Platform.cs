using System.Numerics;
using Flipside.Engine;

namespace Flipside.Player;

/// <summary>The drawing set-up of a platform piece: its material, sprites and their scales. No behaviour at run time.</summary>
public sealed class Platform : Component
{
    /// <summary>The material the pieces are drawn with.</summary>
    public Material? material;

    /// <summary>Shape of the ground piece.</summary>
    public SpriteShape groundSprite = SpriteShape.Rectangle;

    /// <summary>Shape of the left corner piece.</summary>
    public SpriteShape leftCornerSprite = SpriteShape.Rectangle;

    /// <summary>Shape of the right corner piece.</summary>
    public SpriteShape rightCornerSprite = SpriteShape.Rectangle;

    /// <summary>Scale of the ground piece.</summary>
    public Vector2 groundScale = Vector2.One;

    /// <summary>Scale of the left corner piece.</summary>
    public Vector2 leftCornerScale = Vector2.One;

    /// <summary>Scale of the right corner piece.</summary>
    public Vector2 rightCornerScale = Vector2.One;

    /// <summary>Renderer of the left corner.</summary>
    public SpriteRenderer? leftCorner;

    /// <summary>Renderer of the right corner.</summary>
    public SpriteRenderer? rightCorner;

    /// <summary>Renderer of the ground.</summary>
    public SpriteRenderer? ground;

    /// <summary>Width of the piece, world units.</summary>
    public float width;
}
