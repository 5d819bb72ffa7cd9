using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Flipside.Services;
using Flipside.Services.CloudFolder;
using Xunit.Abstractions;

namespace Flipside.Tests.Services;

/// <summary>
/// Two processes, as two machines signed in to the same profiles, write unlocks, one step each of a shared incremental
/// achievement and scores into one cloud folder at the same moments: nothing either wrote is lost, and nothing counts twice.
/// </summary>
public sealed class CloudRaceTests(ITestOutputHelper output) : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "flipside-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task RacingWritersLoseNoUnlockNoStepAndNoBestScore()
    {
        // FLIPSIDE_RACE_ROUNDS raises the rounds for a measurement; the suite keeps a few.
        var rounds = int.TryParse(Environment.GetEnvironmentVariable("FLIPSIDE_RACE_ROUNDS"), out var n) ? n : 12;
        var cloud = new CloudFolder(Path.Combine(root, "cloud"));
        var profiles = Enumerable.Range(0, rounds).Select(i => cloud.CreateProfile($"Racer {i}")!.Id).ToArray();
        var list = Path.Combine(root, "profiles.txt");
        File.WriteAllLines(list, profiles);
        var start = DateTime.UtcNow.AddSeconds(3).Ticks.ToString(CultureInfo.InvariantCulture);
        var lowBase = 1000L;
        var highBase = 1000L + rounds;

        await Task.WhenAll(
            Race("a", GameServiceIds.achievement_mile_run, lowBase, start, list),
            Race("b", GameServiceIds.achievement_catch_me_if_you_can, highBase, start, list));

        var achievements = new CloudAchievements(cloud);
        var reader = new CloudLeaderboards(cloud);
        int lostUnlocks = 0, wrongCounts = 0, lagging = 0, lostBests = 0;
        long Best(int i) => reader.Load(GameServiceIds.leaderboard_longest_run, profiles[i], "ffffffffffffffff", LeaderboardStart.PlayerCentered, 1, LeaderboardTimeSpan.AllTime, DateTimeOffset.UtcNow).PlayerScore?.Value ?? -1;
        for (var i = 0; i < rounds; i++)
        {
            var (_, all) = achievements.Read(profiles[i], "ffffffffffffffff");
            lostUnlocks += (all.GetValueOrDefault(GameServiceIds.achievement_mile_run).Unlocked ? 0 : 1)
                + (all.GetValueOrDefault(GameServiceIds.achievement_catch_me_if_you_can).Unlocked ? 0 : 1);
            wrongCounts += all.GetValueOrDefault(GameServiceIds.achievement_the_watcher_3).Steps == 2 ? 0 : 1;

            // The index as the racing writers left it: a writer that read it before the other's write and renamed
            // after the other's check can still leave an entry behind, for its owner's next read to put back.
            lagging += Best(i) == highBase + i ? 0 : 1;
        }

        // The entry files are the truth: the board built from them holds every best.
        Assert.Equal(rounds, reader.Rebuild(GameServiceIds.leaderboard_longest_run));
        for (var i = 0; i < rounds; i++)
        {
            lostBests += Best(i) == highBase + i ? 0 : 1;
        }

        output.WriteLine($"{rounds} racing pairs: {lostUnlocks} unlocks lost, {wrongCounts} step counts wrong, {lostBests} best scores lost, {lagging} index entries left behind.");
        Assert.Equal(0, lostUnlocks);
        Assert.Equal(0, wrongCounts);
        Assert.Equal(0, lostBests);
    }

    private async Task Race(string machine, string unlock, long scoreBase, string start, string list)
    {
        var child = typeof(CloudRaceTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "CloudRaceAssembly").Value!;
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { child, Path.Combine(root, "cloud"), Path.Combine(root, machine), unlock, scoreBase.ToString(CultureInfo.InvariantCulture), start, list })
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync(limit.Token);
        Assert.True(process.ExitCode == 0, await error);
    }
}
