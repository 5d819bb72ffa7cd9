using System.Numerics;
using Flipside.Engine;

namespace Flipside.Desktop;

/// <summary>
/// What the dims laid over part of the picture do to its colours, folded into one: colour × Keep + Add. A dim of colour
/// c and opacity a over a colour x gives x × (1 − a) + c × a, and dims in a row give that form again. Under normal
/// blending, dimming a draw's own colour before it is blended gives exactly the dimmed picture, so a dim costs no layer
/// of its own; an additive draw only adds light, so it is scaled by Keep alone.
/// </summary>
internal readonly record struct ScreenDim(float Keep, Vector3 Add)
{
    /// <summary>Leaves colours as they are.</summary>
    public static ScreenDim None => new(1f, Vector3.Zero);

    /// <summary>Whether it leaves colours as they are.</summary>
    public bool IsNone => Keep >= 1f && Add == Vector3.Zero;

    /// <summary>A dim of a colour at its alpha.</summary>
    public static ScreenDim Of(Color color)
    {
        var a = Math.Clamp(color.A, 0f, 1f);
        return new ScreenDim(1f - a, new Vector3(color.R, color.G, color.B) * a);
    }

    /// <summary>This dim, then another laid over it.</summary>
    public ScreenDim Then(in ScreenDim over) => new(Keep * over.Keep, (Add * over.Keep) + over.Add);

    /// <summary>What it does to a draw that adds its light to the picture.</summary>
    public ScreenDim ForAdditive => new(Keep, Vector3.Zero);

    /// <summary>A colour dimmed; its alpha is kept, so it blends as it would have.</summary>
    public Color Apply(Color color) =>
        IsNone ? color : new Color((color.R * Keep) + Add.X, (color.G * Keep) + Add.Y, (color.B * Keep) + Add.Z, color.A);

    /// <summary>
    /// Finds the dims among an interface's visible elements (in drawing order) that can be folded into the colours
    /// under them, a plain rectangle over the whole screen, and gives each element the dims drawn after it (dims[i]),
    /// marks the folded ones (folded[i]: not to be drawn), and returns the dims over everything (for the world).
    /// </summary>
    public static ScreenDim Fold(ReadOnlySpan<VisibleElement> elements, Vector2 screenSize, Span<ScreenDim> dims, Span<bool> folded)
    {
        var over = None;
        for (var i = elements.Length - 1; i >= 0; i--)
        {
            ref readonly var e = ref elements[i];
            dims[i] = over;
            folded[i] = e.Image is { IsDim: true, Material: null, Shape: SpriteShape.Rectangle } && e.Text is null && Covers(e.Rect, screenSize);
            if (folded[i])
            {
                var color = e.Image!.Color;
                over = Of(color.WithAlpha(color.A * e.Alpha)).Then(over);
            }
        }

        return over;
    }

    // Half a pixel of slack: a stretched panel's edges land on the screen's within rounding.
    private static bool Covers(Rect r, Vector2 screen) =>
        r.X <= 0.5f && r.Y <= 0.5f && r.X + r.Width >= screen.X - 0.5f && r.Y + r.Height >= screen.Y - 0.5f;

    /// <inheritdoc />
    // Written out by hand: the generated one would print ForAdditive, a dim that prints its own ForAdditive, forever.
    public override string ToString() => $"ScreenDim {{ Keep = {Keep}, Add = {Add} }}";

    /// <summary>For the shaders' uniform: the added colour, and how much of the colour goes (0: all is kept, so an unset uniform does nothing).</summary>
    public Vector4 Uniform => new(Add, 1f - Keep);
}
