using System.Numerics;
using System.Text;
using Flipside.Engine;
using Flipside.Languages;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// The interface fonts by name: content/fonts/NAME.ttf (or .otf), loaded once at a large size with smooth filtering
/// and drawn at any size, with every character the font's cmap maps (the Chinese subset as well as the Latin fonts). A name with no file is reported once and drawn in the body font. Also the interface's text
/// measurer, so that layout uses the metrics of the font that is drawn.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    /// <summary>The font every text falls back to.</summary>
    public const string BodyName = "body";

    private const int LoadSize = 64;

    // When a font's cmap cannot be read: Latin-1, the French ligatures and Ÿ, dashes, quotes, bullet, ellipsis, per mille, angle quotes, euro, trade mark, arrows, minus.
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x20, 0x7E), (0xA0, 0xFF), (0x152, 0x153), (0x178, 0x178), (0x2013, 0x2014), (0x2018, 0x201E), (0x2022, 0x2022),
        (0x2026, 0x2026), (0x2030, 0x2030), (0x2039, 0x203A), (0x20AC, 0x20AC), (0x2122, 0x2122), (0x2190, 0x2193), (0x2212, 0x2212),
    ];

    private readonly string folder;
    private readonly Dictionary<string, Font> fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly int[] codepoints = BuildCodepoints();
    private byte[] utf8 = new byte[256];

    /// <summary>Serves fonts from a folder.</summary>
    public FontLibrary(string folder) => this.folder = folder;

    /// <summary>The font of a name, loaded on first use; the body font (or raylib's own) when there is no such font.</summary>
    public Font Get(string name)
    {
        if (fonts.TryGetValue(name, out var font))
        {
            return font;
        }

        if (!missing.Contains(name) && TryLoad(name, out font))
        {
            fonts.Add(name, font);
            return font;
        }

        if (missing.Add(name))
        {
            Log.Warning($"Font '{name}' not found in {folder}; drawing its texts in {FallbackFor(name)}.");
        }

        font = name != BodyName ? Get(BodyName) : Raylib.GetFontDefault();
        fonts[name] = font;
        return font;
    }

    /// <inheritdoc />
    public Vector2 Measure(string text, string fontName, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        var font = Get(fontName);
        var width = 0f;
        var lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            width = MathF.Max(width, MeasureLine(font, line, fontSize));
            lines++;
        }

        return new Vector2(width, lines * fontSize);
    }

    /// <summary>The width of one line in design pixels.</summary>
    public unsafe float MeasureLine(Font font, ReadOnlySpan<char> line, float fontSize)
    {
        if (line.IsEmpty)
        {
            return 0f;
        }

        fixed (byte* p = Encode(line))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, fontSize, 0f).X;
        }
    }

    /// <summary>Draws one line with its top-left corner at a point.</summary>
    public unsafe void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 topLeft, float fontSize, Raylib_cs.Color color)
    {
        if (line.IsEmpty)
        {
            return;
        }

        fixed (byte* p = Encode(line))
        {
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, fontSize, 0f, color);
        }
    }

    // The line as NUL-terminated UTF-8 in a reused buffer, so that drawing text allocates nothing per frame.
    private byte[] Encode(ReadOnlySpan<char> line)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (utf8.Length < needed)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(line, utf8);
        utf8[n] = 0;
        return utf8;
    }

    private unsafe bool TryLoad(string name, out Font font)
    {
        font = default;
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var ending in new[] { ".ttf", ".otf" })
        {
            var path = Path.Combine(folder, name + ending);
            if (!File.Exists(path))
            {
                continue;
            }

            // raylib's font reader trusts its input and crashes on a file that is not a font at all.
            if (!LooksLikeAFont(path))
            {
                Log.Warning($"Font '{name}' ({path}) is not a TrueType or OpenType file; drawing its texts in {FallbackFor(name)}.");
                missing.Add(name);
                return false;
            }

            var characters = CharactersOf(path);
            var bytes = Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* file = bytes)
            fixed (int* cps = characters)
            {
                font = Raylib.LoadFontEx((sbyte*)file, LoadSize, cps, characters.Length);
            }

            if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                // Said once, with what is drawn instead; the name then counts as missing, so nothing else is said of it.
                Log.Warning($"Font '{name}' ({path}) could not be read; drawing its texts in {FallbackFor(name)}.");
                missing.Add(name);
                font = default;
                return false;
            }

            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return true;
        }

        return false;
    }

    private int[] CharactersOf(string path)
    {
        try
        {
            var map = FontCharacterMap.Read(path);
            return map.Codepoints.Count > 0 ? [.. map.Codepoints] : codepoints;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Font {path}: its character map could not be read ({e.Message}); loading Latin-1 only.");
            return codepoints;
        }
    }

    /// <summary>Whether the font of a name loads from its file (rather than falling back).</summary>
    public bool Loads(string name)
    {
        Get(name);
        return !missing.Contains(name);
    }

    /// <summary>Whether a file starts as a TrueType, OpenType or font collection file does.</summary>
    public static bool LooksLikeAFont(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[4];
            using var stream = File.OpenRead(path);
            if (stream.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4)
            {
                return false;
            }

            return head.SequenceEqual(new byte[] { 0, 1, 0, 0 }) || head.SequenceEqual("OTTO"u8) || head.SequenceEqual("true"u8) || head.SequenceEqual("ttcf"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string FallbackFor(string name) => name != BodyName ? $"the {BodyName} font" : "raylib's built-in font";

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        foreach (var (first, last) in Ranges)
        {
            for (var c = first; c <= last; c++)
            {
                list.Add(c);
            }
        }

        return list.ToArray();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        var unloaded = new HashSet<uint>();
        foreach (var font in fonts.Values)
        {
            if (font.Texture.Id != defaultId && unloaded.Add(font.Texture.Id))
            {
                Raylib.UnloadFont(font);
            }
        }

        fonts.Clear();
    }
}
