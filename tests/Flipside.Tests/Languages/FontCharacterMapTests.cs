/*
 * Checks that FontCharacterMap reads which characters a font maps, how far they advance and how
 * high a line is. The shipped fonts are read from the content folder to show that they cover the
 * texts and names needed. Byte arrays built here cover the table formats, collections and broken
 * input: Font writes a font with a single cmap table, Collection packs several into one file, and
 * both write their numbers through Be16 and Be32.
 */
using Flipside.Languages;

namespace Flipside.Tests.Languages;

public sealed class FontCharacterMapTests
{
    private static string Fonts => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    [Fact]
    public void TheLatinBodyFontMapsTheLettersItDraws()
    {
        var map = FontCharacterMap.Read(Path.Combine(Fonts, "body.ttf"));
        foreach (var c in "Aa0 ,.!?éèêçàâôœñ¿¡ãõú«»€")
        {
            Assert.True(map.Contains(c), $"'{c}' (U+{(int)c:X4}) is not in body.ttf");
        }

        // A character the font lacks must be refused, otherwise the loop above would also pass
        // with a map that accepts everything.
        Assert.False(map.Contains('中'));
        Assert.True(map.Codepoints.Count > 150);
    }

    [Theory]
    [InlineData("body.ttf", "ŁłŐőŘřŠšĐđȘșȚțǅ")]
    [InlineData("heading.ttf", "ŁŐŘŠĐȘȚДΩ")]
    [InlineData("body-zh.otf", "张王李刘陈杨赵黄周吴伟芳娜敏静秀英丽强磊")]
    public void EveryFontCoversTheNamesPlayersType(string font, string letters)
    {
        var map = FontCharacterMap.Read(Path.Combine(Fonts, font));
        // Runes are whole code points, so a letter stored as a surrogate pair would be looked up
        // once and not as two halves.
        var missing = letters.EnumerateRunes().Where(r => !map.Contains(r.Value)).ToList();
        Assert.True(missing.Count == 0, $"{font} lacks {string.Join(" ", missing)}");
    }

    [Fact]
    public void TheNoBreakSpacesAdvanceAsTheFontSaysAndTheLineHeightIsTheAscenderAndDescender()
    {
        var map = FontCharacterMap.Read(Path.Combine(Fonts, "body.ttf"));

        // The no-break space is as wide as a space, while the narrow one, U+202F, must have a
        // width of its own that is smaller. A character outside the map advances by 0 and does not
        // throw.
        Assert.Equal(map.AdvanceOf(' '), map.AdvanceOf('\u00a0'));
        Assert.InRange(map.AdvanceOf('\u202f'), 0.1f, map.AdvanceOf(' ') - 0.01f);
        Assert.InRange(map.LineHeight, 1.2f, 1.5f);
        Assert.Equal(0f, map.AdvanceOf('中'));
    }

    [Fact]
    public void AFormat12MapAndACollectionAreRead()
    {
        // A collection of two fonts, whose second maps U+4E2D and U+1F600 in a format 12 subtable.
        var font = Collection(Font(format4: false), Font(format4: true));
        // Font numbers count from zero in the order given to Collection: 0 is the format 12 font,
        // 1 the format 4 font, and 2 lies past the end.
        var map = FontCharacterMap.Parse(font, fontNumber: 0);
        Assert.Equal([0x41, 0x4E2D, 0x1F600], map.Codepoints);
        Assert.Equal([0x41, 0x42, 0x43], FontCharacterMap.Parse(font, fontNumber: 1).Codepoints);
        Assert.Throws<InvalidDataException>(() => FontCharacterMap.Parse(font, fontNumber: 2));
    }

    /// <summary>
    /// In turn: no bytes at all, a header that announces five tables and then stops, and a
    /// signature of a compressed web font. Each must give InvalidDataException and not an index
    /// error.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x00, 0x01, 0x00, 0x00, 0x00, 0x05 })]
    [InlineData(new byte[] { (byte)'w', (byte)'O', (byte)'F', (byte)'2', 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void WhatIsNotAWholeFontIsInvalidData(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => FontCharacterMap.Parse(bytes));

    [Fact]
    public void AFontWithoutACmapIsInvalidData()
    {
        // A complete 12-byte header with a table count of zero, so reading gets past the header
        // and fails only for want of the table. The message has to name it.
        var bytes = new List<byte>();
        Be32(bytes, 0x00010000);
        Be16(bytes, 0);
        Be16(bytes, 0);
        Be16(bytes, 0);
        Be16(bytes, 0);
        var e = Assert.Throws<InvalidDataException>(() => FontCharacterMap.Parse(bytes.ToArray()));
        Assert.Contains("cmap", e.Message, StringComparison.Ordinal);
    }

    // One font with a single cmap table: format 4 mapping A-C, or format 12 mapping A, U+4E2D and U+1F600.
    private static byte[] Font(bool format4)
    {
        // The cmap header takes 4 bytes and its one encoding record 8, so the subtable starts at
        // offset 12. Encoding 1 goes with format 4, and 10 with format 12, which reaches beyond
        // U+FFFF.
        var cmap = new List<byte>();
        Be16(cmap, 0);
        Be16(cmap, 1);
        Be16(cmap, 3);
        Be16(cmap, format4 ? (ushort)1 : (ushort)10);
        Be32(cmap, 12);
        if (format4)
        {
            // Two segments: 'A'-'C' by delta, and the closing 0xFFFF.
            Be16(cmap, 4);
            // The length covers the whole subtable: 14 bytes of header, 8 for each of the two
            // segments and 2 of padding make 32. Adding a segment changes this and the three
            // search fields below.
            Be16(cmap, 32);
            Be16(cmap, 0);
            Be16(cmap, 4);
            Be16(cmap, 4);
            Be16(cmap, 1);
            Be16(cmap, 0);
            Be16(cmap, 'C');
            Be16(cmap, 0xFFFF);
            Be16(cmap, 0);
            Be16(cmap, 'A');
            Be16(cmap, 0xFFFF);
            // Deltas are added modulo 65536: 1 - 65 is stored as 65472, so 'A' gives 65537, which
            // wraps to glyph 1, and 'C' gives glyph 3. The closing segment's delta of 1 takes
            // 0xFFFF to glyph 0, the missing glyph, so it adds no character.
            Be16(cmap, unchecked((ushort)(1 - 'A')));
            Be16(cmap, 1);
            Be16(cmap, 0);
            Be16(cmap, 0);
        }
        else
        {
            Be16(cmap, 12);
            Be16(cmap, 0);
            // A 16-byte header and three groups of 12 bytes make 52. The group count two lines
            // below must agree with the loop.
            Be32(cmap, 16 + (12 * 3));
            Be32(cmap, 0);
            Be32(cmap, 3);
            foreach (var (start, end, glyph) in new (uint, uint, uint)[] { (0x41, 0x41, 1), (0x4E2D, 0x4E2D, 2), (0x1F600, 0x1F600, 3) })
            {
                Be32(cmap, start);
                Be32(cmap, end);
                Be32(cmap, glyph);
            }
        }

        var font = new List<byte>();
        Be32(font, 0x4F54544F);
        Be16(font, 1);
        Be16(font, 16);
        Be16(font, 0);
        Be16(font, 0);
        Be32(font, 0x636D6170);
        Be32(font, 0);
        // The table follows the 12-byte header and one 16-byte directory record, at 28. This field
        // itself sits at bytes 20 to 23, which Collection overwrites.
        Be32(font, 12 + 16);
        Be32(font, (uint)cmap.Count);
        font.AddRange(cmap);
        return [.. font];
    }

    // Table offsets inside each font are from the start of the file, so each font is placed and its offset fixed up.
    private static byte[] Collection(params byte[][] fonts)
    {
        // The collection header is 12 bytes and a 4-byte offset per font. With two fonts the first
        // starts at 20, and as it is 92 bytes long the second starts at 112.
        var header = 12 + (4 * fonts.Length);
        var bytes = new List<byte>();
        Be32(bytes, 0x74746366);
        Be32(bytes, 0x00010000);
        Be32(bytes, (uint)fonts.Length);
        var at = header;
        foreach (var f in fonts)
        {
            Be32(bytes, (uint)at);
            at += f.Length;
        }

        var offset = header;
        foreach (var f in fonts)
        {
            // The copy keeps the caller's array unchanged while its table offset is rewritten. For
            // the second font at 112 the offset becomes 112 + 28 = 140.
            var copy = (byte[])f.Clone();
            var cmapAt = (uint)(offset + 12 + 16);
            copy[20] = (byte)(cmapAt >> 24);
            copy[21] = (byte)(cmapAt >> 16);
            copy[22] = (byte)(cmapAt >> 8);
            copy[23] = (byte)cmapAt;
            bytes.AddRange(copy);
            offset += f.Length;
        }

        return [.. bytes];
    }

    /// <summary>
    /// Font files store numbers with the high byte first. Taking an int lets characters and ushorts
    /// be passed without a cast, and only the low 16 bits are written.
    /// </summary>
    private static void Be16(List<byte> b, int v)
    {
        b.Add((byte)(v >> 8));
        b.Add((byte)v);
    }

    private static void Be32(List<byte> b, uint v)
    {
        b.Add((byte)(v >> 24));
        b.Add((byte)(v >> 16));
        b.Add((byte)(v >> 8));
        b.Add((byte)v);
    }
}
