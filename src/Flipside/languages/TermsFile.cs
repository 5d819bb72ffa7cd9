using System.Globalization;
using System.Text.RegularExpressions;
using Flipside.Engine;
using nietras.SeparatedValues;

namespace Flipside.Languages;

/// <summary>
/// Reads the terms file: CSV with a header row "term" followed by one column per language code, a term per row
/// ("DYNAMIC/BEST_DISTANCE"); blank lines are skipped. A term whose English text holds "{0}" is a format term, and
/// each of its translations must take the same arguments ("{0}", or "{0}" and "{1}"). A broken file (no term column,
/// a language without a column, a duplicate term, a format term without its placeholders) is an
/// InvalidDataException naming the file, the line and the column. A missing translation is one
/// too when the check is strict; otherwise it falls back to English, with one warning for the whole file.
/// </summary>
public static partial class TermsFile
{
    /// <summary>The file of the terms, under the content folder.</summary>
    public static readonly string RelativePath = Path.Combine("localization", "terms.csv");

    /// <summary>The header of the first column.</summary>
    public const string TermColumn = "term";

    /// <summary>Reads the file into the package, whose languages are the given codes, in that order.</summary>
    public static void Load(LocalizationPackage package, string path, IReadOnlyList<string> languages, bool strict)
    {
        ArgumentNullException.ThrowIfNull(package);
        string csv;
        try
        {
            csv = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Terms {path}: cannot be read: {e.Message}", e);
        }

        package.SetTerms(languages, Parse(csv, path, languages, strict));
    }

    /// <summary>The rows of CSV text, each term's texts in the order of the given languages; the source names it in errors.</summary>
    public static List<KeyValuePair<string, string[]>> Parse(string csv, string source, IReadOnlyList<string> languages, bool strict)
    {
        ArgumentNullException.ThrowIfNull(csv);
        ArgumentNullException.ThrowIfNull(languages);
        var english = IndexOf(languages, LocalizationPackage.FallbackLanguage);
        if (english < 0)
        {
            throw new ArgumentException("The languages must include English, which every term falls back to.", nameof(languages));
        }

        try
        {
            return Read(csv, source, languages, english, strict);
        }
        catch (Exception e) when (e is not InvalidDataException and (FormatException or ArgumentException or IndexOutOfRangeException or NotSupportedException))
        {
            throw new InvalidDataException($"Terms {source}: {e.Message}", e);
        }
    }

    private static List<KeyValuePair<string, string[]>> Read(string csv, string source, IReadOnlyList<string> languages, int english, bool strict)
    {
        var rows = new List<KeyValuePair<string, string[]>>();
        if (csv.Length == 0)
        {
            throw Fault(source, 1, TermColumn, "the file is empty; it needs a header row.");
        }

        // The header is read as a row of its own, so that a repeated column is reported as the file's fault.
        using var reader = Sep.New(',').Reader(o => o with { HasHeader = false, Unescape = true, DisableColCountCheck = true }).FromText(csv);
        using var rowsOfFile = reader.GetEnumerator();
        if (!rowsOfFile.MoveNext())
        {
            throw Fault(source, 1, TermColumn, "the file has no header row.");
        }

        var header = rowsOfFile.Current;
        var names = new string[header.ColCount];
        for (var c = 0; c < names.Length; c++)
        {
            names[c] = header[c].ToString();
        }

        if (names.Length == 0 || names[0].Trim() != TermColumn)
        {
            throw Fault(source, 1, names.Length > 0 ? names[0] : TermColumn, $"the first column must be '{TermColumn}'.");
        }

        // The column of each language; a column for no language of the game is a mistake, as is one given twice.
        var columns = new int[languages.Count];
        Array.Fill(columns, -1);
        for (var c = 1; c < names.Length; c++)
        {
            var code = names[c].Trim();
            var language = IndexOf(languages, code);
            if (language < 0 || columns[language] >= 0)
            {
                throw Fault(source, 1, names[c], language < 0 ? $"'{code}' is not a language of the game ({string.Join(", ", languages)})." : $"the language '{code}' has two columns.");
            }

            columns[language] = c;
        }

        if (columns[english] < 0)
        {
            throw Fault(source, 1, LocalizationPackage.FallbackLanguage, "there is no English column, which every term falls back to.");
        }

        for (var l = 0; l < languages.Count; l++)
        {
            if (columns[l] < 0 && strict)
            {
                throw Fault(source, 1, languages[l], "the language has no column.");
            }
        }

        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var untranslated = new List<string>();
        while (rowsOfFile.MoveNext())
        {
            var row = rowsOfFile.Current;
            var line = row.LineNumberFrom;
            var term = row[0].ToString().Trim();
            if (term.Length == 0 && row.ColCount == 1)
            {
                continue;
            }

            if (term.Length == 0)
            {
                throw Fault(source, line, TermColumn, "the term is empty.");
            }

            if (!seen.TryAdd(term, line))
            {
                throw Fault(source, line, TermColumn, $"the term '{term}' is given twice (first on line {seen[term]}).");
            }

            var texts = new string[languages.Count];
            for (var l = 0; l < languages.Count; l++)
            {
                var c = columns[l];
                texts[l] = c >= 0 && c < row.ColCount ? row[c].ToString() : string.Empty;
            }

            if (texts[english].Length == 0)
            {
                throw Fault(source, line, LocalizationPackage.FallbackLanguage, $"the term '{term}' has no English text.");
            }

            var arguments = texts[english].Contains("{0", StringComparison.Ordinal) ? Placeholders(texts[english]) : 0;
            if (arguments > 0 && !IsFormatOf(texts[english], arguments))
            {
                throw Fault(source, line, LocalizationPackage.FallbackLanguage, $"the format term '{term}' skips a placeholder or is not a valid format: '{texts[english]}'.");
            }

            for (var l = 0; l < languages.Count; l++)
            {
                var text = texts[l];
                if (text.Length == 0)
                {
                    if (strict)
                    {
                        throw Fault(source, line, languages[l], columns[l] >= 0 && columns[l] < row.ColCount ? $"the term '{term}' has no translation." : $"the row of '{term}' has no cell for this column.");
                    }

                    untranslated.Add($"{term} ({languages[l]})");
                    continue;
                }

                if (arguments > 0 && !IsFormatOf(text, arguments))
                {
                    throw Fault(source, line, languages[l], $"the format term '{term}' must hold {Expected(arguments)} as its English text does, and no other placeholder: '{text}'.");
                }
            }

            rows.Add(KeyValuePair.Create(term, texts));
        }

        if (untranslated.Count > 0)
        {
            var shown = string.Join(", ", untranslated.Take(8));
            var more = untranslated.Count > 8 ? $" and {untranslated.Count - 8} more" : string.Empty;
            Log.Warning($"Terms {source}: {untranslated.Count} translations are missing and show in English: {shown}{more}.");
        }

        return rows;
    }

    // How many arguments a format takes: one past the highest placeholder, or -1 when it is not a valid format.
    private static int Placeholders(string text)
    {
        var highest = -1;
        foreach (Match m in PlaceholderPattern().Matches(text))
        {
            highest = Math.Max(highest, int.Parse(m.Groups[1].ValueSpan, CultureInfo.InvariantCulture));
        }

        return highest + 1;
    }

    // A translation takes the English text's arguments: each placeholder from {0} up, none beyond, as a valid format.
    private static bool IsFormatOf(string text, int arguments)
    {
        var seen = new bool[arguments];
        foreach (Match m in PlaceholderPattern().Matches(text))
        {
            var index = int.Parse(m.Groups[1].ValueSpan, CultureInfo.InvariantCulture);
            if (index >= arguments)
            {
                return false;
            }

            seen[index] = true;
        }

        if (Array.IndexOf(seen, false) >= 0)
        {
            return false;
        }

        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, text, new object[arguments]);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static string Expected(int arguments) =>
        arguments == 1 ? "{0}" : string.Join(", ", Enumerable.Range(0, arguments).Select(i => $"{{{i}}}"));

    [GeneratedRegex(@"\{(\d+)(?:,[^}]*)?(?::[^}]*)?\}")]
    private static partial Regex PlaceholderPattern();

    private static int IndexOf(IReadOnlyList<string> languages, string code)
    {
        for (var i = 0; i < languages.Count; i++)
        {
            if (languages[i] == code)
            {
                return i;
            }
        }

        return -1;
    }

    private static InvalidDataException Fault(string source, int line, string column, string what) =>
        new($"Terms {source}, line {line}, column '{column}': {what}");
}
