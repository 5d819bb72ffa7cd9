/*
 * Proves that a recorded run replays to the same result wherever it is played. Seeded scripts play
 * runs and yield their logs; each log then goes through the verifier's scene, the full scene and a
 * separate headless process. StepStates takes a snapshot after each step in the first two, so a
 * drift is caught at the step where it begins, while the process is compared by its final report.
 */
using System.Diagnostics;
using System.Text.Json;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Replays;
using Flipside.Run;
using Flipside.Tests.Audio;
using Flipside.Track;

namespace Flipside.Tests.Replays;

public sealed class DeterminismTests
{
    private const int Seeds = 20;

    // The verifier's scene leaves out the interface, sound, particles and the look: each log is also played in the full
    // scene, and the two must agree after every step, not only at the end.
    [Fact]
    public void TwentyRecordedRunsReplayToTheSameFiguresInAFreshSceneAndInAnotherProcess()
    {
        var logs = new List<RunLog>();
        for (var seed = 1; seed <= Seeds; seed++)
        {
            // Some players have souls for a continue and take it, some pause on the way, one has not done the tutorial;
            // every third scene plays a second run after the first, on the track the first one left.
            var takeContinue = seed % 3 == 0;
            // The remainders mix the cases: seeds 3, 6, 9 and so on want a continue, but seed 15
            // wants one without having any souls. Seeds 1, 5, 9, 13 and 17 pause, and only seed 7
            // starts with the tutorial undone.
            var pause = seed % 4 == 1;
            using var game = new RecordedRuns(seed, souls: seed % 5 == 0 ? 0 : 1200, tutorialDone: seed != 7);
            // The script's random numbers come from the seed, and a second run carries on with the
            // same sequence, so the whole batch can be repeated.
            var script = new Random(seed * 7919);
            logs.Add(game.Play(script, takeContinue, pause));
            if (seed % 3 == 1)
            {
                game.BackToMenu();
                // Seeds that play a second run never take a continue in the first, so the negation
                // makes the second one take it.
                logs.Add(game.Play(script, !takeContinue, pause: false));
            }
        }

        // These checks guard the coverage: if the scripts stopped producing continues, pauses with
        // Back set, ended runs or tutorial blocks, the replays would still match without testing
        // them.
        Assert.Contains(logs, l => l.Inputs.Any(i => i.Input == RunInput.ContinueSouls));
        Assert.Contains(logs, l => l.Inputs.Any(i => i.Input == RunInput.Pause && i.Back));
        Assert.Contains(logs, l => l.Inputs.Any(i => i.Input == RunInput.End));
        Assert.Contains(logs, l => l.Header.Track.Blocks.Any(b => b.StartsWith("tutorial", StringComparison.Ordinal)));

        foreach (var log in logs)
        {
            var lean = new StepStates();
            // The log is turned to text and parsed again first, so whatever the text form lost
            // would show up as a mismatch.
            var outcome = RunVerifier.Verify(RunLog.Parse(log.ToText()), lean.Take);
            Assert.True(outcome.Matches, $"Run {logs.IndexOf(log)} on {string.Join(" ", log.Header.Track.Blocks)}: {outcome.Reason}\n{log.ToText()}");
            // DeathSteps is taken over from the log so that this line compares the other figures;
            // the next line compares the steps by their contents.
            Assert.Equal(log.Result, outcome.Result with { DeathSteps = log.Result.DeathSteps });
            Assert.Equal(log.Result.DeathSteps, outcome.Result.DeathSteps);

            var full = new StepStates();
            var inFull = RunVerifier.PlayInFullScene(RunLog.Parse(log.ToText()), ShippedSounds.Bank, full.Take);
            Assert.True(inFull.Matches, $"Run {logs.IndexOf(log)} in the full scene: {inFull.Reason}");
            lean.AssertSameAs(full, $"Run {logs.IndexOf(log)}");
        }

        var folder = Path.Combine(Path.GetTempPath(), "flipside-determinism-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // ToList runs the lambda for all logs at once, so every file is written before the
            // first process starts.
            var reports = logs.Select((log, i) =>
            {
                var file = Path.Combine(folder, $"run-{i:00}{RunLog.Extension}");
                File.WriteAllText(file, log.ToText());
                return (log, file);
            }).ToList();
            // At most four processes run together, each with a data folder of its own, so none of
            // them sees another's store.
            Parallel.ForEach(reports, new ParallelOptions { MaxDegreeOfParallelism = 4 }, r =>
            {
                var (exit, report) = ReplayInAnotherProcess(r.file, Path.Combine(folder, "data-" + Path.GetFileNameWithoutExtension(r.file)));
                Assert.True(exit == 0, $"{r.file}: exit {exit}, {report}");
                using var json = JsonDocument.Parse(report);
                var root = json.RootElement;
                Assert.Equal("match", root.GetProperty("replayResult").GetString());
                // One log is one run, even if it was recorded as the second run of its scene.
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

    // What a run is made of after each step: the controller's state and the record, the runner, the rig and the laid track.
    private sealed class StepStates
    {
        private readonly List<string> states = [];
        private GameController? controller;
        private RunnerController2D? runner;
        private BlockSpawner? spawner;
        private GameScroller? scroller;

        public void Take(Scene scene)
        {
            // The objects are looked up on the first step and then kept, so one StepStates serves
            // one scene only.
            controller ??= scene.FindObjectOfType<GameController>()!;
            runner ??= scene.FindObjectOfType<RunnerController2D>()!;
            spawner ??= scene.FindObjectOfType<BlockSpawner>()!;
            scroller ??= scene.FindObjectOfType<GameScroller>()!;
            var c = controller;
            ref readonly var run = ref c.RunRecord;
            var p = runner.Transform.Position;
            var state = new System.Text.StringBuilder();
            // Invariant formatting and raw float bits keep the text free of culture and rounding,
            // so two states are equal only if the values are equal bit for bit.
            state.Append(FormattableString.Invariant($"{c.RunSteps} {c.isPlaying} {c.isPaused} {c.IsEndingLife} {c.IsCountingDown} {c.hasExtraLife} {Bits(c.currentSpeed)} {Bits(c.speedScale)} "));
            state.Append(FormattableString.Invariant($"{Bits(run.RegularRunDistance)} {Bits(run.InvertedRunDistance)} {run.LightSouls} {run.DarkSouls} {run.Jumps} "));
            state.Append(FormattableString.Invariant($"{Bits(p.X)} {Bits(p.Y)} {Bits(runner.velocity.Y)} {runner.IsGrounded} {runner.isDead} {Bits(scroller.Transform.Position.X)} {Bits(scroller.rollSpeed)}"));
            foreach (var b in spawner.SpawnedBlocks)
            {
                state.Append(FormattableString.Invariant($" {b.Name}@{Bits(b.Transform.Position.X)}"));
            }

            states.Add(state.ToString());
        }

        public void AssertSameAs(StepStates other, string what)
        {
            // The steps both scenes have are compared first, so a failure shows the first
            // differing step with both states; a mere difference in length is reported only after
            // that.
            var n = Math.Min(states.Count, other.states.Count);
            for (var i = 0; i < n; i++)
            {
                Assert.True(states[i] == other.states[i], $"{what}: after step {i + 1} the verifier's scene has\n  {states[i]}\nand the full scene\n  {other.states[i]}");
            }

            Assert.Equal(other.states.Count, states.Count);
        }

        /// <summary>
        /// Tells apart values that compare equal or print alike: 0f gives 0, while -0f gives
        /// -2147483648.
        /// </summary>
        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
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
        // The error stream is drained in the background while standard output is read to its end;
        // reading them one after the other could leave the child stuck on a full pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        // Two minutes, in milliseconds. On expiry the whole process tree is killed, so no game is
        // left running behind the failed test.
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The replay of {log} did not finish.");
        }

        // Other output may surround the report, so the last line that opens with a brace is taken,
        // or "{}" if there is none. After a failed exit the error text is appended and the result
        // is no longer plain JSON, so callers must check the exit code before parsing.
        var line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{')) ?? "{}";
        return (process.ExitCode, line + (process.ExitCode == 0 ? "" : " " + stderr.Result));
    }
}
