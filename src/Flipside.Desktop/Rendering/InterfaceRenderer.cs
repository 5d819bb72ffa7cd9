using System.Numerics;
using Flipside.Engine;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// Draws the interface over the world: each visible element's image (its shape stretched over the element's rectangle)
/// and then its text, in tree order, with the opacity of the groups above it. A held button is drawn darker and a
/// button that cannot be clicked is drawn faded, as players expect of buttons.
/// </summary>
internal sealed class InterfaceRenderer
{
    private static readonly Engine.Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    private static readonly Engine.Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    private readonly MaterialState state;

    // Shapes without a material of their own still need a program that cuts them out of their quad: the cheapest one.
    private readonly Engine.Material plainShape = new(ShaderLibrary.ShapeName);
    private readonly Engine.Material flatShape = new(ShaderLibrary.FlatName);
    private readonly FontLibrary fonts;

    // One program for every outlined text; its outline colour is set before each of them.
    private const string OutlineColorParameter = "_OutlineColor";
    private readonly Engine.Material outlinedText = new(ShaderLibrary.OutlinedTextName);

    // What the next draw shows, copied from the interface (its own list is rebuilt on every collection).
    private VisibleElement[] elements = new VisibleElement[256];
    private ScreenDim[] dims = new ScreenDim[256];
    private bool[] folded = new bool[256];
    private int[] coverOf = new int[256];
    private readonly List<CardCover> covers = new();

    // Whether coverOf holds this frame's covers (it is filled only when they are looked for).
    private bool coversFound;
    private int count;
    private Vector2 screenSize;

    // How far past an element's box its pixels may reach (the shapes' smoothed margin), in interface pixels.
    private const float ReachPixels = 4f;

    /// <summary>Draws with a material state and fonts.</summary>
    public InterfaceRenderer(MaterialState state, FontLibrary fonts)
    {
        this.state = state;
        this.fonts = fonts;
    }

    /// <summary>
    /// Gathers the visible elements for the next <see cref="Draw"/> and folds every dim that covers the screen into
    /// the colours of what lies under it: each element is drawn through the dims after it in tree order, and
    /// <see cref="UnderAll"/> is what the world and the cleared picture go through.
    /// </summary>
    public void Prepare(UiSystem ui)
    {
        var visible = ui.CollectVisible();
        count = visible.Length;
        if (elements.Length < count)
        {
            var size = Math.Max(count, elements.Length * 2);
            elements = new VisibleElement[size];
            dims = new ScreenDim[size];
            folded = new bool[size];
            coverOf = new int[size];
        }

        visible.CopyTo(elements);
        screenSize = ui.ScreenSize;

        UnderAll = ScreenDim.Fold(elements.AsSpan(0, count), ui.ScreenSize, dims, folded);
        covers.Clear();
        coversFound = false;
    }

    /// <summary>
    /// Finds the cards, after <see cref="Prepare"/>, whose core the world need not be drawn under (see
    /// <see cref="CardCovers"/>): scale is window pixels per interface pixel, world where the world's picture lies in
    /// the window. The cards' cores are left open for the world's backdrop to fill.
    /// </summary>
    public IReadOnlyList<CardCover> FindCovers(float scale, PixelRect world)
    {
        CardCovers.Find(elements.AsSpan(0, count), dims.AsSpan(0, count), folded.AsSpan(0, count), UnderAll, screenSize, scale, world, fonts, coverOf, covers);
        coversFound = true;
        return covers;
    }

    /// <summary>The dims of the interface folded into one, for what is drawn before it.</summary>
    public ScreenDim UnderAll { get; private set; } = ScreenDim.None;

    /// <summary>Draws the elements that <see cref="Prepare"/> gathered into the current frame (design pixels, y down).</summary>
    public void Draw()
    {
        if (count == 0)
        {
            return;
        }

        DrawCalls.Flush();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < count; i++)
        {
            ref readonly var e = ref elements[i];
            if (folded[i])
            {
                continue;
            }

            // A screen that has slid out of view (the menu behind options) stays in the tree: its pixels would all be
            // clipped, but its vertices and its program switches would still be paid for.
            if (e.Image is { } image && !OutOfView(e.Rect.Min, e.Rect.Max, ReachPixels))
            {
                DrawImage(e, image, dims[i], coversFound && coverOf[i] >= 0 ? covers[coverOf[i]].Pixels : default);
            }

            if (e.Text is { } text)
            {
                DrawText(e, text, dims[i]);
            }
        }

        state.End();
        DrawCalls.Flush();
        Rlgl.EnableBackfaceCulling();

        // Nothing of the interface is held past its frame.
        Array.Clear(elements, 0, count);
        count = 0;
    }

    /// <summary>An image's colour as drawn: a held button darker, one that cannot be clicked faded.</summary>
    public static Engine.Color ImageColor(in VisibleElement e, Engine.Image image)
    {
        var color = image.Color;
        if (e.Element.GetComponent<Button>() is { } button)
        {
            color = !button.IsInteractable ? color * DisabledTint : button.IsPressed ? color * PressedTint : color;
        }

        return color;
    }

    // hole: window pixels of the core that the world's backdrop has filled already (empty for none).
    private void DrawImage(in VisibleElement e, Engine.Image image, in ScreenDim dim, PixelRect hole)
    {
        var color = ImageColor(e, image);
        var alpha = color.A * e.Alpha;
        if (alpha <= 0f || e.Rect.Width <= 0f || e.Rect.Height <= 0f)
        {
            return;
        }

        var center = e.Rect.Center;
        var half = e.Rect.Size * 0.5f;

        // Shapes are authored y up (a triangle points up); the interface runs y down.
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0f);
        Rlgl.Scalef(1f, -1f, 1f);
        if (image.Material is { } material)
        {
            state.Use(material, dim);
            ShapeDrawer.Draw(image.Shape, Vector2.Zero, half, image.Roundness, Vector2.One, RaylibColors.From(color.WithAlpha(alpha)), image.Fill);
        }
        else
        {
            // The plain shape program writes the vertex colour as it is, so the dim goes into the vertices. A large
            // card or button is flat inside its rim: only the rim pays for the cut-out.
            var plain = RaylibColors.From(dim.Apply(color).WithAlpha(alpha));
            var scale = fonts.PixelScale;
            if (ShapeDrawer.Splits(image.Shape, half, image.Roundness, scale))
            {
                state.Use(flatShape);
                if (hole.IsEmpty)
                {
                    ShapeDrawer.DrawCore(image.Shape, Vector2.Zero, half, image.Roundness, scale, plain);
                }
                else
                {
                    // In the shape's own space: centred on it, y up.
                    var holeMin = new Vector2((hole.X0 / scale) - center.X, center.Y - (hole.Y1 / scale));
                    var holeMax = new Vector2((hole.X1 / scale) - center.X, center.Y - (hole.Y0 / scale));
                    ShapeDrawer.DrawCore(image.Shape, Vector2.Zero, half, image.Roundness, scale, plain, holeMin, holeMax);
                }

                state.Use(plainShape);
                ShapeDrawer.DrawRim(image.Shape, Vector2.Zero, half, image.Roundness, Vector2.One, scale, plain);
            }
            else
            {
                state.Use(plainShape);
                ShapeDrawer.Draw(image.Shape, Vector2.Zero, half, image.Roundness, Vector2.One, plain, image.Fill);
            }
        }

        Rlgl.PopMatrix();
    }

    private void DrawText(in VisibleElement e, Engine.Text text, in ScreenDim dim)
    {
        // The glyphs' colour is the vertex colour (and the outline's, which the face is laid over), so both take the dim.
        var face = dim.Apply(text.FaceColor);
        var alpha = face.A * e.Alpha;
        if (alpha <= 0f || text.FontSize <= 0f)
        {
            return;
        }

        // Text is drawn with the plain program: its face colour is already resolved from the material. An outlined text
        // brings its outline in its pages, and its own program lays the face over it, so it is drawn once.
        var outlined = text.HasOutline;
        if (outlined)
        {
            state.End();
            outlinedText.SetColor(OutlineColorParameter, dim.Apply(text.OutlineColor).WithAlpha(text.OutlineColor.A * e.Alpha));
            state.Use(outlinedText);
        }
        else
        {
            state.Use(null);
        }

        var font = fonts.Get(text.FontName);
        var size = LegibleSize(text.FontSize * e.TextScale, fonts.PixelScale);
        var color = RaylibColors.From(face.WithAlpha(alpha));
        var value = text.Value.AsSpan();
        var lineCount = 0;
        foreach (var _ in value.EnumerateLines())
        {
            lineCount++;
        }

        var rect = e.Rect;
        var (horizontal, vertical) = Split(text.CurrentAlignment);
        var blockHeight = lineCount * size;
        var y = vertical switch
        {
            < 0 => rect.Y,
            0 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Y + rect.Height - blockHeight,
        };

        foreach (var line in value.EnumerateLines())
        {
            var width = fonts.MeasureLine(font, line, size);
            var x = horizontal switch
            {
                < 0 => rect.X,
                0 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.X + rect.Width - width,
            };

            // Whole pixels keep the glyphs sharp when the picture is not scaled. A line out of view draws nothing;
            // its glyphs and outline reach at most a line's height past its box.
            if (OutOfView(new Vector2(x, y), new Vector2(x + width, y + size), size))
            {
                y += size;
                continue;
            }

            fonts.DrawLine(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color, outlined ? text.OutlineWidth : 0f, outlined ? text.OutlineOffset : default);
            y += size;
        }
    }

    private bool OutOfView(Vector2 min, Vector2 max, float reach) =>
        max.X + reach < 0f || max.Y + reach < 0f || min.X - reach > screenSize.X || min.Y - reach > screenSize.Y;

    /// <summary>The smallest text drawn, in window pixels: a small window scales the interface down, never its text below this.</summary>
    public const float MinimumTextPixels = 14f;

    /// <summary>
    /// The size, in interface pixels, at which a text of a font size is drawn when one interface pixel covers
    /// <paramref name="pixelScale"/> window pixels: its own size, or larger so that it is at least
    /// <see cref="MinimumTextPixels"/> tall in the window.
    /// </summary>
    public static float LegibleSize(float fontSize, float pixelScale) =>
        pixelScale > 0f ? MathF.Max(fontSize, MinimumTextPixels / pixelScale) : fontSize;

    /// <summary>An alignment as horizontal and vertical sides: −1 left/top, 0 centre, 1 right/bottom.</summary>
    public static (int Horizontal, int Vertical) Split(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => (-1, -1),
        TextAlignment.Top => (0, -1),
        TextAlignment.TopRight => (1, -1),
        TextAlignment.Left => (-1, 0),
        TextAlignment.Center => (0, 0),
        TextAlignment.Right => (1, 0),
        TextAlignment.BottomLeft => (-1, 1),
        TextAlignment.Bottom => (0, 1),
        _ => (1, 1),
    };
}
