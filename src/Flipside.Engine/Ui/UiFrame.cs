using System.Numerics;

namespace Flipside.Engine;

/// <summary>
/// An element's laid-out frame: canvas position of its top-left corner, unscaled size, accumulated scale, and the
/// factor its texts are drawn at (below 1 inside an element that fits a wider layout into itself).
/// </summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Size, Vector2 Scale, float TextScale)
{
    public static readonly UiFrame Screen = new(Vector2.Zero, Canvas.DesignSize, Vector2.One, 1f);

    /// <summary>The frame's rectangle with the scale applied; a negative scale mirrors it into a positive-size rectangle.</summary>
    public Rect Rect
    {
        get
        {
            var scaled = Size * Scale;
            var min = Vector2.Min(Origin, Origin + scaled);
            var size = Vector2.Abs(scaled);
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }
}
