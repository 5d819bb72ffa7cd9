using BenchmarkDotNet.Attributes;
using Flipside.Engine;
using Flipside.Services;
using Flipside.Services.CloudFolder;

namespace Flipside.Bench;

/// <summary>
/// The five rows around the player on a longest-run board of many profiles in one cloud folder (one score file each):
/// the first load reads every file; later loads read only files that changed since (here one: the player's new best).
/// </summary>
[MemoryDiagnoser]
public class LeaderboardBenchmarks
{
    private string folder = "";
    private CloudLeaderboards boards = null!;
    private string player = "";
    private long best;

    [Params(1000, 5000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "flipside-bench", Guid.NewGuid().ToString("N"));
        var cloud = new CloudFolder(folder);
        var writer = new CloudLeaderboards(cloud.Root);
        var random = new Random(7);
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        for (var i = 0; i < Entries; i++)
        {
            var id = Convert.ToHexStringLower(BitConverter.GetBytes(random.NextInt64())) + Convert.ToHexStringLower(BitConverter.GetBytes((long)i));
            writer.Report(GameServiceIds.leaderboard_longest_run, id, random.Next(0, 12000), start.AddMinutes(i));
            if (i == Entries / 2)
            {
                player = id;
            }
        }

        boards = new CloudLeaderboards(cloud.Root);
        best = 12000;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>A fresh reader: every file is read and parsed.</summary>
    [Benchmark]
    public int ColdLoad()
    {
        var fresh = new CloudLeaderboards(Path.GetFullPath(folder));
        var ranked = fresh.Ranked(GameServiceIds.leaderboard_longest_run, LeaderboardTimeSpan.AllTime, DateTimeOffset.UtcNow);
        return CloudLeaderboards.Page(ranked, player, LeaderboardStart.PlayerCentered, 5).Scores.Count;
    }

    /// <summary>The player posts a new best, then the panel reloads its five rows.</summary>
    [Benchmark]
    public int WarmLoadAfterANewBest()
    {
        boards.Report(GameServiceIds.leaderboard_longest_run, player, ++best, DateTimeOffset.UtcNow);
        var ranked = boards.Ranked(GameServiceIds.leaderboard_longest_run, LeaderboardTimeSpan.AllTime, DateTimeOffset.UtcNow);
        return CloudLeaderboards.Page(ranked, player, LeaderboardStart.PlayerCentered, 5).Scores.Count;
    }
}
