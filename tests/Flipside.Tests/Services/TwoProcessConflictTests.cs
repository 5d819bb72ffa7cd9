using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Flipside.Progress;
using Flipside.Services.CloudFolder;

namespace Flipside.Tests.Services;

/// <summary>
/// Two game processes, signed in to one profile, play and save from one starting version on two machines whose cloud
/// folders a sync tool keeps the same; the sync brings both versions together, and the next start settles the conflict.
/// </summary>
public sealed class TwoProcessConflictTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "flipside-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A file still held open, or a root that was never made, raises an IOException here
        // (DirectoryNotFoundException derives from it); cleanup then ends quietly and leaves the
        // test's own result standing.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task TheNextStartKeepsTheLongerTotalRunAndSaysSoInTheAnalytics()
    {
        var shared = Path.Combine(root, "shared");
        var cloud = new CloudFolder(shared);
        var profile = cloud.CreateProfile("Ada")!;
        cloud.Commit(profile.Id, "default", null, "first", TimeSpan.FromSeconds(30), Encoding.UTF8.GetBytes(CloudFixture.WithDistance(100).ToJson()));
        var before = Files(shared);

        // Each machine starts from the same synced copy and plays on its own.
        var machines = new[] { "a", "b" };
        foreach (var m in machines)
        {
            CopyTree(shared, Path.Combine(root, m, "cloud"));
            CloudFolder.WriteAtomic(Path.Combine(root, m, "data", "services", "session.json"), Encoding.UTF8.GetBytes($"{{\"profile\":\"{profile.Id}\"}}"));
        }

        await Task.WhenAll(
            RunGame("a", "--autoplay", "--frames", "90000", "--seed", "3"),
            RunGame("b", "--autoplay", "--frames", "90000", "--seed", "11"));

        var saved = machines.Select(m => Assert.Single(new CloudFolder(Path.Combine(root, m, "cloud")).ListVersions(profile.Id, "default"))).ToArray();
        var totals = saved.Select(v => Total(v.Data)).ToArray();
        Assert.All(totals, t => Assert.True(t > 100, "each machine played and saved"));
        Assert.NotEqual(totals[0], totals[1]);

        Sync(shared, before, machines.Select(m => Path.Combine(root, m, "cloud")).ToArray());
        Assert.Equal(2, cloud.ListVersions(profile.Id, "default").Count);

        await RunGame("a", "--frames", "20", "--cloud-dir", shared);

        var kept = Assert.Single(cloud.ListVersions(profile.Id, "default"));
        var winner = totals[0] > totals[1] ? saved[0] : saved[1];
        Assert.Equal(winner.Data, kept.Data);
        var line = File.ReadLines(Path.Combine(root, "a", "data", "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("name").GetString() == "saved_games_conflict_resolution")
            .Select(e => e.GetProperty("parameters"))

            // Between the two cloud versions; the local copy of the losing machine is weighed after, as Cloud or Local.
            .Single(p => p.GetProperty("chosen_metadata").GetString() is "Original" or "Unmerged");
        Assert.Equal("Longer run distance", line.GetProperty("reason").GetString());
        // The older of the two (by sequence, then time) is the original.
        var original = (saved[0].Sequence, saved[0].Modified).CompareTo((saved[1].Sequence, saved[1].Modified)) <= 0 ? 0 : 1;
        Assert.Equal(totals[original], line.GetProperty("original_distance").GetInt32());
        Assert.Equal(totals[1 - original], line.GetProperty("unmerged_distance").GetInt32());
        Assert.Equal(winner == saved[original] ? "Original" : "Unmerged", line.GetProperty("chosen_metadata").GetString());
    }

    private async Task RunGame(string machine, params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for its child processes; without it,
        // dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Flipside.Desktop.dll"));
        foreach (var arg in new[] { "--headless", "--data-dir", Path.Combine(root, machine, "data") }.Concat(args))
        {
            start.ArgumentList.Add(arg);
        }

        if (!args.Contains("--cloud-dir"))
        {
            start.ArgumentList.Add("--cloud-dir");
            start.ArgumentList.Add(Path.Combine(root, machine, "cloud"));
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the game runs, because a full pipe would block its writes
        // and the wait would last until the limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // A game left behind would keep playing beside the rest of the suite.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game on machine {machine} did not finish within 3 minutes");
        }

        // The message is built before the check, so both reads are awaited on success too, before
        // the process is disposed.
        Assert.True(process.ExitCode == 0, $"the game on machine {machine} failed: {await stderr}{await stdout}");
    }

    private static int Total(byte[] data)
    {
        var info = new GameInfo();
        Assert.True(info.FromJsonOverwrite(Encoding.UTF8.GetString(data)));
        return info.TotalRunDistance;
    }

    /// <summary>
    /// Paths are relative to the folder, so lists from different machines can be compared as sets.
    /// </summary>
    private static HashSet<string> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).ToHashSet();

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Files(from))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(to, file))!);
            // Copy without overwrite throws if the target file exists, so the destination must be
            // fresh.
            File.Copy(Path.Combine(from, file), Path.Combine(to, file));
        }
    }

    // What a sync tool does: a file removed on any machine goes everywhere; a file added on any machine comes to the shared folder.
    private static void Sync(string shared, HashSet<string> before, string[] copies)
    {
        // One machine lacking a baseline file is enough to delete it from the shared folder. Here
        // that removes the seed save, leaving the two new ones.
        var removed = before.Where(f => copies.Any(c => !File.Exists(Path.Combine(c, f)))).ToList();
        foreach (var file in removed)
        {
            File.Delete(Path.Combine(shared, file));
        }

        foreach (var copy in copies)
        {
            // Only names missing from the baseline are brought over; a file changed under its old
            // name is not. If two machines add the same name, the later copy wins.
            foreach (var file in Files(copy).Except(before))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(shared, file))!);
                File.Copy(Path.Combine(copy, file), Path.Combine(shared, file), overwrite: true);
            }
        }
    }
}
