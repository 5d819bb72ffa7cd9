namespace Flipside.Engine;

/// <summary>The procedural shapes a sprite renderer draws.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Triangle,
    Ring,
}
