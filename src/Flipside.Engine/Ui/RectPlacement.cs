using System.Numerics;

namespace Flipside.Engine;

/// <summary>
/// Where an element sits in its parent: the anchors, the pivot, the offset and the size delta of a
/// <see cref="RectElement"/>, as one value, so an element can carry a second one for another shape of screen.
/// </summary>
/// <param name="AnchorMin">The top-left anchor, as a fraction of the parent's size.</param>
/// <param name="AnchorMax">The bottom-right anchor, as a fraction of the parent's size.</param>
/// <param name="Pivot">The point of the element that is placed, as a fraction of its own size.</param>
/// <param name="AnchoredPosition">Offset in pixels of the pivot from its place in the anchor region.</param>
/// <param name="SizeDelta">Pixels added to the anchor region's size to give the element's size.</param>
public readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
{
    /// <summary>A fixed-size box: both anchors and the pivot at one point, the pivot moved by a position.</summary>
    public static RectPlacement At(Vector2 anchorAndPivot, Vector2 position, Vector2 size) =>
        new(anchorAndPivot, anchorAndPivot, anchorAndPivot, position, size);

    /// <summary>Filling the parent.</summary>
    public static RectPlacement Fill => new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
}
