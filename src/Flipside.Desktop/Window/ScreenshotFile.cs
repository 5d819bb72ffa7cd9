namespace Flipside.Desktop;

/// <summary>The --screenshot target, tried before the run so that a file that cannot be written fails at once, not after every frame.</summary>
internal static class ScreenshotFile
{
    /// <summary>Null when the file can be written (its folder is made if need be), else a plain sentence of why not.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the screenshot file '{path}' is not a usable file name";
        }

        if (Directory.Exists(full))
        {
            return $"the screenshot file '{full}' is a folder";
        }

        if (DataFolder.FileInTheWay(full) is { } file)
        {
            return $"the screenshot file '{full}' cannot be written: '{file}' is a file, not a folder";
        }

        var existed = File.Exists(full);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Opened for writing without touching what it holds; a file made only for the test is taken away again.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (!existed)
            {
                File.Delete(full);
            }

            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"the screenshot file '{full}' cannot be written: permission denied";
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return $"the screenshot file '{full}' cannot be written: the file system there does not allow it";
        }
        catch (IOException e)
        {
            return $"the screenshot file '{full}' cannot be written: {e.Message.TrimEnd('.')}";
        }
    }
}
