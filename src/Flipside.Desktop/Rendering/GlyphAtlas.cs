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

    /// <summary>A font of the given glyphs at a pixel size, or false when the file gives no glyphs.</summary>
    public static unsafe bool TryMake(byte[] file, int pixelSize, int[] codepoints, out Font font)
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
        var width = AtlasWidth(glyphs, count);
        var places = new (int X, int Y)[count];
        int x = Padding, y = Padding, row = 0;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (x + image.Width + Padding > width)
            {
                x = Padding;
                y += row + (2 * Padding);
                row = 0;
            }

            places[i] = (x, y);
            x += image.Width + (2 * Padding);
            row = Math.Max(row, image.Height);
        }

        var height = y + row + Padding;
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
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font.Texture.Id != 0;
    }

    // A width that makes the atlas about square: the rows' real area, rounded up to a power of two, never narrower
    // than the widest glyph.
    private static unsafe int AtlasWidth(GlyphInfo* glyphs, int count)
    {
        long area = 0;
        var widest = 0;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            area += (long)(image.Width + (2 * Padding)) * (image.Height + (2 * Padding));
            widest = Math.Max(widest, image.Width + (2 * Padding));
        }

        var width = 64;
        while (width < widest || (long)width * width < area * 5 / 4)
        {
            width *= 2;
        }

        return width;
    }
}
