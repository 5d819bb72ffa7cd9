using System.Numerics;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// Rasterises glyphs into one texture as a raylib font. raylib's own atlas guesses its size from the glyphs' widths and
/// one row height, and a page of two or three Chinese glyphs overflows that guess: the glyphs it cannot place are drawn
/// from whatever memory their rectangles hold. Here the glyphs are laid in rows of their real sizes first, and the
/// texture is made to fit them.
/// </summary>
internal static class GlyphAtlas
{
    /// <summary>Blank pixels around each glyph, as raylib draws them.</summary>
    public const int Padding = 4;

    /// <summary>
    /// A font of the given glyphs at a pixel size, or false when the file gives no glyphs. With an outline, each glyph
    /// gets room for it and its outline's coverage in the colour channels (see <see cref="GlyphOutline"/>).
    /// </summary>
    public static unsafe bool TryMake(byte[] file, int pixelSize, int[] codepoints, out Font font, GlyphOutline outline = default)
    {
        font = default;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return false;
        }

        var count = codepoints.Length;
        var padding = Padding + outline.Reach;
        var width = AtlasWidth(glyphs, count, padding);
        var places = new (int X, int Y)[count];
        int x = padding, y = padding, row = 0;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (x + image.Width + padding > width)
            {
                x = padding;
                y += row + (2 * padding);
                row = 0;
            }

            places[i] = (x, y);
            x += image.Width + (2 * padding);
            row = Math.Max(row, image.Height);
        }

        var height = y + row + padding;
        var offsets = outline.IsNone ? null : outline.Offsets();
        var atlas = Raylib.GenImageColor(width, height, Raylib_cs.Color.Blank);
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        var pixels = (byte*)atlas.Data;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var (px, py) = places[i];
            recs[i] = new Rectangle(px, py, image.Width, image.Height);
            if (image.Data is null || image.Format != PixelFormat.UncompressedGrayscale)
            {
                continue;
            }

            var source = (byte*)image.Data;
            if (offsets is not null)
            {
                BakeOutline(new ReadOnlySpan<byte>(source, image.Width * image.Height), image.Width, image.Height, offsets, pixels, width, px, py, padding);
                continue;
            }

            for (var gy = 0; gy < image.Height; gy++)
            {
                for (var gx = 0; gx < image.Width; gx++)
                {
                    var at = (((py + gy) * width) + px + gx) * 2;
                    pixels[at] = 255;
                    pixels[at + 1] = source[(gy * image.Width) + gx];
                }
            }
        }

        font = new Font
        {
            BaseSize = pixelSize,
            GlyphCount = count,
            GlyphPadding = padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font.Texture.Id != 0;
    }

    // A width that makes the atlas about square: the rows' real area, rounded up to a power of two, never narrower
    // than the widest glyph.
    private static unsafe int AtlasWidth(GlyphInfo* glyphs, int count, int padding)
    {
        long area = 0;
        var widest = 0;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            area += (long)(image.Width + (2 * padding)) * (image.Height + (2 * padding));
            widest = Math.Max(widest, image.Width + (2 * padding));
        }

        var width = 64;
        while (width < widest || (long)width * width < area * 5 / 4)
        {
            width *= 2;
        }

        return width;
    }

    // The face's coverage in alpha; in grey, the outline's: what the glyph covers moved by any of the offsets (sampled
    // between pixels, so a fractional width stays smooth), over the glyph's box and the padding around it.
    private static unsafe void BakeOutline(ReadOnlySpan<byte> glyph, int w, int h, Vector2[] offsets, byte* pixels, int atlasWidth, int px, int py, int padding)
    {
        for (var gy = -padding; gy < h + padding; gy++)
        {
            for (var gx = -padding; gx < w + padding; gx++)
            {
                var clear = 1f;
                foreach (var o in offsets)
                {
                    clear *= 1f - (Sample(glyph, w, h, gx - o.X, gy - o.Y) / 255f);
                }

                var at = (((py + gy) * atlasWidth) + px + gx) * 2;
                pixels[at] = (byte)MathF.Round((1f - clear) * 255f);
                pixels[at + 1] = gx >= 0 && gy >= 0 && gx < w && gy < h ? glyph[(gy * w) + gx] : (byte)0;
            }
        }
    }

    private static float Sample(ReadOnlySpan<byte> glyph, int w, int h, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var top = (At(glyph, w, h, x0, y0) * (1f - fx)) + (At(glyph, w, h, x0 + 1, y0) * fx);
        var bottom = (At(glyph, w, h, x0, y0 + 1) * (1f - fx)) + (At(glyph, w, h, x0 + 1, y0 + 1) * fx);
        return (top * (1f - fy)) + (bottom * fy);
    }

    private static float At(ReadOnlySpan<byte> glyph, int w, int h, int x, int y) =>
        x >= 0 && y >= 0 && x < w && y < h ? glyph[(y * w) + x] : 0f;
}
