using System.Diagnostics;
using System.Globalization;
using Flipside.Audio;
using Flipside.Replays;

namespace Flipside.ServerBench;

/// <summary>
/// The cost of backing a score with its run: records an autoplayed run of at least the given minutes, then plays it
/// again in fresh scenes, as the server does, and prints the CPU time and the wall time of one verification, the CPU
/// time scaled to five minutes of running, and how many one process does a second, with one worker thread and then with
/// several side by side. With full, the runs are played in the whole game's scene instead, for comparison. Bounded: a
/// fixed number of re-runs.
/// </summary>
internal static class VerifyBench
{
    public static int Run(int minutes, int rounds, int workers, bool full)
    {
        var sounds = SoundBank.Load(Path.Combine(AppContext.BaseDirectory, "content", SoundDesign.Folder), SoundDesign.Events);
        var wanted = minutes * 60 * 120;
        RunLog? log = null;
        for (var seed = 1; seed <= 40 && log is null; seed++)
        {
            var run = RunRecording.Autoplayed(seed, sounds: sounds);
            if (run is not null && run.Result.Steps >= wanted)
            {
                log = run;
            }
        }

        if (log is null)
        {
            Console.Error.WriteLine($"No autoplayed run of {minutes} minutes in 40 seeds.");
            return 1;
        }

        var text = log.ToText();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run: {log.Result.Steps} steps ({log.Result.Steps / 120.0 / 60.0:0.0} min), {log.Result.Distance} m, {log.Inputs.Count} inputs, log {text.Length} bytes"));
        ReplayOutcome Play(RunLog run) => full ? RunVerifier.PlayInFullScene(run, sounds) : RunVerifier.Verify(run);
        Play(log);
        var cpu = new List<double>();
        var wall = new List<double>();
        var process = Process.GetCurrentProcess();
        var all = Stopwatch.StartNew();
        for (var i = 0; i < rounds; i++)
        {
            process.Refresh();
            var before = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            var outcome = Play(RunLog.Parse(text));
            wall.Add(clock.Elapsed.TotalMilliseconds);
            process.Refresh();
            cpu.Add((process.TotalProcessorTime - before).TotalMilliseconds);
            if (!outcome.Matches)
            {
                Console.Error.WriteLine($"The run did not play again: {outcome.Reason}");
                return 1;
            }
        }

        cpu.Sort();
        wall.Sort();
        var perFiveMinutes = cpu[cpu.Count / 2] * (5 * 60 * 120.0 / log.Result.Steps);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"verify{(full ? " (full scene)" : "")}: CPU median {cpu[cpu.Count / 2]:0} ms (min {cpu[0]:0}, max {cpu[^1]:0}), {perFiveMinutes:0} ms per 5 minutes of running; wall median {wall[wall.Count / 2]:0} ms; {rounds / all.Elapsed.TotalSeconds:0.00} verifications/s in one process with 1 worker"));
        return workers > 1 ? SideBySide(text, Play, workers, Math.Max(rounds, 2 * workers)) : 0;
    }

    // The server's pool: worker threads taking the next re-run as each finishes, until the rounds are done.
    private static int SideBySide(string text, Func<RunLog, ReplayOutcome> play, int workers, int rounds)
    {
        var next = -1;
        var mismatches = 0;
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var before = process.TotalProcessorTime;
        var all = Stopwatch.StartNew();
        var threads = new Thread[workers];
        for (var w = 0; w < workers; w++)
        {
            threads[w] = new Thread(() =>
            {
                while (Interlocked.Increment(ref next) < rounds)
                {
                    if (!play(RunLog.Parse(text)).Matches)
                    {
                        Interlocked.Increment(ref mismatches);
                    }
                }
            })
            { Name = $"verify bench {w + 1}" };
            threads[w].Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        var elapsed = all.Elapsed;
        process.Refresh();
        var cpu = process.TotalProcessorTime - before;
        if (mismatches > 0)
        {
            Console.Error.WriteLine($"{mismatches} of {rounds} re-runs side by side did not play again.");
            return 1;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"verify: {workers} workers side by side: {rounds} re-runs in {elapsed.TotalSeconds:0.0} s, CPU {cpu.TotalMilliseconds / rounds:0} ms each; {rounds / elapsed.TotalSeconds:0.00} verifications/s in one process ({Environment.ProcessorCount} processors)"));
        return 0;
    }
}
