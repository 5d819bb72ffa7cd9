namespace Flipside.Look;

/// <summary>Loads the authored palettes (content/palettes/*.txt, in the palette text format), in file-name order.</summary>
public static class PaletteLoader
{
    /// <summary>The folder under the content directory that holds the palettes.</summary>
    public const string FolderName = "palettes";

    /// <summary>
    /// Reads and parses every palette file of the folder; each palette is named after its file. Throws
    /// <see cref="InvalidDataException"/> naming the file and the line when a file does not parse, and when fewer than two
    /// palettes are found (the mixer needs two to blend).
    /// </summary>
    public static ColorPalette[] LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            throw new InvalidDataException($"The palette folder '{folder}' does not exist.");
        }

        var files = Directory.GetFiles(folder, "*.txt");
        Array.Sort(files, StringComparer.Ordinal);
        var palettes = new ColorPalette[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            palettes[i] = LoadFile(files[i]);
        }

        if (palettes.Length < 2)
        {
            throw new InvalidDataException($"The palette folder '{folder}' holds {palettes.Length} palettes; at least two are needed to blend.");
        }

        return palettes;
    }

    /// <summary>Reads and parses one palette file; the error names the file and the line.</summary>
    public static ColorPalette LoadFile(string path)
    {
        var palette = new ColorPalette
        {
            name = Path.GetFileNameWithoutExtension(path),
            template = File.ReadAllText(path),
        };
        try
        {
            palette.Parse();
        }
        catch (PaletteFormatException e)
        {
            throw new InvalidDataException($"Palette '{path}', {e.Message}", e);
        }

        return palette;
    }
}
