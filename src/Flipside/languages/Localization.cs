using System.Globalization;
using Flipside.Composition;
using Flipside.Engine;

namespace Flipside.Languages;

/// <summary>
/// The one term lookup every shown text goes through, and the facade of the localisation package behind it
/// (<see cref="Package"/>): the terms of content/localization/terms.csv, the current language, the localise
/// notification, the fonts by term. A term missing in the current language falls back to English, then to the term
/// itself (logged once), so a gap in a translation never shows an empty line.
/// </summary>
public static class Localization
{
    /// <summary>The language every term must have.</summary>
    public const string FallbackLanguage = LocalizationPackage.FallbackLanguage;

    /// <summary>The term naming the body font of the current language.</summary>
    public const string BodyFontTerm = LocalizationUtils.BodyFontTerm;

    /// <summary>The term naming the heading font of the current language.</summary>
    public const string HeadingFontTerm = "FONTS/HEADING_FONT";

    /// <summary>The font a text keeps when no term names one.</summary>
    public const string DefaultFont = "body";

    /// <summary>The message refusing a name with a character no font draws; its argument is the character's code, "U+1F600".</summary>
    public const string UndrawableNameTerm = "PLATFORM/NAME_UNDRAWABLE";

    /// <summary>The file of the terms, under the content folder.</summary>
    public static readonly string TermsFile = Flipside.Languages.TermsFile.RelativePath;

    /// <summary>The localisation package in use; every game starts with a new, empty one.</summary>
    public static LocalizationPackage Package
    {
        get => Languages.Package;
        internal set => Languages.Package = value;
    }

    private static State Languages => GameContext.Current.Languages;

    /// <summary>Raised after the texts were localised again (the language changed, or a re-localisation was forced).</summary>
    public static event Action? Localized
    {
        add => Package.Localized += value;
        remove => Package.Localized -= value;
    }

    /// <summary>The code of the current language. Setting another re-localises every text and raises <see cref="Localized"/>.</summary>
    public static string CurrentLanguage
    {
        get => Package.CurrentLanguageCode;
        set => Package.CurrentLanguageCode = value;
    }

    /// <summary>The name of the body font of the current language (the default font when no font matches).</summary>
    public static string BodyFont => FontOf(BodyFontTerm)?.Name ?? DefaultFont;

    /// <summary>
    /// Reads the terms of a content folder into the package, and serves its fonts. Every term needs a text in every
    /// language: a gap stops the start, naming the file, line and column, rather than show a player half a translation.
    /// </summary>
    public static void Load(string contentDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentDirectory);
        Flipside.Languages.TermsFile.Load(Package, Path.Combine(contentDirectory, TermsFile), GameLanguages.Codes, strict: true);
        var fonts = new FontFolder(Path.Combine(contentDirectory, "fonts"));
        Languages.Fonts = fonts;
        Package.ResourceLoader = fonts.Load;
    }

    /// <summary>The fonts the texts are drawn in; null until the terms of a content folder are loaded.</summary>
    public static FontFolder? Fonts => Languages.Fonts;

    /// <summary>
    /// Why a player name cannot be taken, when it holds a character that no font draws (an emoji, say): a name is shown
    /// to everyone on the leaderboard, and one drawn as "?" is no name. Null when every character is drawn, or before
    /// the fonts are known.
    /// </summary>
    public static string? UndrawableNameMessage(string name) =>
        Fonts?.FirstUndrawable(name) is { } undrawable ? Format(UndrawableNameTerm, $"U+{undrawable.Value:X4}") : null;

    /// <summary>The text of a term in the current language.</summary>
    public static string GetTranslation(string term) => Package.GetTranslation(term);

    /// <summary>Whether the package holds the term.</summary>
    public static bool HasTerm(string term) => Package.HasTerm(term);

    /// <summary>A format term's text with its arguments in place of {0}, {1}...; numbers as the current language writes them.</summary>
    public static string Format(string term, params object[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var format = GetTranslation(term);
        var style = NumberStyle.Current;
        var shown = arguments;
        for (var i = 0; i < arguments.Length; i++)
        {
            var number = arguments[i] switch
            {
                int n => style.Whole(n),
                long n => style.Whole(n),
                float n => style.Decimal(n),
                double n => style.Decimal(n),
                _ => null,
            };

            if (number is not null)
            {
                if (ReferenceEquals(shown, arguments))
                {
                    shown = (object[])arguments.Clone();
                }

                shown[i] = number;
            }
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, shown);
        }
        catch (FormatException)
        {
            // A broken translation must not take the screen down with it.
            if (Languages.ReportedFormats.Add(term))
            {
                Log.Warning($"The text of the term '{term}' is not a format of {arguments.Length} arguments: '{format}'.");
            }

            return format;
        }
    }

    /// <summary>The font that a font term names in the current language, or null when it names none.</summary>
    public static FontAsset? FontOf(string fontTerm) => LocalizationUtils.FindTranslatedObject<FontAsset>(Package.TryGetTranslation(fontTerm));

    /// <summary>Gives a text the font that a font term names in the current language; with none the text keeps its font.</summary>
    public static void ApplyFont(Text text, string fontTerm = BodyFontTerm)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (FontOf(fontTerm) is { } font)
        {
            text.FontName = font.Name;
        }
    }

    /// <summary>Back to an empty package in English with no subscribers, for the current game.</summary>
    public static void Reset() => GameContext.Current.Languages = new State();

    /// <summary>What one game's texts come from.</summary>
    internal sealed class State
    {
        public LocalizationPackage Package { get; set; } = new();

        public FontFolder? Fonts { get; set; }

        // Broken formats already logged, so each is logged once.
        public HashSet<string> ReportedFormats { get; } = new(StringComparer.Ordinal);
    }
}
