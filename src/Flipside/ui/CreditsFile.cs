namespace Flipside.UI;

/// <summary>
/// The credits: what the game is made with and under which licence, read from <c>content/credits.txt</c>. A line
/// "[TERM]" starts a section headed by that term; every other line is "name | what it is | licence", where each field
/// may be a term. Blank lines and "#" comments are skipped.
/// </summary>
public sealed class CreditsFile
{
    /// <summary>The file's name in the content folder.</summary>
    public const string FileName = "credits.txt";

    private CreditsFile(IReadOnlyList<CreditsSection> sections) => Sections = sections;

    /// <summary>The sections in file order.</summary>
    public IReadOnlyList<CreditsSection> Sections { get; }

    /// <summary>Reads the credits from a content folder; a missing or malformed file stops the start with its path and line.</summary>
    public static CreditsFile Load(string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        var path = Path.Combine(contentDirectory, FileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The credits file {path} cannot be read: {e.Message}", e);
        }

        return Parse(text, path);
    }

    /// <summary>Reads credits text; the source names the file in errors.</summary>
    public static CreditsFile Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sections = new List<CreditsSection>();
        List<CreditsEntry>? entries = null;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var where = $"{source}, line {i + 1}";
            if (line[0] == '[')
            {
                if (line[^1] != ']' || line.Length < 3)
                {
                    throw new InvalidDataException($"{where}: a section heading is a term in brackets, such as [SENTENCES/CREDITS_FONTS].");
                }

                entries = new List<CreditsEntry>();
                sections.Add(new CreditsSection(line[1..^1].Trim(), entries));
                continue;
            }

            if (entries is null)
            {
                throw new InvalidDataException($"{where}: an entry comes before the first section heading.");
            }

            var fields = line.Split('|');
            if (fields.Length != 3 || fields.Any(f => f.Trim().Length == 0))
            {
                throw new InvalidDataException($"{where}: an entry is \"name | what it is | licence\", three fields, none empty.");
            }

            entries.Add(new CreditsEntry(fields[0].Trim(), fields[1].Trim(), fields[2].Trim()));
        }

        if (sections.Count == 0 || sections.Any(s => s.Entries.Count == 0))
        {
            throw new InvalidDataException($"{source}: every section needs at least one entry, and there must be one section.");
        }

        return new CreditsFile(sections);
    }
}
