using System.Numerics;

namespace Flipside.Desktop;

/// <summary>
/// An outline baked into a glyph page, in quarter atlas pixels (so that pages are shared by texts whose outlines round
/// alike): the glyphs grown by a width in eight directions, and moved by a drop. The page holds the face's coverage in
/// alpha and the outline's in the colour channels, and text_outline.fs lays the face over the outline in one pass.
/// </summary>
internal readonly record struct GlyphOutline(int Width, int DropX, int DropY)
{
    private const float Steps = 4f;

    /// <summary>No outline: a plain page (white, the face's coverage in alpha).</summary>
    public bool IsNone => Width == 0 && DropX == 0 && DropY == 0;

    /// <summary>
    /// The outline of a text in interface pixels, for glyphs rasterised at <paramref name="rasterSize"/> and drawn at
    /// <paramref name="drawnSize"/>.
    /// </summary>
    public static GlyphOutline For(float width, Vector2 drop, int rasterSize, float drawnSize)
    {
        if (!(drawnSize > 0f))
        {
            return default;
        }

        var scale = rasterSize / drawnSize * Steps;
        return new GlyphOutline(Quarter(width * scale), Quarter(drop.X * scale), Quarter(drop.Y * scale));
    }

    /// <summary>How many atlas pixels the outline reaches past the glyph's box, with one for the smoothing.</summary>
    public int Reach => IsNone ? 0 : (int)MathF.Ceiling(Math.Max(Width, Math.Max(Math.Abs(DropX), Math.Abs(DropY))) / Steps) + 1;

    /// <summary>
    /// Where the outline takes the glyph from, in atlas pixels: the glyph itself (so the outline runs on under the
    /// face's smoothed edge), the eight directions at the width (the diagonals at three quarters of it, as a round pen
    /// reaches) and the drop.
    /// </summary>
    public Vector2[] Offsets()
    {
        var w = Width / Steps;
        var d = w * 0.75f;
        var list = new List<Vector2> { Vector2.Zero };
        if (Width > 0)
        {
            list.AddRange([new(-w, 0f), new(w, 0f), new(0f, -w), new(0f, w), new(-d, -d), new(d, -d), new(-d, d), new(d, d)]);
        }

        if (DropX != 0 || DropY != 0)
        {
            list.Add(new Vector2(DropX / Steps, DropY / Steps));
        }

        return [.. list];
    }

    private static int Quarter(float value) => float.IsFinite(value) ? (int)MathF.Round(Math.Clamp(value, -256f, 256f)) : 0;
}
