using System.Runtime.InteropServices;

namespace Flipside.Languages;

/// <summary>
/// The operating system's language and the game's code for it. On Linux and macOS the locale comes from LC_ALL, then
/// LC_MESSAGES, then LANG (the first that is set wins, as for any program's messages); on Windows from the user's
/// interface language, asked of the system because the build's invariant globalisation hides it from the culture APIs.
/// </summary>
public static class DeviceLanguage
{
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The locale name of this process's user, or null when the system gives none.</summary>
    public static string? ReadLocale() =>
        OperatingSystem.IsWindows() ? WindowsUiLanguage() : FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>The locale that the POSIX variables name, read through the given lookup.</summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        foreach (var name in LocaleVariables)
        {
            var value = variable(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return value;
            }
        }

        return null;
    }

    /// <summary>
    /// The game's language code for a locale name ("pt_BR.UTF-8", "zh-Hans-CN", "es_419", "fr"): zh, fr, pt or es for
    /// those languages, en for every other one and for none. Simplified Chinese (zh_CN, zh_SG, zh-Hans) and a bare zh
    /// give zh; the traditional variants (zh_TW, zh_HK, zh_MO, zh-Hant) give en, as the game has no translation for them.
    /// </summary>
    public static string CodeFor(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return LocalizationPackage.FallbackLanguage;
        }

        // "language[_territory][.codeset][@modifier]", or a tag "language-Script-REGION".
        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }

        var parts = name.Split(['_', '-'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return LocalizationPackage.FallbackLanguage;
        }

        switch (parts[0].ToLowerInvariant())
        {
            case "fr":
                return "fr";
            case "pt":
                return "pt";
            case "es":
                return "es";
            case "zh":
                return IsTraditionalChinese(parts) ? LocalizationPackage.FallbackLanguage : "zh";
            default:
                return LocalizationPackage.FallbackLanguage;
        }
    }

    private static bool IsTraditionalChinese(string[] parts)
    {
        var traditional = false;
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "HANS":
                    return false;
                case "HANT":
                case "TW":
                case "HK":
                case "MO":
                    traditional = true;
                    break;
            }
        }

        return traditional;
    }

    // The first of the user's preferred interface languages, as a name ("zh-CN").
    private static string? WindowsUiLanguage()
    {
        try
        {
            uint count = 0;
            uint length = 0;
            if (!GetUserPreferredUILanguages(MuiLanguageName, ref count, null, ref length) || length == 0)
            {
                return null;
            }

            var buffer = new char[length];
            if (!GetUserPreferredUILanguages(MuiLanguageName, ref count, buffer, ref length))
            {
                return null;
            }

            // A list of names, each ended by a NUL, the list by another.
            var end = Array.IndexOf(buffer, '\0');
            return end > 0 ? new string(buffer, 0, end) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const uint MuiLanguageName = 0x8;

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetUserPreferredUILanguages(uint flags, ref uint numLanguages, [Out] char[]? languages, ref uint bufferLength);
}
