using System.Buffers.Binary;

namespace Flipside.Languages;

/// <summary>
/// The characters a TrueType or OpenType font has glyphs for, read from its cmap table (the Unicode subtables of
/// formats 4 and 12). Reads single fonts and one font of a collection. The host loads exactly these characters, and the
/// tests check every translation against them.
/// </summary>
public sealed class FontCharacterMap
{
    private readonly Dictionary<int, int> codepoints;
    private float[] advances = [];

    private FontCharacterMap(Dictionary<int, int> codepoints)
    {
        this.codepoints = codepoints;
        var sorted = new int[codepoints.Count];
        codepoints.Keys.CopyTo(sorted, 0);
        Array.Sort(sorted);
        Codepoints = sorted;
    }

    /// <summary>Every character with a glyph, in ascending order.</summary>
    public IReadOnlyList<int> Codepoints { get; }

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool Contains(int codepoint) => codepoints.ContainsKey(codepoint);

    /// <summary>The glyph number of a character, or 0 (the missing glyph) when the font has none.</summary>
    public int GlyphOf(int codepoint) => codepoints.GetValueOrDefault(codepoint);

    /// <summary>The ascender less the descender, in em: the height a pixel size is given to; 0 without the tables.</summary>
    public float LineHeight { get; private set; }

    /// <summary>How far a character advances the pen, in em; 0 when the font has no such character or no metrics.</summary>
    public float AdvanceOf(int codepoint)
    {
        if (advances.Length == 0 || !codepoints.TryGetValue(codepoint, out var glyph))
        {
            return 0f;
        }

        return advances[Math.Min(glyph, advances.Length - 1)];
    }

    /// <summary>Reads the map of a font file (of the given font, in a collection); a file that is not a font is an InvalidDataException naming it.</summary>
    public static FontCharacterMap Read(string path, int fontNumber = 0)
    {
        try
        {
            return Parse(File.ReadAllBytes(path), fontNumber);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Font '{path}': {e.Message}", e);
        }
    }

    /// <summary>Reads the map of a font held in memory.</summary>
    public static FontCharacterMap Parse(ReadOnlySpan<byte> font, int fontNumber = 0)
    {
        try
        {
            return ParseTables(font, fontNumber);
        }
        catch (OverflowException)
        {
            throw Truncated();
        }
    }

    private static FontCharacterMap ParseTables(ReadOnlySpan<byte> font, int fontNumber)
    {
        var offset = 0;
        if (U32(font, 0) == 0x74746366)
        {
            // 'ttcf': a collection, whose header lists where each font's table directory starts.
            var count = U32(font, 8);
            if (fontNumber < 0 || fontNumber >= count)
            {
                throw new InvalidDataException($"the collection has {count} fonts, not a font number {fontNumber}.");
            }

            offset = checked((int)U32(font, 12 + (4 * fontNumber)));
        }

        var version = U32(font, offset);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
        {
            throw new InvalidDataException("not a TrueType or OpenType font.");
        }

        var tables = U16(font, offset + 4);
        int cmap = -1, head = -1, hhea = -1, hmtx = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = offset + 12 + (16 * i);
            var at = checked((int)U32(font, record + 8));
            switch (U32(font, record))
            {
                case 0x636D6170:
                    cmap = at;
                    break;
                case 0x68656164:
                    head = at;
                    break;
                case 0x68686561:
                    hhea = at;
                    break;
                case 0x686D7478:
                    hmtx = at;
                    break;
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException("the font has no cmap table.");
        }

        var result = new Dictionary<int, int>();
        var subtables = U16(font, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var record = cmap + 4 + (8 * i);
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }

            var table = checked(cmap + (int)U32(font, record + 4));
            switch (U16(font, table))
            {
                case 4:
                    ReadFormat4(font, table, result);
                    break;
                case 12:
                    ReadFormat12(font, table, result);
                    break;
            }
        }

        var map = new FontCharacterMap(result) { advances = Advances(font, head, hhea, hmtx) };
        if (head >= 0 && hhea >= 0 && U16(font, head + 18) is > 0 and var unitsPerEm)
        {
            map.LineHeight = ((short)U16(font, hhea + 4) - (short)U16(font, hhea + 6)) / (float)unitsPerEm;
        }

        return map;
    }

    // The advance widths of the glyphs in em, from hmtx (the last entry serves every glyph after it); none without the tables.
    private static float[] Advances(ReadOnlySpan<byte> font, int head, int hhea, int hmtx)
    {
        if (head < 0 || hhea < 0 || hmtx < 0)
        {
            return [];
        }

        var unitsPerEm = U16(font, head + 18);
        var count = U16(font, hhea + 34);
        if (unitsPerEm == 0)
        {
            return [];
        }

        var advances = new float[count];
        for (var g = 0; g < count; g++)
        {
            advances[g] = U16(font, hmtx + (4 * g)) / (float)unitsPerEm;
        }

        return advances;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, Dictionary<int, int> result)
    {
        var segments = U16(font, table + 6) / 2;
        var ends = table + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            var start = U16(font, starts + (2 * s));
            var end = U16(font, ends + (2 * s));
            var delta = U16(font, deltas + (2 * s));
            var rangeOffsetAt = rangeOffsets + (2 * s);
            var rangeOffset = U16(font, rangeOffsetAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    glyph = U16(font, rangeOffsetAt + rangeOffset + (2 * (c - start)));
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    result.TryAdd(c, glyph);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, Dictionary<int, int> result)
    {
        var groups = U32(font, table + 12);
        for (long g = 0; g < groups; g++)
        {
            var group = checked(table + 16 + (int)(12 * g));
            var start = U32(font, group);
            var end = U32(font, group + 4);
            var firstGlyph = U32(font, group + 8);
            if (end < start || end > 0x10FFFF)
            {
                throw new InvalidDataException("a cmap group runs past the last Unicode character.");
            }

            for (var c = start; c <= end; c++)
            {
                if (firstGlyph + (c - start) != 0)
                {
                    result.TryAdd((int)c, (int)(firstGlyph + (c - start)));
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> font, int at) =>
        at >= 0 && at + 2 <= font.Length ? BinaryPrimitives.ReadUInt16BigEndian(font[at..]) : throw Truncated();

    private static uint U32(ReadOnlySpan<byte> font, int at) =>
        at >= 0 && at + 4 <= font.Length ? BinaryPrimitives.ReadUInt32BigEndian(font[at..]) : throw Truncated();

    private static InvalidDataException Truncated() => new("the font's tables run past the end of the file.");
}
