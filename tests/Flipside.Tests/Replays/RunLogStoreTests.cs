/*
 * Checks which files RunLogStore leaves in a folder of its own after more runs than it keeps, and
 * that a second store opened on that folder still knows the best run. Files are read back only
 * after Flush has returned true.
 */
using Flipside.Replays;
using Flipside.Track;

namespace Flipside.Tests.Replays;

public sealed class RunLogStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flipside-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The distance decides which run is best; the minute gives successive logs rising recording
    /// times.
    /// </summary>
    private static RunLog Log(int distance, int minute) => new(
        new RunLogHeader { Build = BuildInfo.Version, Recorded = new DateTimeOffset(2027, 1, 3, 10, minute, 0, TimeSpan.Zero), Track = new TrackStart(["a"], 1, 2, 1), Character = "wisp", Step = 1f / 120f },
        [new(3, RunInput.Jump)],
        new RunLogResult { Distance = distance, Steps = 10, Fingerprint = "f" });

    [Fact]
    public void TheLastTwentyRunsAndTheBestOneAreKeptWithNothingHalfWritten()
    {
        var store = new RunLogStore(folder);
        // Run 3 scores 900 and the others 10 to 34. The latest twenty are runs 5 to 24, so the
        // best has already dropped out of them and must survive through BestPath alone.
        var distances = Enumerable.Range(0, 25).Select(i => i == 3 ? 900 : 10 + i).ToList();
        for (var i = 0; i < distances.Count; i++)
        {
            store.Keep(Log(distances[i], i));
        }

        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        var latest = store.LatestRuns();
        Assert.Equal(RunLogStore.KeptRuns, latest.Count);
        // The list is newest first: entry 0 is run 24, with distance 34.
        Assert.Equal(distances[^1], RunLog.Load(latest[0]).Result.Distance);
        Assert.Equal(900, RunLog.Load(store.BestPath).Result.Distance);
        Assert.Empty(Directory.GetFiles(store.Folder, "*.tmp"));

        // A later store of the same folder knows the best it holds: a shorter run does not replace it.
        var again = new RunLogStore(folder);
        // 500 beats the recent runs but not 900, so a store that started without reading the
        // stored best would overwrite it.
        again.Keep(Log(500, 40));
        Assert.True(again.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(900, RunLog.Load(again.BestPath).Result.Distance);
    }
}
