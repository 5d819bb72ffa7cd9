using System.Numerics;

namespace Flipside.Engine;

/// <summary>
/// A rectangular interface element, laid out in pixels inside its parent element (the nearest element on an ancestor
/// object; the interface screen of <see cref="UiSystem.ScreenSize"/> when there is none). Coordinates are y down, origin top-left.
/// <para>
/// Layout: the anchors pick a region of the parent as fractions of its size, from <see cref="AnchorMin"/> to
/// <see cref="AnchorMax"/> ((0, 0) top-left, (1, 1) bottom-right). The element's size is that region's size plus
/// <see cref="SizeDelta"/>; its <see cref="Pivot"/> (a fraction of its own size) sits at the same fraction of the anchor
/// region, moved by <see cref="AnchoredPosition"/>. So point anchors with a size give a fixed box placed relative to a
/// corner, edge or centre of the parent, and anchors (0, 0) to (1, 1) with a zero size delta fill the parent.
/// </para>
/// <para>
/// The object's local scale (x, y) scales the element and everything inside it about the pivot; the object's local
/// position and rotation play no part. Elements are drawn in tree order, depth first: a parent before its children, an
/// earlier sibling before a later one, so the last drawn is the topmost for the pointer.
/// </para>
/// <para>
/// On a portrait screen (<see cref="UiSystem.IsPortrait"/>) an element with a <see cref="PortraitPlacement"/> is
/// placed by that instead, so one tree serves both shapes and follows the window when it turns.
/// </para>
/// </summary>
public class RectElement : Component
{
    /// <summary>The top-left anchor, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The bottom-right anchor, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element that is placed, as a fraction of its own size ((0.5, 0.5) is its centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset in pixels of the pivot from its place in the anchor region.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Pixels added to the anchor region's size to give the element's size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// Where the element sits while the screen is portrait, instead of its anchors, pivot, offset and size delta
    /// (which it keeps, and uses again on a landscape screen); null places it the same way on both.
    /// </summary>
    public RectPlacement? PortraitPlacement { get; set; }

    /// <summary>
    /// When the element is smaller than this in pixels (narrower or shorter; a 0 leaves that side free), its contents
    /// are laid out at a size of the element's shape that holds it and scaled down to fit the element, texts
    /// included: a screen made for the design width then fits a narrow screen whole, and an element can be drawn
    /// smaller in one layout than another. Zero (the default) lays them out at the element's own size.
    /// </summary>
    public Vector2 MinimumContentSize { get; set; }

    /// <summary>Whether the element catches the pointer by itself, with no image (an invisible hit area).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The parent element, or null when the element lies directly on the design screen.</summary>
    public RectElement? ParentElement
    {
        get
        {
            for (var o = GameObject.Parent; o is not null; o = o.Parent)
            {
                if (o.GetComponent<RectElement>() is { } e)
                {
                    return e;
                }
            }

            return null;
        }
    }

    /// <summary>The element's unscaled size in pixels.</summary>
    public Vector2 Size => Layout(ParentFrame()).Size;

    /// <summary>The element's rectangle on the canvas, scales applied.</summary>
    public Rect Rect => Layout(ParentFrame()).Rect;

    /// <summary>The element's rectangle on the screen: its canvas rectangle seen through the canvas's interface camera.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = RootCanvas;
            return canvas is null ? Rect : Rect.Offset(-canvas.ViewOrigin);
        }
    }

    /// <summary>The outermost canvas this element lies in (itself when it is one), or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var o = GameObject; o is not null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() is { } c)
                {
                    found = c;
                }
            }

            return found;
        }
    }

    /// <summary>Sets both anchors to one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Makes the element fill its parent: anchors (0, 0) to (1, 1), no offset, no size delta.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Places a fixed-size box: both anchors and the pivot at one point, the pivot moved by a position.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        SetAnchor(anchorAndPivot);
        Pivot = anchorAndPivot;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Gives the element a size in pixels under its current anchors and parent.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentFrame();
        SizeDelta = size - parent.Size * (AnchorMax - AnchorMin);
    }

    /// <summary>The placement in use on the current screen.</summary>
    public RectPlacement CurrentPlacement =>
        PortraitPlacement is { } portrait && Scene.Ui.IsPortrait ? portrait : new RectPlacement(AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);

    internal UiFrame Layout(in UiFrame parent)
    {
        var (anchorMin, anchorMax, pivot, position, delta) = CurrentPlacement;
        var scale = Transform.LocalScale;
        var size = Vector2.Max(parent.Size * (anchorMax - anchorMin) + delta, Vector2.Zero);
        var pivotInParent = parent.Size * Vector2.Lerp(anchorMin, anchorMax, pivot) + position;
        var worldScale = parent.Scale * new Vector2(scale.X, scale.Y);
        var pivotWorld = parent.Origin + pivotInParent * parent.Scale;
        var origin = pivotWorld - pivot * size * worldScale;
        var textScale = parent.TextScale;
        var fit = MinimumContentSize;
        if (fit != Vector2.Zero && size.X > 0f && size.Y > 0f)
        {
            // The same rectangle, holding a larger layout at a smaller scale.
            var k = MathF.Min(fit.X > size.X ? size.X / fit.X : 1f, fit.Y > size.Y ? size.Y / fit.Y : 1f);
            if (k < 1f)
            {
                size /= k;
                worldScale *= k;
                textScale *= k;
            }
        }

        return new UiFrame(origin, size, worldScale, textScale);
    }

    internal UiFrame ParentFrame() => ParentElement is { } p ? p.Layout(p.ParentFrame()) : new UiFrame(Vector2.Zero, Scene.Ui.ScreenSize, Vector2.One, 1f);
}
