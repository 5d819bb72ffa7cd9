using System.Diagnostics;
using System.Text.Json;
using Flipside.Replays;
using Flipside.Tests.Audio;

namespace Flipside.Tests.Replays;

public sealed class DeterminismTests
{
    private const int Seeds = 20;

    [Fact]
    public void TwentyRecordedRunsReplayToTheSameFiguresInAFreshSceneAndInAnotherProcess()
    {
        var logs = new List<RunLog>();
        for (var seed = 1; seed <= Seeds; seed++)
        {
            // Some players have souls for a continue and take it, some pause on the way, one has not done the tutorial;
            // every third scene plays a second run after the first, on the track the first one left.
            var takeContinue = seed % 3 == 0;
            var pause = seed % 4 == 1;
            using var game = new RecordedRuns(seed, souls: seed % 5 == 0 ? 0 : 1200, tutorialDone: seed != 7);
            var script = new Random(seed * 7919);
            logs.Add(game.Play(script, takeContinue, pause));
            if (seed % 3 == 1)
            {
                game.BackToMenu();
                logs.Add(game.Play(script, !takeContinue, pause: false));
            }
        }

        Assert.Contains(logs, l => l.Inputs.Any(i => i.Input == RunInput.ContinueSouls));
        Assert.Contains(logs, l => l.Inputs.Any(i => i.Input == RunInput.Pause && i.Back));
        Assert.Contains(logs, l => l.Inputs.Any(i => i.Input == RunInput.End));
        Assert.Contains(logs, l => l.Header.Track.Blocks.Any(b => b.StartsWith("tutorial", StringComparison.Ordinal)));

        foreach (var log in logs)
        {
            var outcome = RunVerifier.Verify(RunLog.Parse(log.ToText()), sounds: ShippedSounds.Bank);
            Assert.True(outcome.Matches, $"Run {logs.IndexOf(log)} on {string.Join(" ", log.Header.Track.Blocks)}: {outcome.Reason}\n{log.ToText()}");
            Assert.Equal(log.Result, outcome.Result with { DeathSteps = log.Result.DeathSteps });
            Assert.Equal(log.Result.DeathSteps, outcome.Result.DeathSteps);
        }

        var folder = Path.Combine(Path.GetTempPath(), "flipside-determinism-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var reports = logs.Select((log, i) =>
            {
                var file = Path.Combine(folder, $"run-{i:00}{RunLog.Extension}");
                File.WriteAllText(file, log.ToText());
                return (log, file);
            }).ToList();
            Parallel.ForEach(reports, new ParallelOptions { MaxDegreeOfParallelism = 4 }, r =>
            {
                var (exit, report) = ReplayInAnotherProcess(r.file, Path.Combine(folder, "data-" + Path.GetFileNameWithoutExtension(r.file)));
                Assert.True(exit == 0, $"{r.file}: exit {exit}, {report}");
                using var json = JsonDocument.Parse(report);
                var root = json.RootElement;
                Assert.Equal("match", root.GetProperty("replayResult").GetString());
                Assert.Equal(1, root.GetProperty("runs").GetInt32());
                Assert.Equal(r.log.Result.Deaths, root.GetProperty("deaths").GetInt32());
                Assert.Equal(r.log.Result.Distance, root.GetProperty("distance").GetInt32());
                Assert.Equal(r.log.Result.Souls, root.GetProperty("souls").GetInt32());
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs the game's executable headless on a log; its exit code and its report line.</summary>
    internal static (int Exit, string Report) ReplayInAnotherProcess(string log, string dataDirectory, params string[] more)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Flipside.Desktop.dll"), "--headless", "--replay", log, "--report", "--data-dir", dataDirectory }.Concat(more))
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the game.");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The replay of {log} did not finish.");
        }

        var line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{')) ?? "{}";
        return (process.ExitCode, line + (process.ExitCode == 0 ? "" : " " + stderr.Result));
    }
}
