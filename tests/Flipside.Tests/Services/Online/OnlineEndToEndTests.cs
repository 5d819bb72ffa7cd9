using System.Diagnostics;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Flipside.Progress;

namespace Flipside.Tests.Services.Online;

/// <summary>
/// The services server as a process and games as processes beside it: two players, each signed in through the sign-in
/// screen by scripted input, play on their own machines; the server plays every posted run again before it takes the
/// score, and both runs are on the board with their ranks; the saved game one of them committed is what a second machine
/// of that player loads.
/// </summary>
public sealed class OnlineEndToEndTests : IAsyncLifetime
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "flipside-tests", "e2e-" + Guid.NewGuid().ToString("N"));
    private ServerProcess? server;

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    public async Task InitializeAsync() => server = await ServerProcess.StartAsync();

    public Task DisposeAsync()
    {
        server?.Dispose();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }

        return Task.CompletedTask;
    }

    [Fact]
    public async Task TwoPlayersRunsAreRankedOnTheBoardAndASaveFromOneMachineLoadsOnAnother()
    {
        var played = await Task.WhenAll(
            RunGame("ada", "Ada", "--autoplay", "--frames", "100000", "--seed", "3"),
            RunGame("bo", "Bo", "--autoplay", "--frames", "100000", "--seed", "13"));
        Assert.All(played, r => Assert.True(r.GetProperty("longestRunDistance").GetInt32() > 0, $"each game finished a run: {r}"));

        // Every post has had the server's word before the board is read: a game that closed with reports still queued
        // sends them at its next start, and the server then has no run left to play again. None of them was refused.
        await Task.WhenAll(Drain("ada"), Drain("bo"));
        using var http = new HttpClient { BaseAddress = server!.Address };
        var auth = await (await http.PostAsJsonAsync("v1/auth/device", new { deviceId = Guid.NewGuid().ToString(), displayName = "Observer" })).Content.ReadFromJsonAsync<JsonElement>();
        http.DefaultRequestHeaders.Authorization = new("Bearer", auth.GetProperty("accessToken").GetString());
        var counts = await Settled(http);
        Assert.Equal("replay", counts.GetProperty("mode").GetString());
        Assert.True(counts.GetProperty("refused").GetInt64() == 0, $"the server refused a genuine run: {counts}\n{server.Output}");
        Assert.True(counts.GetProperty("accepted").GetInt64() >= 2, $"both games' runs were checked: {counts}");

        // The board, as a third device reads it.
        var top = await http.GetFromJsonAsync<JsonElement>("v1/leaderboards/leaderboard_longest_run/top?limit=10");
        var board = top.GetProperty("entries").EnumerateArray()
            .Select(e => (Name: e.GetProperty("displayName").GetString()!, Rank: e.GetProperty("rank").GetInt32(), Score: e.GetProperty("score").GetInt64()))
            .ToList();
        var expected = new[] { ("Ada", played[0]), ("Bo", played[1]) }
            .Select(p => (Name: p.Item1, Score: (long)p.Item2.GetProperty("longestRunDistance").GetInt32()))
            .OrderByDescending(p => p.Score)
            .Select((p, i) => (p.Name, Rank: i + 1, p.Score))
            .ToList();
        Assert.Equal(expected, board);
        Assert.Equal(2, top.GetProperty("total").GetInt32());

        // Ada's second machine: her credential copied over, signed in by the same screen, not playing; it loads her save.
        Directory.CreateDirectory(Path.Combine(root, "ada-laptop", "services", "online"));
        File.Copy(Path.Combine(root, "ada", "services", "online", "device.json"), Path.Combine(root, "ada-laptop", "services", "online", "device.json"));
        var laptop = await RunGame("ada-laptop", "Ada", "--frames", "3000");
        foreach (var figure in new[] { "runCount", "soulsAvailable", "longestRunDistance" })
        {
            Assert.Equal(played[0].GetProperty(figure).GetInt32(), laptop.GetProperty(figure).GetInt32());
        }
    }

    // Starts a machine's game again (signed in from its last session, not playing) until its offline queue is empty; a
    // few starts at most.
    private async Task Drain(string machine)
    {
        for (var starts = 0; QueuedReports(machine) is var left and > 0; starts++)
        {
            Assert.True(starts < 4, $"the game on {machine} still had {left} reports queued after {starts} more starts");
            await RunGame(machine, null, "--frames", "600");
        }
    }

    private int QueuedReports(string machine)
    {
        var folder = Path.Combine(root, machine, "services", "online");
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "queue.json", SearchOption.AllDirectories).Sum(f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.GetArrayLength())
            : 0;
    }

    // Waits until the server has no posted run waiting for its re-run, within a limit; its counts then.
    private static async Task<JsonElement> Settled(HttpClient http)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var counts = await http.GetFromJsonAsync<JsonElement>("v1/runs/verification");
            if (counts.GetProperty("waiting").GetInt64() == 0)
            {
                return counts;
            }

            Assert.True(DateTime.UtcNow < deadline, $"the server still had runs to play again after {Patience}: {counts}");
            await Task.Delay(50);
        }
    }

    // A headless game on its own data folder, signed in to the server by typing a name on the sign-in screen (or, with
    // none, from the machine's last session); its report.
    private async Task<JsonElement> RunGame(string machine, string? name, params string[] args)
    {
        var data = Path.Combine(root, machine);
        Directory.CreateDirectory(data);

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Flipside.Desktop.dll"));
        string[] common = ["--headless", "--report", "--data-dir", data, "--services-url", server!.Address.ToString()];
        if (name is not null)
        {
            var script = Path.Combine(data, "sign-in.txt");
            File.WriteAllText(script, $"20 type {name}\n30 key enter\n");
            common = [.. common, "--services-screen", "sign-in", "--input", script];
        }

        foreach (var a in common.Concat(args))
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game on {machine} did not finish within 3 minutes");
        }

        var said = await stdout;
        Assert.True(process.ExitCode == 0, $"the game on {machine} failed: {await stderr}{said}");
        var report = said.Split('\n').Last(l => l.StartsWith('{'));
        return JsonDocument.Parse(report).RootElement.Clone();
    }
}
