using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// How the screens lay out on a portrait screen, 720 interface pixels across: the world is a strip across the middle
/// (<see cref="StripHeight"/> tall), and a screen that has a portrait layout stacks its parts in the bands above and
/// below it, each part given its portrait place with <see cref="Place"/>. A screen without one (<see cref="FitScreens"/>)
/// keeps its landscape layout, scaled down to the width.
/// </summary>
public static class PortraitLayout
{
    /// <summary>Height of the world's strip on a portrait screen, in interface pixels.</summary>
    public const float StripHeight = UiSystem.PortraitScreenWidth * Canvas.DesignHeight / Canvas.DesignWidth;

    /// <summary>From the screen's centre to the strip's top and bottom edges.</summary>
    public const float StripHalfHeight = StripHeight / 2f;

    /// <summary>Height of each band above and below the strip on the squarest portrait screen.</summary>
    public const float SmallestBand = ((UiSystem.PortraitScreenWidth / UiSystem.PortraitAspect) - StripHeight) / 2f;

    /// <summary>How much smaller the strip draws the world than a landscape screen: things placed on the world scale by this.</summary>
    public const float WorldScale = UiSystem.PortraitScreenWidth / Canvas.DesignWidth;

    /// <summary>The widest a part may be on a portrait screen, a margin left at each side.</summary>
    public const float MaximumWidth = UiSystem.PortraitScreenWidth - 40f;

    /// <summary>Anchor of the strip's top edge (the screen's centre; offsets from it reach the band above).</summary>
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Anchor and pivot of a box that stands on the strip's top edge (its bottom centre on the screen's centre line).</summary>
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);

    /// <summary>Anchor and pivot of a box that hangs from the strip's bottom edge (its top centre on the screen's centre line).</summary>
    public static readonly Vector2 TopCentre = new(0.5f, 0f);

    /// <summary>
    /// Gives the element that carries a component its place on a portrait screen: a box of a size whose pivot (a
    /// fraction of its size) sits at an anchor of its parent, moved by a position. With a scale below 1 the box is
    /// laid out at the size given and drawn at that scale, texts included (the size must then be the element's
    /// landscape size or less, which is left as it is). Returns the element.
    /// </summary>
    public static RectElement Place(Component part, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(part);
        var rect = part as RectElement ?? part.GetComponent<RectElement>()
            ?? throw new ArgumentException($"'{part.GameObject.Name}' is not an interface element.", nameof(part));
        if (!(scale > 0f && scale <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "A portrait box is drawn at its size or smaller.");
        }

        rect.PortraitPlacement = new RectPlacement(anchor, anchor, pivot, position, size * scale);
        if (scale < 1f)
        {
            rect.MinimumContentSize = size;
        }

        return rect;
    }

    /// <summary>A portrait place whose pivot is its anchor (see the other overload).</summary>
    public static RectElement Place(Component part, Vector2 anchor, Vector2 position, Vector2 size, float scale = 1f) =>
        Place(part, anchor, anchor, position, size, scale);

    /// <summary>A portrait place in the band above the strip: the box's bottom a gap above the strip's top edge, moved sideways by x.</summary>
    public static RectElement AboveStrip(Component part, float x, float gap, Vector2 size, float scale = 1f) =>
        Place(part, Middle, BottomCentre, new Vector2(x, -StripHalfHeight - gap), size, scale);

    /// <summary>A portrait place in the band below the strip: the box's top a gap below the strip's bottom edge, moved sideways by x.</summary>
    public static RectElement BelowStrip(Component part, float x, float gap, Vector2 size, float scale = 1f) =>
        Place(part, Middle, TopCentre, new Vector2(x, StripHalfHeight + gap), size, scale);

    /// <summary>
    /// Gives an element a new size in both layouts (a card fitted to its text): in portrait, one wider than
    /// <see cref="MaximumWidth"/> is drawn smaller to fit, texts included. An element without a portrait place only
    /// takes the landscape size.
    /// </summary>
    public static void Resize(RectElement element, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.SizeDelta = size;
        if (element.PortraitPlacement is { } portrait)
        {
            var scale = MathF.Min(1f, MaximumWidth / size.X);
            element.PortraitPlacement = portrait with { SizeDelta = size * scale };
            element.MinimumContentSize = scale < 1f ? size : Vector2.Zero;
        }
    }

    /// <summary>Moves an element in both layouts; in portrait an offset on the world's picture scales with it.</summary>
    public static void MoveOnWorld(RectElement element, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.AnchoredPosition = position;
        if (element.PortraitPlacement is { } portrait)
        {
            element.PortraitPlacement = portrait with { AnchoredPosition = position * WorldScale };
        }
    }

    /// <summary>Marks a screen's panel as laid out for portrait: it fills its place as in landscape and its parts have their portrait places.</summary>
    public static void HasOwnLayout(RectElement panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.PortraitPlacement = panel.CurrentPlacement;
    }

    /// <summary>
    /// Every screen panel of a canvas that has no portrait layout keeps its landscape one on a portrait screen, scaled
    /// down to the width (small, but whole and legible); panels that span several screens are wide enough already.
    /// </summary>
    public static void FitScreens(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        foreach (var child in canvas.Children)
        {
            if (child.GetComponent<RectElement>() is { PortraitPlacement: null, MinimumContentSize.X: 0f } panel && panel.AnchorMax.X - panel.AnchorMin.X == 1f && panel.SizeDelta.X == 0f)
            {
                panel.MinimumContentSize = new Vector2(Canvas.DesignWidth, 0f);
            }
        }
    }
}
