using System.Globalization;
using System.Text;
using Flipside.Engine;

namespace Flipside.Replays;

/// <summary>
/// The run logs kept in the data folder's <c>replays/</c>: the last <see cref="KeptRuns"/> runs, one file each, and the
/// player's best run as <c>best.flipside-run</c>. Files are written off the game thread, one at a time in order, each
/// atomically (a temporary file flushed to disk, then renamed), so a crash leaves the old file or the new one.
/// </summary>
public sealed class RunLogStore
{
    /// <summary>How many of the latest runs are kept.</summary>
    public const int KeptRuns = 20;

    /// <summary>The folder's name in the data folder.</summary>
    public const string FolderName = "replays";

    /// <summary>The best run's file name.</summary>
    public const string BestName = "best" + RunLog.Extension;

    private readonly object gate = new();
    private readonly Action<string> warn;
    private Task lane = Task.CompletedTask;
    private int bestDistance = -1;
    private int sequence;

    /// <summary>Makes the store of a data folder; warnings from the writer go to the action (on the writer's thread).</summary>
    public RunLogStore(string dataDirectory, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        Folder = Path.Combine(dataDirectory, FolderName);
        this.warn = warn ?? (m => Log.Warning(m));
    }

    /// <summary>The replays folder.</summary>
    public string Folder { get; }

    /// <summary>The best run's log.</summary>
    public string BestPath => Path.Combine(Folder, BestName);

    /// <summary>
    /// Keeps a finished run's log: as the newest of the latest runs, and as the best run when it went further than the
    /// best kept so far. Returns at once; the files are written on the store's own lane.
    /// </summary>
    public void Keep(RunLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var text = log.ToText();
        var distance = log.Result.Distance;
        var name = string.Create(CultureInfo.InvariantCulture, $"run-{log.Header.Recorded.UtcDateTime:yyyyMMdd-HHmmss}-{Interlocked.Increment(ref sequence) % 1000:000}{RunLog.Extension}");
        lock (gate)
        {
            lane = lane.ContinueWith(_ => Write(name, text, distance), CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);
        }
    }

    /// <summary>Waits for the files under way; false when they did not finish in time.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task pending;
        lock (gate)
        {
            pending = lane;
        }

        return pending.Wait(timeout);
    }

    /// <summary>The kept logs of the latest runs, newest first.</summary>
    public IReadOnlyList<string> LatestRuns()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }

        var files = Directory.GetFiles(Folder, "run-*" + RunLog.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        Array.Reverse(files);
        return files;
    }

    private void Write(string name, string text, int distance)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            WriteAtomically(Path.Combine(Folder, name), text);
            var latest = LatestRuns();
            for (var i = KeptRuns; i < latest.Count; i++)
            {
                File.Delete(latest[i]);
            }

            if (bestDistance < 0)
            {
                bestDistance = ReadBestDistance();
            }

            if (distance > bestDistance)
            {
                WriteAtomically(BestPath, text);
                bestDistance = distance;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The run log could not be kept in {Folder}: {e.Message}");
        }
    }

    private int ReadBestDistance()
    {
        if (!File.Exists(BestPath))
        {
            return 0;
        }

        try
        {
            return RunLog.Load(BestPath).Result.Distance;
        }
        catch (RunLogException e)
        {
            // An unreadable best is replaced by the next run rather than kept for ever.
            warn($"The best run's log is unreadable and will be replaced: {e.Message}");
            return 0;
        }
    }

    private static void WriteAtomically(string path, string text)
    {
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }
}
