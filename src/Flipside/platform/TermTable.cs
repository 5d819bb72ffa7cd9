using nietras.SeparatedValues;

namespace Flipside;

/// <summary>
/// The translations of the interface's terms, read from a CSV file with a header row: the first column is the term
/// ("DYNAMIC/BEST_DISTANCE"), each further column a language by its code ("en"). An empty cell means the term has no
/// translation in that language.
/// </summary>
public sealed class TermTable
{
    private readonly Dictionary<string, string[]> rows;

    private TermTable(string[] languages, Dictionary<string, string[]> rows)
    {
        Languages = languages;
        this.rows = rows;
    }

    /// <summary>The language codes, in the file's column order.</summary>
    public IReadOnlyList<string> Languages { get; }

    /// <summary>How many terms the table holds.</summary>
    public int Count => rows.Count;

    /// <summary>A table with no terms and the given languages.</summary>
    public static TermTable Empty(params string[] languages) => new(languages, new Dictionary<string, string[]>(StringComparer.Ordinal));

    /// <summary>Reads a table from a file; a file that breaks the format is an error naming the file and the line.</summary>
    public static TermTable Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Terms '{path}': cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Reads a table from CSV text; the source names it in errors.</summary>
    public static TermTable Parse(string csv, string source)
    {
        ArgumentNullException.ThrowIfNull(csv);
        try
        {
            using var reader = OpenReader(csv, source);
            var names = reader.Header.ColNames;
            if (names.Count < 2 || names[0] != "term")
            {
                throw new InvalidDataException($"Terms '{source}', line 1: the header must be 'term' followed by one column per language code.");
            }

            var languages = new string[names.Count - 1];
            for (var i = 1; i < names.Count; i++)
            {
                var code = names[i].Trim();
                if (code.Length == 0 || Array.IndexOf(languages, code) >= 0)
                {
                    throw new InvalidDataException($"Terms '{source}', line 1: column {i + 1} needs a language code of its own.");
                }

                languages[i - 1] = code;
            }

            var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var row in reader)
            {
                var line = row.LineNumberFrom;
                var term = row[0].ToString().Trim();
                if (term.Length == 0)
                {
                    throw new InvalidDataException($"Terms '{source}', line {line}: the term is empty.");
                }

                var texts = new string[languages.Length];
                for (var i = 0; i < texts.Length; i++)
                {
                    texts[i] = row[i + 1].ToString();
                }

                if (!rows.TryAdd(term, texts))
                {
                    throw new InvalidDataException($"Terms '{source}', line {line}: the term '{term}' is given twice.");
                }
            }

            return new TermTable(languages, rows);
        }
        catch (InvalidDataException e) when (e.Message.StartsWith("Terms ", StringComparison.Ordinal))
        {
            throw;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"Terms '{source}': {e.Message}", e);
        }
    }

    // The header is read as the reader opens; its faults (a language given twice) belong to line 1.
    private static SepReader OpenReader(string csv, string source)
    {
        try
        {
            return Sep.Reader(o => o with { Unescape = true }).FromText(csv);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"Terms '{source}', line 1: {e.Message}", e);
        }
    }

    /// <summary>The translation of a term in a language; false when the table has none (no such term, language or an empty cell).</summary>
    public bool TryGet(string term, string language, out string text)
    {
        text = string.Empty;
        if (!rows.TryGetValue(term, out var texts))
        {
            return false;
        }

        for (var i = 0; i < Languages.Count; i++)
        {
            if (Languages[i] == language)
            {
                text = texts[i];
                return text.Length > 0;
            }
        }

        return false;
    }
}
