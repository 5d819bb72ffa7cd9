using System.Diagnostics;
using Flipside.Engine;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// One font file's glyphs rasterised at one size, a page (an atlas texture) at a time, as texts first need them. A
/// Chinese font holds thousands of glyphs, most of which a session never shows, so nothing is rasterised before it is
/// drawn; past <see cref="MaxPages"/> the pages are folded into one, so a text switches textures only a few times.
/// </summary>
internal sealed class GlyphPages : IDisposable
{
    /// <summary>How many pages a size keeps before they are folded into one.</summary>
    public const int MaxPages = 8;

    private readonly FontFile file;
    private readonly List<Font> pages = [];
    private readonly Dictionary<int, int> pageOf = [];

    /// <summary>Pages of a font file at a pixel size (with an outline baked in, or none), none rasterised yet.</summary>
    public GlyphPages(FontFile file, int pixelSize, GlyphOutline outline = default)
    {
        this.file = file;
        PixelSize = pixelSize;
        Outline = outline;
    }

    /// <summary>The outline baked into the pages.</summary>
    public GlyphOutline Outline { get; }

    /// <summary>The size the glyphs are rasterised at.</summary>
    public int PixelSize { get; }

    /// <summary>How many glyphs are rasterised.</summary>
    public int GlyphCount => pageOf.Count;

    /// <summary>How many pages there are.</summary>
    public int PageCount => pages.Count;

    /// <summary>The page that holds a rasterised glyph.</summary>
    public bool TryGet(int codepoint, out Font page)
    {
        if (pageOf.TryGetValue(codepoint, out var index))
        {
            page = pages[index];
            return true;
        }

        page = default;
        return false;
    }

    /// <summary>Whether a glyph is rasterised.</summary>
    public bool Has(int codepoint) => pageOf.ContainsKey(codepoint);

    /// <summary>Rasterises glyphs the font has and no page holds yet; false when the font could not be read.</summary>
    public bool Add(IReadOnlyCollection<int> codepoints)
    {
        var wanted = new List<int>(codepoints.Count);
        foreach (var c in codepoints)
        {
            if (!pageOf.ContainsKey(c) && file.Map.Contains(c) && !wanted.Contains(c))
            {
                wanted.Add(c);
            }
        }

        if (wanted.Count == 0)
        {
            return true;
        }

        if (pages.Count >= MaxPages)
        {
            // Fold every page and the new glyphs into one.
            wanted.AddRange(pageOf.Keys);
            if (!Rasterise(wanted, out var merged))
            {
                return false;
            }

            // What is batched may still sample the old textures.
            DrawCalls.Flush();
            UnloadPages();
            pages.Add(merged);
            foreach (var c in wanted)
            {
                pageOf[c] = 0;
            }

            return true;
        }

        if (!Rasterise(wanted, out var page))
        {
            return false;
        }

        pages.Add(page);
        foreach (var c in wanted)
        {
            pageOf[c] = pages.Count - 1;
        }

        return true;
    }

    private bool Rasterise(List<int> codepoints, out Font page)
    {
        var watch = Stopwatch.StartNew();
        var cps = codepoints.ToArray();
        if (!GlyphAtlas.TryMake(file.Bytes, PixelSize, cps, out page, Outline))
        {
            page = default;
            return false;
        }

        Raylib.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        FillBlankAdvances(page);
        Log.Debug($"Font '{file.Name}' at {PixelSize} px{(Outline.IsNone ? "" : $" ({Outline})")}: {cps.Length} glyphs rasterised in {watch.Elapsed.TotalMilliseconds:0.0} ms (page {pages.Count + 1}).");
        return true;
    }

    // raylib gives an advance only to the glyphs it draws and to the ordinary space: the no-break spaces ("Record : 0 m"
    // in French), the thin and the ideographic ones would take no room at all. And a glyph of no advance (a combining
    // accent typed after its letter) it moves past by its whole width; a pixel keeps it over its letter.
    private unsafe void FillBlankAdvances(Font page)
    {
        if (file.Map.LineHeight <= 0f)
        {
            return;
        }

        for (var i = 0; i < page.GlyphCount; i++)
        {
            ref var glyph = ref page.Glyphs[i];
            if (glyph.AdvanceX == 0 && glyph.Value != ' ')
            {
                glyph.AdvanceX = Math.Max(1, (int)MathF.Round(file.Map.AdvanceOf(glyph.Value) * PixelSize / file.Map.LineHeight));
            }
        }
    }

    private void UnloadPages()
    {
        foreach (var page in pages)
        {
            Raylib.UnloadFont(page);
        }

        pages.Clear();
        pageOf.Clear();
    }

    /// <inheritdoc />
    public void Dispose() => UnloadPages();
}
