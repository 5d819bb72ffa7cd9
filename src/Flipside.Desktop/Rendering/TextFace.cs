namespace Flipside.Desktop;

/// <summary>
/// What a text's font name draws with: its own font first, then the others of its family (heading-zh for heading), then
/// every other font of the folder (the body font first), so that a Latin screen still draws a Chinese player name, and
/// a Chinese screen a Polish one.
/// </summary>
internal sealed class TextFace
{
    /// <summary>A face over fonts in the order they are tried.</summary>
    public TextFace(string name, IReadOnlyList<FontFile> chain)
    {
        Name = name;
        Chain = chain;
    }

    /// <summary>The font name the texts asked for.</summary>
    public string Name { get; }

    /// <summary>The fonts, in the order they are tried for a character.</summary>
    public IReadOnlyList<FontFile> Chain { get; }

    /// <summary>The first font that has a glyph for a character (a space stays in the font in use); null when none has.</summary>
    public FontFile? FileFor(int codepoint, FontFile? current)
    {
        if (codepoint == ' ' && current is not null && current.Map.Contains(codepoint))
        {
            return current;
        }

        foreach (var file in Chain)
        {
            if (file.Map.Contains(codepoint))
            {
                return file;
            }
        }

        return null;
    }
}
