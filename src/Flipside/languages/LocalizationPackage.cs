using System.Text;
using Flipside.Engine;

namespace Flipside.Languages;

/// <summary>
/// The localisation package: the languages (in the order of the terms file's columns), the terms and their
/// translations, the current language, the texts that carry a term, parameter providers and assets by name. Setting
/// the current language shows every registered text again and raises <see cref="Localized"/>. A translation that is
/// missing in the current language falls back to English, then to the term itself, so a gap never shows an empty line.
/// Used from the game thread only.
/// </summary>
public sealed class LocalizationPackage
{
    /// <summary>The language every term has a text in.</summary>
    public const string FallbackLanguage = "en";

    private readonly List<LanguageEntry> languages = [];
    private readonly Dictionary<string, string[]> terms = new(StringComparer.Ordinal);
    private readonly List<ILocalizeTarget> targets = [];
    private readonly List<ILocalizationParamsProvider> parameterProviders = [];
    private readonly List<object> assets = [];
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private string currentLanguageCode = FallbackLanguage;
    private int currentColumn = -1;
    private int fallbackColumn = -1;

    /// <summary>Raised after the current language changed or a re-localisation was forced, once the registered texts show it.</summary>
    public event Action? Localized;

    /// <summary>The languages, in the package's order, disabled ones included.</summary>
    public IReadOnlyList<LanguageEntry> Languages => languages;

    /// <summary>Every term the package holds.</summary>
    public IEnumerable<string> Terms => terms.Keys;

    /// <summary>Whom the package asks for "{[NAME]}" values while translating, in order.</summary>
    public IList<ILocalizationParamsProvider> ParameterProviders => parameterProviders;

    /// <summary>The package's own assets, found by name before the resource loader is asked.</summary>
    public IList<object> Assets => assets;

    /// <summary>Finds an asset by name and kind when the package's own list has none; null when nothing matches.</summary>
    public Func<string, Type, object?>? ResourceLoader { get; set; }

    /// <summary>The operating system's language as a locale name ("fr_FR.UTF-8", "zh-Hans"), or null when it gives none.</summary>
    public Func<string?> SystemLocale { get; set; } = DeviceLanguage.ReadLocale;

    /// <summary>The current language's code. Setting a different one re-localises everything; a code the package does not offer is kept, and its texts fall back to English.</summary>
    public string CurrentLanguageCode
    {
        get => currentLanguageCode;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            if (value == currentLanguageCode)
            {
                return;
            }

            currentLanguageCode = value;
            currentColumn = ColumnOf(value);
            LocalizeAll();
        }
    }

    /// <summary>
    /// Takes the terms: the language codes in column order and, for each term, its texts in those columns (an empty
    /// text is a missing translation). The current language stays; the registered texts are not redrawn until the next
    /// re-localisation.
    /// </summary>
    public void SetTerms(IReadOnlyList<string> languageCodes, IEnumerable<KeyValuePair<string, string[]>> rows)
    {
        ArgumentNullException.ThrowIfNull(languageCodes);
        ArgumentNullException.ThrowIfNull(rows);
        var enabled = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var language in languages)
        {
            enabled[language.Code] = language.Enabled;
        }

        languages.Clear();
        foreach (var code in languageCodes)
        {
            languages.Add(new LanguageEntry(code, enabled.GetValueOrDefault(code, true)));
        }

        terms.Clear();
        foreach (var (term, texts) in rows)
        {
            if (texts.Length != languages.Count)
            {
                throw new ArgumentException($"The term '{term}' has {texts.Length} texts for {languages.Count} languages.", nameof(rows));
            }

            terms[term] = texts;
        }

        reported.Clear();
        currentColumn = ColumnOf(currentLanguageCode);
        fallbackColumn = ColumnOf(FallbackLanguage);
    }

    /// <summary>Offers a language to players or leaves it out of the list (it keeps its translations).</summary>
    public void SetLanguageEnabled(string code, bool enabled)
    {
        var i = ColumnOf(code);
        if (i < 0)
        {
            throw new ArgumentException($"The package has no language '{code}'.", nameof(code));
        }

        languages[i] = languages[i] with { Enabled = enabled };
    }

    /// <summary>Whether the package holds the term.</summary>
    public bool HasTerm(string term) => terms.ContainsKey(term);

    /// <summary>The term's text in a language, as written in the terms (no fallback, no parameters); false when there is none.</summary>
    public bool TryGetText(string term, string languageCode, out string text)
    {
        text = string.Empty;
        var column = ColumnOf(languageCode);
        if (column < 0 || !terms.TryGetValue(term, out var texts))
        {
            return false;
        }

        text = texts[column];
        return text.Length > 0;
    }

    /// <summary>
    /// The term's translation in the current language, else in English, with its "{[NAME]}" parameters filled in by the
    /// providers; null when the package has no text for the term at all.
    /// </summary>
    public string? TryGetTranslation(string term)
    {
        ArgumentNullException.ThrowIfNull(term);
        if (!terms.TryGetValue(term, out var texts))
        {
            return null;
        }

        var text = currentColumn >= 0 ? texts[currentColumn] : string.Empty;
        if (text.Length == 0 && fallbackColumn >= 0)
        {
            text = texts[fallbackColumn];
        }

        return text.Length == 0 ? null : ApplyParameters(text);
    }

    /// <summary>The term's translation (see <see cref="TryGetTranslation"/>), or the term itself, logged once, when the package has no text for it.</summary>
    public string GetTranslation(string term)
    {
        var text = TryGetTranslation(term);
        if (text is not null)
        {
            return text;
        }

        if (reported.Add(term))
        {
            Log.Warning($"No text for the term '{term}'.");
        }

        return term;
    }

    /// <summary>Registers a text that carries a term, so that a change of language shows it again.</summary>
    public void AddTarget(ILocalizeTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!targets.Contains(target))
        {
            targets.Add(target);
        }
    }

    /// <summary>Forgets a registered text (it is being destroyed).</summary>
    public void RemoveTarget(ILocalizeTarget target) => targets.Remove(target);

    /// <summary>Shows every registered text again in the current language and raises <see cref="Localized"/>, whether or not the language changed.</summary>
    public void LocalizeAll()
    {
        // A text may be destroyed, or make another, while the texts are redrawn.
        foreach (var target in targets.ToArray())
        {
            target.OnLocalize();
        }

        Localized?.Invoke();
    }

    /// <summary>
    /// The asset of a kind with the given name: the package's own first (one whose name matches), then what the
    /// resource loader gives; null for an empty name or when nothing matches.
    /// </summary>
    public T? FindAsset<T>(string? name)
        where T : class
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        foreach (var asset in assets)
        {
            if (asset is T typed && NameOf(asset) == name)
            {
                return typed;
            }
        }

        return ResourceLoader?.Invoke(name, typeof(T)) as T;
    }

    private static string? NameOf(object asset) => asset switch
    {
        FontAsset font => font.Name,
        _ => null,
    };

    private int ColumnOf(string code)
    {
        for (var i = 0; i < languages.Count; i++)
        {
            if (languages[i].Code == code)
            {
                return i;
            }
        }

        return -1;
    }

    // Replaces each "{[NAME]}" whose value a provider holds; the others stay as written.
    private string ApplyParameters(string text)
    {
        var start = text.IndexOf("{[", StringComparison.Ordinal);
        if (start < 0 || parameterProviders.Count == 0)
        {
            return text;
        }

        var result = new StringBuilder(text.Length + 16);
        var copied = 0;
        while (start >= 0)
        {
            var end = text.IndexOf("]}", start + 2, StringComparison.Ordinal);
            if (end < 0)
            {
                break;
            }

            var value = ParameterValue(text.Substring(start + 2, end - start - 2));
            if (value is not null)
            {
                result.Append(text, copied, start - copied).Append(value);
                copied = end + 2;
            }

            start = text.IndexOf("{[", end + 2, StringComparison.Ordinal);
        }

        return copied == 0 ? text : result.Append(text, copied, text.Length - copied).ToString();
    }

    private string? ParameterValue(string name)
    {
        foreach (var provider in parameterProviders)
        {
            if (provider.GetParameterValue(name) is { } value)
            {
                return value;
            }
        }

        return null;
    }
}
