namespace Flipside.Desktop;

/// <summary>The player's data folder: the --data-dir option, else the platform's per-user data folder.</summary>
internal static class DataFolder
{
    /// <summary>The folder to use, given the option and the process environment.</summary>
    public static string Resolve(string? option) => Resolve(option, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    /// <summary>The folder to use, with the environment and the platform passed in.</summary>
    public static string Resolve(string? option, Func<string, string?> environment, bool isWindows, bool isMacOS)
    {
        if (!string.IsNullOrWhiteSpace(option))
        {
            return Path.GetFullPath(option);
        }

        if (isWindows)
        {
            var appData = environment("APPDATA");
            return Path.Combine(string.IsNullOrEmpty(appData) ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) : appData, "Flipside");
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (isMacOS)
        {
            return Path.Combine(home, "Library", "Application Support", "Flipside");
        }

        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "flipside")
            : Path.Combine(home, ".local", "share", "flipside");
    }
}
