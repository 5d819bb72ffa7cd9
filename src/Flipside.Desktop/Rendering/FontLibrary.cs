using System.Numerics;
using System.Text;
using Flipside.Engine;
using Flipside.Languages;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// The interface fonts by name: content/fonts/NAME.ttf (or .otf). A character the named font lacks is drawn from the
/// other fonts of the folder (the body font first), so every name a player types is drawn whatever the language. Glyphs
/// are rasterised when a text first needs them, at a size near the one they are shown at (small print stays sharp), so
/// a font of thousands of Chinese characters costs nothing at start-up. A name with no file is reported once and drawn
/// in the body font. Also the interface's text measurer, so that layout uses the metrics of what is drawn.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    /// <summary>The font every text falls back to.</summary>
    public const string BodyName = "body";

    // Rasterising sizes: on-screen sizes up to the smallest are drawn from it, larger ones from the next step up, and
    // anything past the largest is scaled up from it.
    private const int SmallestSize = 24;
    private const int SizeStep = 8;
    private const int LargestSize = 64;

    // Chinese glyphs fill the whole em, which a font's pixel size gives to the ascender and descender together: at 14 px
    // an ideograph is under 10 px high and its strokes run together. Runs in an ideographic font are drawn no smaller.
    private const float SmallestIdeographicSize = 18f;

    private static readonly string[] Endings = [".ttf", ".otf"];

    private readonly string folder;
    private readonly Dictionary<string, FontFile?> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextFace> faces = new(StringComparer.Ordinal);
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly List<(int Start, int Length, Font Page, float Size)> runs = [];
    private readonly HashSet<int> wanted = [];
    private readonly List<FontFile> wantedFiles = [];
    private List<FontFile>? others;
    private byte[] utf8 = new byte[256];
    private float planOutlineWidth;
    private Vector2 planOutlineDrop;

    /// <summary>Serves fonts from a folder.</summary>
    public FontLibrary(string folder) => this.folder = folder;

    /// <summary>Interface pixels to window pixels, so glyphs are rasterised for the size they show at.</summary>
    public float PixelScale { get; set; } = 1f;

    /// <summary>The face of a font name; the body font's (or raylib's own) when there is no such font.</summary>
    public TextFace Get(string name)
    {
        if (faces.TryGetValue(name, out var face))
        {
            return face;
        }

        var own = File(name);
        if (own is null && missing.Add(name))
        {
            Log.Warning($"Font '{name}' not found in {folder}; drawing its texts in {FallbackFor(name)}.");
        }

        var chain = new List<FontFile>();
        if (own is not null)
        {
            chain.Add(own);
        }

        // The fonts of the same family first (heading, then heading-zh), so a bold line stays bold.
        var family = name.Split('-')[0];
        foreach (var other in Others().Where(o => o.Name.Split('-')[0] == family).Concat(Others()))
        {
            if (!chain.Contains(other))
            {
                chain.Add(other);
            }
        }

        face = new TextFace(name, chain);
        faces.Add(name, face);
        return face;
    }

    /// <summary>Whether the font of a name loads from its file (rather than falling back).</summary>
    public bool Loads(string name)
    {
        var file = File(name);
        return file is not null && file.At(SmallestSize).Add(AsciiOf(file));
    }

    /// <inheritdoc />
    public Vector2 Measure(string text, string fontName, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        var face = Get(fontName);
        var width = 0f;
        var lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            width = MathF.Max(width, MeasureLine(face, line, fontSize));
            lines++;
        }

        return new Vector2(width, lines * fontSize);
    }

    /// <summary>The width of one line in design pixels.</summary>
    public float MeasureLine(TextFace face, ReadOnlySpan<char> line, float fontSize)
    {
        if (line.IsEmpty || !Plan(face, line, fontSize))
        {
            return line.IsEmpty ? 0f : Raylib.MeasureTextEx(Raylib.GetFontDefault(), line.ToString(), fontSize, 0f).X;
        }

        var width = 0f;
        foreach (var run in runs)
        {
            width += MeasureRun(run.Page, line.Slice(run.Start, run.Length), run.Size);
        }

        return width;
    }

    /// <summary>
    /// Draws one line with its top-left corner at a point; with an outline (its width and drop in interface pixels),
    /// from pages that hold it, for text_outline.fs to draw with the glyphs.
    /// </summary>
    public unsafe void DrawLine(TextFace face, ReadOnlySpan<char> line, Vector2 topLeft, float fontSize, Raylib_cs.Color color, float outlineWidth = 0f, Vector2 outlineDrop = default)
    {
        if (line.IsEmpty)
        {
            return;
        }

        planOutlineWidth = outlineWidth;
        planOutlineDrop = outlineDrop;
        var planned = Plan(face, line, fontSize);
        planOutlineWidth = 0f;
        planOutlineDrop = default;
        if (!planned)
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), line.ToString(), topLeft, fontSize, 0f, color);
            return;
        }

        var x = topLeft.X;
        for (var i = 0; i < runs.Count; i++)
        {
            var (start, length, page, size) = runs[i];
            var part = line.Slice(start, length);

            // A run drawn larger than the line keeps the line's middle.
            var y = MathF.Round(topLeft.Y - ((size - fontSize) * 0.5f));
            fixed (byte* p = Encode(part))
            {
                Raylib.DrawTextEx(page, (sbyte*)p, new Vector2(x, y), size, 0f, color);
            }

            if (i < runs.Count - 1)
            {
                x += MeasureRun(page, part, size);
            }
        }
    }

    // Splits a line into runs each drawn from one page, rasterising first what the line needs and no page holds.
    // False when no font at all can draw it.
    private bool Plan(TextFace face, ReadOnlySpan<char> line, float fontSize)
    {
        runs.Clear();
        if (face.Chain.Count == 0)
        {
            return false;
        }

        wanted.Clear();
        wantedFiles.Clear();
        FontFile? current = null;
        foreach (var rune in line.EnumerateRunes())
        {
            var file = face.FileFor(rune.Value, current) ?? face.Chain[0];
            current = file;
            var c = file.Map.Contains(rune.Value) ? rune.Value : '?';
            if (!PagesAt(file, RasterSize(SizeIn(file, fontSize)), SizeIn(file, fontSize)).Has(c))
            {
                wanted.Add(c);
                if (!wantedFiles.Contains(file))
                {
                    wantedFiles.Add(file);
                }
            }
        }

        foreach (var file in wantedFiles)
        {
            var size = RasterSize(SizeIn(file, fontSize));
            var pages = PagesAt(file, size, SizeIn(file, fontSize));
            if (pages.PageCount == 0)
            {
                // A first page carries the printable ASCII as well, which nearly every text needs.
                foreach (var c in AsciiOf(file))
                {
                    wanted.Add(c);
                }
            }

            if (!pages.Add(wanted))
            {
                Log.Warning($"Font '{file.Name}' ({file.Path}) could not be rasterised at {size} px.");
            }
        }

        current = null;
        var at = 0;
        Font? open = null;
        var openSize = fontSize;
        var openStart = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            var file = face.FileFor(rune.Value, current) ?? face.Chain[0];
            current = file;
            var c = file.Map.Contains(rune.Value) ? rune.Value : '?';
            var size = SizeIn(file, fontSize);
            var raster = RasterSize(size);
            if (!PagesAt(file, raster, size).TryGet(c, out var page) && !PagesAt(face.Chain[0], raster, size).TryGet('?', out page))
            {
                page = Raylib.GetFontDefault();
            }

            if (open is null || open.Value.Texture.Id != page.Texture.Id || openSize != size)
            {
                if (open is not null)
                {
                    runs.Add((openStart, at - openStart, open.Value, openSize));
                }

                open = page;
                openSize = size;
                openStart = at;
            }

            at += rune.Utf16SequenceLength;
        }

        if (open is not null)
        {
            runs.Add((openStart, at - openStart, open.Value, openSize));
        }

        return true;
    }

    // The pages a planned line draws from: plain ones, or the ones with the line's outline baked in at this raster size.
    private GlyphPages PagesAt(FontFile file, int raster, float size) =>
        file.At(raster, planOutlineWidth > 0f || planOutlineDrop != Vector2.Zero ? GlyphOutline.For(planOutlineWidth, planOutlineDrop, raster, size) : default);

    private unsafe float MeasureRun(Font page, ReadOnlySpan<char> part, float fontSize)
    {
        fixed (byte* p = Encode(part))
        {
            return Raylib.MeasureTextEx(page, (sbyte*)p, fontSize, 0f).X;
        }
    }

    private static float SizeIn(FontFile file, float fontSize) => file.IsIdeographic ? MathF.Max(fontSize, SmallestIdeographicSize) : fontSize;

    private int RasterSize(float fontSize)
    {
        var pixels = fontSize * PixelScale;
        if (!float.IsFinite(pixels) || pixels <= SmallestSize)
        {
            return SmallestSize;
        }

        return Math.Min(LargestSize, (int)MathF.Ceiling(pixels / SizeStep) * SizeStep);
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

    private FontFile? File(string name)
    {
        if (files.TryGetValue(name, out var file))
        {
            return file;
        }

        file = null;
        if (name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal))
        {
            foreach (var ending in Endings)
            {
                var path = Path.Combine(folder, name + ending);
                if (System.IO.File.Exists(path))
                {
                    file = FontFile.Open(name, path);
                    if (file is null)
                    {
                        missing.Add(name);
                    }

                    break;
                }
            }
        }

        files[name] = file;
        return file;
    }

    // Every font of the folder, the body font first: what a character its own font lacks is drawn from.
    private List<FontFile> Others()
    {
        if (others is not null)
        {
            return others;
        }

        others = [];
        if (File(BodyName) is { } body)
        {
            others.Add(body);
        }

        var names = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
        foreach (var name in names.Where(p => Endings.Contains(Path.GetExtension(p).ToLowerInvariant())).Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal))
        {
            if (name is not null && File(name) is { } file && !others.Contains(file))
            {
                others.Add(file);
            }
        }

        return others;
    }

    private static List<int> AsciiOf(FontFile file)
    {
        var list = new List<int>(95);
        for (var c = 0x20; c <= 0x7E; c++)
        {
            if (file.Map.Contains(c))
            {
                list.Add(c);
            }
        }

        return list;
    }

    /// <summary>Whether a file starts as a TrueType, OpenType or font collection file does.</summary>
    public static bool LooksLikeAFont(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[4];
            using var stream = System.IO.File.OpenRead(path);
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

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var file in files.Values)
        {
            file?.Dispose();
        }

        files.Clear();
        faces.Clear();
        others = null;
    }
}
