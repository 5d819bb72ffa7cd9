namespace Flipside.Languages;

/// <summary>The fonts of a folder as the localisation package's resource loader: the asset named N is the file N.ttf or N.otf.</summary>
public sealed class FontFolder
{
    private static readonly string[] Endings = [".ttf", ".otf"];

    /// <summary>Serves the fonts of a folder.</summary>
    public FontFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    /// <summary>The folder the fonts are in.</summary>
    public string Folder { get; }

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
