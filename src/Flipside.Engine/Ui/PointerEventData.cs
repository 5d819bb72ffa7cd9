using System.Numerics;

namespace Flipside.Engine;

/// <summary>What a pointer notification carries, in screen interface pixels (design resolution, origin top-left, y down).</summary>
/// <param name="Position">Where the pointer is now.</param>
/// <param name="PressPosition">Where the pointer went down for this press.</param>
/// <param name="PressTarget">The element the press landed on (the topmost element accepting the pointer), or null.</param>
public readonly record struct PointerEventData(Vector2 Position, Vector2 PressPosition, RectElement? PressTarget = null)
{
    /// <summary>How far the pointer has moved since the press.</summary>
    public Vector2 DeltaFromPress => Position - PressPosition;
}
