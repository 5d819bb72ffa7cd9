using Flipside.Engine;
using Flipside.Services;

namespace Flipside.Languages;

/// <summary>The game's own layer over the localisation package: the device's language, the player's choice kept under "lang", the fonts by term.</summary>
public static class LocalizationUtils
{
    /// <summary>The preferences key of the player's language.</summary>
    public const string LanguageKey = "lang";

    /// <summary>The term whose translation names the body font of a language.</summary>
    public const string BodyFontTerm = "FONTS/BODY_FONT";

    /// <summary>The code for the device's language: zh, fr, pt or es for those languages, en for every other.</summary>
    public static string GetSystemLocalizationCode() => DeviceLanguage.CodeFor(Localization.Package.SystemLocale());

    /// <summary>The codes of the package's languages that players may choose, in the package's order.</summary>
    public static string[] GetLanguageCodes()
    {
        var languages = Localization.Package.Languages;
        var codes = new List<string>(languages.Count);
        foreach (var language in languages)
        {
            if (language.Enabled)
            {
                codes.Add(language.Code);
            }
        }

        return [.. codes];
    }

    /// <summary>The player's language: the stored choice, else the device's; the package is switched to it if it is not using it yet.</summary>
    public static string GetCurrentLanguage()
    {
        var preferences = GameServices.Preferences;
        var system = GetSystemLocalizationCode();
        var code = preferences?.GetString(LanguageKey, system) ?? system;
        if (string.IsNullOrWhiteSpace(code))
        {
            code = system;
        }

        var package = Localization.Package;
        if (package.CurrentLanguageCode != code)
        {
            package.CurrentLanguageCode = code;
        }

        return code;
    }

    /// <summary>Switches the package to a language and remembers it for the next start.</summary>
    public static void SetCurrentLanguage(string code)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(code);
        Localization.Package.CurrentLanguageCode = code;
        if (GameServices.Preferences is not { } preferences)
        {
            return;
        }

        preferences.SetString(LanguageKey, code);
        try
        {
            preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The language is in use; it is written with the next save that succeeds.
            Log.Warning($"Could not remember the language in {preferences.FilePath}: {e.Message}");
        }
    }

    /// <summary>A localised asset of a kind by name: the package's own, then its resource loader's; null for an empty name or no match.</summary>
    public static T? FindTranslatedObject<T>(string? value)
        where T : class => Localization.Package.FindAsset<T>(value);

    /// <summary>The body font of the current language (the asset that "FONTS/BODY_FONT" names), or null when there is none.</summary>
    public static FontAsset? BodyFont() =>
        FindTranslatedObject<FontAsset>(Localization.Package.TryGetTranslation(BodyFontTerm));
}
