using System.Globalization;
using Flipside.Engine;

namespace Flipside;

/// <summary>
/// The localisation package: the term table, the current language and the one lookup every shown text goes through.
/// A term missing in the current language falls back to English, then to the term itself (logged once), so a gap in a
/// translation never shows an empty line.
/// </summary>
public static class Localization
{
    /// <summary>The language every term must have.</summary>
    public const string FallbackLanguage = "en";

    /// <summary>The term naming the body font of the current language.</summary>
    public const string BodyFontTerm = "FONTS/BODY_FONT";

    /// <summary>The file of the terms, under the content folder.</summary>
    public static readonly string TermsFile = Path.Combine("localization", "terms.csv");

    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static TermTable table = TermTable.Empty(FallbackLanguage);
    private static string currentLanguage = FallbackLanguage;

    /// <summary>Raised after the texts must be localised again (the language changed).</summary>
    public static event Action? Localized;

    /// <summary>The terms in use.</summary>
    public static TermTable Table => table;

    /// <summary>The code of the current language.</summary>
    public static string CurrentLanguage
    {
        get => currentLanguage;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            if (value == currentLanguage)
            {
                return;
            }

            currentLanguage = value;
            Localized?.Invoke();
        }
    }

    /// <summary>The name of the body font of the current language.</summary>
    public static string BodyFont => GetTranslation(BodyFontTerm);

    /// <summary>Reads the terms of a content folder.</summary>
    public static void Load(string contentDirectory) => Use(TermTable.Load(Path.Combine(contentDirectory, TermsFile)));

    /// <summary>Uses a term table.</summary>
    public static void Use(TermTable terms)
    {
        ArgumentNullException.ThrowIfNull(terms);
        table = terms;
        Reported.Clear();
    }

    /// <summary>The text of a term in the current language.</summary>
    public static string GetTranslation(string term)
    {
        ArgumentNullException.ThrowIfNull(term);
        if (table.TryGet(term, currentLanguage, out var text) || table.TryGet(term, FallbackLanguage, out text))
        {
            return text;
        }

        if (Reported.Add(term))
        {
            Log.Warning($"No text for the term '{term}'.");
        }

        return term;
    }

    /// <summary>Whether a term has a text in the current language or in English.</summary>
    public static bool HasTerm(string term) =>
        table.TryGet(term, currentLanguage, out _) || table.TryGet(term, FallbackLanguage, out _);

    /// <summary>A format term's text with its one argument in place of {0}; numbers in plain decimal.</summary>
    public static string Format(string term, object argument)
    {
        var format = GetTranslation(term);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, argument);
        }
        catch (FormatException)
        {
            // A broken translation must not take the screen down with it.
            if (Reported.Add("format:" + term))
            {
                Log.Warning($"The text of the term '{term}' is not a format with one argument {{0}}: '{format}'.");
            }

            return format;
        }
    }

    /// <summary>Back to no terms, English and no subscribers (between scenes in one process).</summary>
    public static void Reset()
    {
        table = TermTable.Empty(FallbackLanguage);
        currentLanguage = FallbackLanguage;
        Localized = null;
        Reported.Clear();
    }
}
