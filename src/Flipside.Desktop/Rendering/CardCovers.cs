using System.Numerics;
using Flipside.Engine;

namespace Flipside.Desktop;

/// <summary>
/// A block of window pixels, origin top-left, from (X0, Y0) up to but not including (X1, Y1).
/// </summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    /// <summary>Whether it holds no pixel.</summary>
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>How many pixels it holds.</summary>
    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    /// <summary>Whether another lies wholly inside it.</summary>
    public bool Contains(in PixelRect o) => o.X0 >= X0 && o.Y0 >= Y0 && o.X1 <= X1 && o.Y1 <= Y1;
}

/// <summary>
/// A card's core that the world need not be drawn under: there the picture is the world's backdrop alone, through
/// <see cref="Dim"/>, the dims over the world with the card laid over them.
/// </summary>
internal readonly record struct CardCover(PixelRect Pixels, ScreenDim Dim);

/// <summary>
/// Finds the interface's large cards that hide nearly all of the world under them (a side screen's columns over its
/// tint) and whose core lies over nothing else, and splits the world's view into the blocks around them. Drawing the
/// backdrop's gradient there with the card folded into its colour, and nothing else of the world, gives the card's
/// picture at the price of one flat fill, where the world's layers and the card's blend would each fill those pixels.
/// </summary>
internal sealed class CardCovers
{
    // Scratch for Around, kept so that a frame makes no garbage.
    private List<int> open = new();
    private List<int> next = new();
    private readonly List<(int From, int To)> across = new();

    /// <summary>
    /// The most of the world's own colour that may show through a card (through the dims under it too) for the
    /// world's detail there to be left out: a white line would show by five levels of 255.
    /// </summary>
    public const float MostShowingThrough = 0.02f;

    /// <summary>
    /// The interface pixels a card's core must hold: a smaller one (a character's card, a button) saves less than the
    /// blocks around it cost, each one more batch of the world's programs.
    /// </summary>
    public const float MinimumPixels = 60_000f;

    /// <summary>
    /// Finds the covers among the visible elements (in drawing order, with the dims after each and which are folded):
    /// coverOf[i] is the index of element i's cover in <paramref name="covers"/>, or −1. scale is window pixels per
    /// interface pixel; world is where the world's picture lies in the window. Returns how many were found.
    /// </summary>
    public static int Find(ReadOnlySpan<VisibleElement> elements, ReadOnlySpan<ScreenDim> dims, ReadOnlySpan<bool> folded, ScreenDim underAll, Vector2 screenSize, float scale, PixelRect world, ITextMeasurer text, Span<int> coverOf, List<CardCover> covers)
    {
        covers.Clear();
        coverOf[..elements.Length].Fill(-1);
        if (scale <= 0f)
        {
            return 0;
        }

        for (var i = 0; i < elements.Length; i++)
        {
            ref readonly var e = ref elements[i];
            if (folded[i] || e.Image is not { Material: null } image || image.Shape is not (SpriteShape.Rectangle or SpriteShape.RoundedRectangle))
            {
                continue;
            }

            var color = InterfaceRenderer.ImageColor(e, image);
            var alpha = color.A * e.Alpha;
            var half = e.Rect.Size * 0.5f;
            if (underAll.Keep * (1f - alpha) > MostShowingThrough || !ShapeDrawer.Splits(image.Shape, half, image.Roundness, scale))
            {
                continue;
            }

            // The whole pixels inside the core's middle quad, the part of the flat core that spans its full height.
            var (min, max) = ShapeDrawer.CoreMiddle(image.Shape, e.Rect.Center, half, image.Roundness, scale);
            var hole = new PixelRect((int)MathF.Ceiling(min.X * scale), (int)MathF.Ceiling(min.Y * scale), (int)MathF.Floor(max.X * scale), (int)MathF.Floor(max.Y * scale));
            if (hole.Area < MinimumPixels * scale * scale || !world.Contains(hole) || DrawnUnder(elements, folded, i, hole, scale, screenSize, text))
            {
                continue;
            }

            // The card's colour as its vertices carry it, so the fill ends where the blend would have.
            var drawn = RaylibColors.From(dims[i].Apply(color).WithAlpha(alpha));
            var card = new Color(drawn.R / 255f, drawn.G / 255f, drawn.B / 255f, drawn.A / 255f);
            coverOf[i] = covers.Count;
            covers.Add(new CardCover(hole, underAll.Then(ScreenDim.Of(card))));
        }

        return covers.Count;
    }

    // Whether an element drawn before the card reaches into the pixels it would cover (the folded dims are colours
    // already, and what lies out of view is not drawn).
    private static bool DrawnUnder(ReadOnlySpan<VisibleElement> elements, ReadOnlySpan<bool> folded, int card, PixelRect hole, float scale, Vector2 screen, ITextMeasurer measurer)
    {
        for (var j = 0; j < card; j++)
        {
            ref readonly var e = ref elements[j];
            if (folded[j] || (e.Image is null && e.Text is null))
            {
                continue;
            }

            // A shape reaches past its box by its smoothed margin; a text by what overflows its box, and its outline.
            var r = e.Rect;
            var reach = new Vector2(4f);
            if (e.Text is { } text)
            {
                var size = InterfaceRenderer.LegibleSize(text.FontSize * e.TextScale, scale);
                var outline = text.HasOutline ? text.OutlineWidth + MathF.Max(MathF.Abs(text.OutlineOffset.X), MathF.Abs(text.OutlineOffset.Y)) : 0f;
                var rough = reach + new Vector2(size + outline);
                if (!Reaches(r, rough, hole, scale, screen))
                {
                    continue;
                }

                var measured = measurer.Measure(text.Value, text.FontName, size);
                reach += new Vector2(MathF.Max(0f, measured.X - r.Width), MathF.Max(0f, measured.Y - r.Height)) + new Vector2(outline);
            }

            if (Reaches(r, reach, hole, scale, screen))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Reaches(Rect r, Vector2 reach, PixelRect hole, float scale, Vector2 screen)
    {
        var x0 = r.X - reach.X;
        var x1 = r.X + r.Width + reach.X;
        var y0 = r.Y - reach.Y;
        var y1 = r.Y + r.Height + reach.Y;
        var inView = x1 >= 0f && y1 >= 0f && x0 <= screen.X && y0 <= screen.Y;
        return inView && x0 * scale < hole.X1 && x1 * scale > hole.X0 && y0 * scale < hole.Y1 && y1 * scale > hole.Y0;
    }

    /// <summary>
    /// The blocks of <paramref name="outer"/> left when the holes are taken out, as few as bands of rows allow: the
    /// rows are cut at every hole's top and bottom, each band into the runs between its holes, and a run that goes on
    /// unchanged from the band above grows that block. The blocks and the holes inside outer share no pixel and
    /// together make it up.
    /// </summary>
    public void Around(PixelRect outer, ReadOnlySpan<PixelRect> holes, List<PixelRect> blocks)
    {
        blocks.Clear();
        if (outer.IsEmpty)
        {
            return;
        }

        Span<int> rows = holes.Length <= 32 ? stackalloc int[(2 * holes.Length) + 2] : new int[(2 * holes.Length) + 2];
        var rowCount = 0;
        rows[rowCount++] = outer.Y0;
        rows[rowCount++] = outer.Y1;
        foreach (var h in holes)
        {
            rows[rowCount++] = Math.Clamp(h.Y0, outer.Y0, outer.Y1);
            rows[rowCount++] = Math.Clamp(h.Y1, outer.Y0, outer.Y1);
        }

        rows = rows[..rowCount];
        rows.Sort();

        // The blocks that reach the bottom of the band above, so a run that goes on can grow them.
        open.Clear();
        for (var k = 0; k + 1 < rows.Length; k++)
        {
            var top = rows[k];
            var bottom = rows[k + 1];
            if (bottom <= top)
            {
                continue;
            }

            across.Clear();
            foreach (var h in holes)
            {
                if (!h.IsEmpty && h.Y0 <= top && h.Y1 >= bottom && h.X1 > outer.X0 && h.X0 < outer.X1)
                {
                    across.Add((Math.Max(h.X0, outer.X0), Math.Min(h.X1, outer.X1)));
                }
            }

            across.Sort();
            next.Clear();
            var x = outer.X0;
            foreach (var (from, to) in across)
            {
                if (from > x)
                {
                    next.Add(Grow(blocks, x, from, top, bottom));
                }

                x = Math.Max(x, to);
            }

            if (x < outer.X1)
            {
                next.Add(Grow(blocks, x, outer.X1, top, bottom));
            }

            (open, next) = (next, open);
        }
    }

    private int Grow(List<PixelRect> blocks, int x0, int x1, int top, int bottom)
    {
        foreach (var b in open)
        {
            var block = blocks[b];
            if (block.X0 == x0 && block.X1 == x1 && block.Y1 == top)
            {
                blocks[b] = block with { Y1 = bottom };
                return b;
            }
        }

        blocks.Add(new PixelRect(x0, top, x1, bottom));
        return blocks.Count - 1;
    }
}
