using System.Buffers.Binary;

namespace Flipside.Languages;

/// <summary>
/// The characters a TrueType or OpenType font has glyphs for, read from its cmap table (the Unicode subtables of
/// formats 4 and 12). Reads single fonts and one font of a collection. The host loads exactly these characters, and the
/// tests check every translation against them.
/// </summary>
public sealed class FontCharacterMap
{
    private readonly HashSet<int> codepoints;

    private FontCharacterMap(HashSet<int> codepoints)
    {
        this.codepoints = codepoints;
        var sorted = new int[codepoints.Count];
        codepoints.CopyTo(sorted);
        Array.Sort(sorted);
        Codepoints = sorted;
    }

    /// <summary>Every character with a glyph, in ascending order.</summary>
    public IReadOnlyList<int> Codepoints { get; }

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool Contains(int codepoint) => codepoints.Contains(codepoint);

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
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = offset + 12 + (16 * i);
            if (U32(font, record) == 0x636D6170)
            {
                cmap = checked((int)U32(font, record + 8));
                break;
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException("the font has no cmap table.");
        }

        var result = new HashSet<int>();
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

        return new FontCharacterMap(result);
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, HashSet<int> result)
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
                    result.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, HashSet<int> result)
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
                    result.Add((int)c);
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
