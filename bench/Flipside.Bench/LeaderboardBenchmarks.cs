using System.Globalization;
using BenchmarkDotNet.Attributes;
using Flipside.Engine;
using Flipside.Services;
using Flipside.Services.CloudFolder;

namespace Flipside.Bench;

/// <summary>
/// What the player opens on a cloud folder of many profiles, each with a profile file and a score file: the leaderboard
/// screen (top ten and their names), the ranking panel (five rows around the player and their names) and the sign-in
/// list (every profile by name, its first page). Cold is a fresh platform instance that has read nothing yet (the files
/// themselves are in the system's cache); warm is the same instance asked again.
/// The retained memory of a warm instance is printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class LeaderboardBenchmarks
{
    private const string Writer = "00000000000000a1";
    private string folder = "";
    private CloudFolder cloud = null!;
    private CloudLeaderboards boards = null!;
    private string player = "";
    private long best;

    [Params(100_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "flipside-bench", Guid.NewGuid().ToString("N"));
        var random = new Random(7);
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var profiles = Path.Combine(folder, "profiles");
        var entries = Path.Combine(folder, "leaderboards", GameServiceIds.leaderboard_longest_run);
        Directory.CreateDirectory(profiles);
        Directory.CreateDirectory(entries);
        for (var i = 0; i < Entries; i++)
        {
            var id = Convert.ToHexStringLower(BitConverter.GetBytes(random.NextInt64())) + Convert.ToHexStringLower(BitConverter.GetBytes((long)i));
            File.WriteAllText(Path.Combine(profiles, id + ".json"), $"{{\"format\":1,\"id\":\"{id}\",\"name\":\"Runner {i}\"}}");
            var reached = start.AddMinutes(i).ToString("O", CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(entries, $"{id}.{Writer}.json"), $"{{\"format\":2,\"profile\":\"{id}\",\"writer\":\"{Writer}\",\"score\":{random.Next(0, 12000)},\"reached\":\"{reached}\"}}");
            if (i == Entries / 2)
            {
                player = id;
            }
        }

        // The first reader of a folder without indexes builds them once.
        var first = new CloudFolder(folder);
        new CloudLeaderboards(first).Rebuild(GameServiceIds.leaderboard_longest_run);
        first.ListProfiles();

        var before = GC.GetTotalMemory(forceFullCollection: true);
        cloud = new CloudFolder(folder);
        boards = new CloudLeaderboards(cloud);
        best = 12000;
        Screen(cloud, boards);
        Panel(cloud, boards);
        SignInPage(cloud);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"// Retained by a warm instance at {Entries} entries: {(after - before) / (1024.0 * 1024.0):0.0} MB");
        GC.KeepAlive(cloud);
        GC.KeepAlive(boards);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>The leaderboard screen of a fresh instance.</summary>
    [Benchmark]
    public int LeaderboardScreenCold()
    {
        var fresh = new CloudFolder(folder);
        return Screen(fresh, new CloudLeaderboards(fresh));
    }

    /// <summary>The leaderboard screen again.</summary>
    [Benchmark]
    public int LeaderboardScreenWarm() => Screen(cloud, boards);

    /// <summary>The ranking panel of a fresh instance.</summary>
    [Benchmark]
    public int RankingPanelCold()
    {
        var fresh = new CloudFolder(folder);
        return Panel(fresh, new CloudLeaderboards(fresh));
    }

    /// <summary>The ranking panel again.</summary>
    [Benchmark]
    public int RankingPanelWarm() => Panel(cloud, boards);

    /// <summary>A new best of the player (on the leaderboard's own lane at game over), then the panel as it refreshes.</summary>
    [Benchmark]
    public int NewBestThenRankingPanel()
    {
        boards.Report(GameServiceIds.leaderboard_longest_run, player, Writer, ++best, DateTimeOffset.UtcNow);
        return Panel(cloud, boards);
    }

    /// <summary>The sign-in list of a fresh instance.</summary>
    [Benchmark]
    public int SignInListCold() => SignInPage(new CloudFolder(folder));

    /// <summary>The sign-in list again.</summary>
    [Benchmark]
    public int SignInListWarm() => SignInPage(cloud);

    private int Screen(CloudFolder at, CloudLeaderboards on)
    {
        var page = on.Load(GameServiceIds.leaderboard_longest_run, player, Writer, LeaderboardStart.TopScores, 10, LeaderboardTimeSpan.AllTime, DateTimeOffset.UtcNow);
        return page.Scores.Count(s => at.FindProfile(s.UserId) is not null);
    }

    private int Panel(CloudFolder at, CloudLeaderboards on)
    {
        var page = on.Load(GameServiceIds.leaderboard_longest_run, player, Writer, LeaderboardStart.PlayerCentered, 5, LeaderboardTimeSpan.AllTime, DateTimeOffset.UtcNow);
        return page.Scores.Count(s => at.FindProfile(s.UserId) is not null);
    }

    private static int SignInPage(CloudFolder at)
    {
        var all = at.ListProfiles();
        var shown = 0;
        for (var i = 0; i < Math.Min(6, all.Count); i++)
        {
            shown += all[i].Name.Length > 0 ? 1 : 0;
        }

        return shown;
    }
}
