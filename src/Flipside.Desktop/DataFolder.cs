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

    /// <summary>
    /// Makes the folder when it does not exist yet; null when it is ready, else a plain sentence of what is wrong (a
    /// file in its place or on its path, a folder that may not be made there).
    /// </summary>
    public static string? Prepare(string folder)
    {
        if (File.Exists(folder))
        {
            return $"the data folder '{folder}' is a file, not a folder";
        }

        if (Directory.Exists(folder))
        {
            return null;
        }

        if (FileInTheWay(folder) is { } file)
        {
            return $"the data folder '{folder}' cannot be made: '{file}' is a file, not a folder";
        }

        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"the data folder '{folder}' cannot be made: permission denied";
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Some file systems (/proc, say) answer "no such file" to a folder they will not hold.
            return $"the data folder '{folder}' cannot be made: the file system there does not allow it";
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return $"the data folder '{folder}' cannot be made: {e.Message.TrimEnd('.')}";
        }
    }

    /// <summary>A file that stands where a folder of the path would have to be, or null.</summary>
    public static string? FileInTheWay(string path)
    {
        // The deepest part of the path that exists says why the rest cannot be made.
        for (var above = Path.GetDirectoryName(path); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
        {
            if (File.Exists(above))
            {
                return above;
            }

            if (Directory.Exists(above))
            {
                return null;
            }
        }

        return null;
    }
}
