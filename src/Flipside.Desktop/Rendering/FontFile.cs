using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Desktop;

/// <summary>A font file of the content folder: its character map, its bytes, and its glyphs rasterised per size.</summary>
internal sealed class FontFile : IDisposable
{
    private readonly Dictionary<(int Size, GlyphOutline Outline), GlyphPages> sizes = [];
    private byte[]? bytes;

    private FontFile(string name, string path, FontCharacterMap map)
    {
        Name = name;
        Path = path;
        Map = map;
    }

    /// <summary>The font's name (its file name without the ending).</summary>
    public string Name { get; }

    /// <summary>The file.</summary>
    public string Path { get; }

    /// <summary>The characters the font has glyphs for.</summary>
    public FontCharacterMap Map { get; }

    /// <summary>Whether the font draws Chinese (it has 一), whose glyphs need a larger size to stay legible.</summary>
    public bool IsIdeographic => Map.Contains(0x4E00);

    /// <summary>The file's bytes, read once, when a first glyph is rasterised.</summary>
    public byte[] Bytes => bytes ??= File.ReadAllBytes(Path);

    /// <summary>The glyphs rasterised at a pixel size, with an outline baked in or none.</summary>
    public GlyphPages At(int pixelSize, GlyphOutline outline = default)
    {
        if (!sizes.TryGetValue((pixelSize, outline), out var pages))
        {
            pages = new GlyphPages(this, pixelSize, outline);
            sizes.Add((pixelSize, outline), pages);
        }

        return pages;
    }

    /// <summary>Opens a font file, reading only its character map; null (and a warning) when it is not a readable font.</summary>
    public static FontFile? Open(string name, string path)
    {
        // raylib's font reader trusts its input and crashes on a file that is not a font at all.
        if (!FontLibrary.LooksLikeAFont(path))
        {
            Log.Warning($"Font '{name}' ({path}) is not a TrueType or OpenType file.");
            return null;
        }

        try
        {
            var map = FontCharacterMap.Read(path);
            if (map.Codepoints.Count == 0)
            {
                Log.Warning($"Font '{name}' ({path}) maps no characters.");
                return null;
            }

            return new FontFile(name, path, map);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Font '{name}' ({path}) could not be read: {e.Message}");
            return null;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var pages in sizes.Values)
        {
            pages.Dispose();
        }

        sizes.Clear();
    }
}
