using System.Diagnostics;

namespace Flipside.Desktop;

/// <summary>
/// Checks a run log the way the online server does, before a score goes to the cloud folder's board: the game's own
/// executable plays it again headless in a process of its own (a scene of its own, apart from the one being played)
/// and says whether it reached the logged result.
/// </summary>
internal static class RunCheckProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>True when the log plays again to its own result.</summary>
    public static bool Matches(string runLog)
    {
        var folder = Path.Combine(Path.GetTempPath(), "flipside-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "run" + Replays.RunLog.Extension);
            File.WriteAllText(file, runLog);
            var start = Starter();
            foreach (var a in new[] { "--headless", "--replay", file, "--report", "--data-dir", Path.Combine(folder, "data") })
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start) ?? throw new InvalidOperationException("The check could not start the game.");
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                return false;
            }

            return process.ExitCode == 0 && output.Result.Contains("\"replayResult\":\"match\"", StringComparison.Ordinal);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A scratch folder left in the temporary folder harms nothing.
            }
        }
    }

    // The running executable: the app host itself, or the .NET host with the game's assembly.
    private static ProcessStartInfo Starter()
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(RunCheckProcess).Assembly.Location);
        }

        return start;
    }
}
