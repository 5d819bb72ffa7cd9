namespace Flipside.Server.Tests;

/// <summary>Temporary folders named with the process id, so that the next run removes what an ended run left.</summary>
public static class TempFolders
{
    private static readonly HashSet<string> Swept = [];

    /// <summary>Deletes the folders with the prefix whose process has ended (once per prefix and run).</summary>
    public static void SweepStale(string prefix)
    {
        lock (Swept)
        {
            if (!Swept.Add(prefix))
            {
                return;
            }
        }
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), prefix + "*"))
        {
            var rest = Path.GetFileName(folder)[prefix.Length..];
            var dash = rest.IndexOf('-', StringComparison.Ordinal);
            if (dash > 0 && int.TryParse(rest[..dash], System.Globalization.CultureInfo.InvariantCulture, out var pid) && pid != Environment.ProcessId && !Alive(pid))
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
                {
                    // Someone else's; leave it.
                }
            }
        }
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
