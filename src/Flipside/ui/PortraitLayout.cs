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

    /// <summary>Anchor of the strip's top edge (the screen's centre; offsets from it reach the band above).</summary>
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// Gives the element that carries a component its place on a portrait screen: a fixed box at an anchor of its parent,
    /// the pivot at the same point, moved by a position. Returns the element.
    /// </summary>
    public static RectElement Place(Component part, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(part);
        var rect = part as RectElement ?? part.GetComponent<RectElement>()
            ?? throw new ArgumentException($"'{part.GameObject.Name}' is not an interface element.", nameof(part));
        rect.PortraitPlacement = RectPlacement.At(anchor, position, size);
        return rect;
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
            if (child.GetComponent<RectElement>() is { PortraitPlacement: null, MinimumContentWidth: 0f } panel && panel.AnchorMax.X - panel.AnchorMin.X == 1f && panel.SizeDelta.X == 0f)
            {
                panel.MinimumContentWidth = Canvas.DesignWidth;
            }
        }
    }
}
