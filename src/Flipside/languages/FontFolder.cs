using System.Text;
using Flipside.Engine;

namespace Flipside.Languages;

/// <summary>The fonts of a folder as the localisation package's resource loader: the asset named N is the file N.ttf or N.otf.</summary>
public sealed class FontFolder
{
    private static readonly string[] Endings = [".ttf", ".otf"];
    private List<FontCharacterMap>? maps;

    /// <summary>Serves the fonts of a folder.</summary>
    public FontFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    /// <summary>The folder the fonts are in.</summary>
    public string Folder { get; }

    /// <summary>
    /// The first character of a text that no font of the folder has a glyph for (an emoji, say), or null when every
    /// character can be drawn. The character maps are read at the first call: a player typing a name, not start-up.
    /// </summary>
    public Rune? FirstUndrawable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var maps = Maps();
        foreach (var rune in text.EnumerateRunes())
        {
            if (!maps.Any(m => m.Contains(rune.Value)))
            {
                return rune;
            }
        }

        return null;
    }

    private List<FontCharacterMap> Maps()
    {
        if (maps is not null)
        {
            return maps;
        }

        var found = new List<FontCharacterMap>();
        if (Directory.Exists(Folder))
        {
            foreach (var path in Directory.GetFiles(Folder).Where(p => Endings.Contains(Path.GetExtension(p).ToLowerInvariant())).Order(StringComparer.Ordinal))
            {
                try
                {
                    found.Add(FontCharacterMap.Read(path));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    Log.Warning($"Font {path}: its character map could not be read ({e.Message}); its characters count as undrawable.");
                }
            }
        }

        return maps = found;
    }

    /// <summary>The font of a name, or null when there is no such file (or the name is not a plain file name).</summary>
    public FontAsset? Find(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\', ':']) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }

        foreach (var ending in Endings)
        {
            var path = Path.Combine(Folder, name + ending);
            if (File.Exists(path))
            {
                return new FontAsset(name, path);
            }
        }

        return null;
    }

    /// <summary>The package's resource loader over this folder: fonts only.</summary>
    public object? Load(string name, Type kind) => kind.IsAssignableFrom(typeof(FontAsset)) ? Find(name) : null;
}
