using System.Diagnostics;
using System.Globalization;
using Flipside.Audio;
using Flipside.Replays;

namespace Flipside.ServerBench;

/// <summary>
/// The cost of backing a score with its run: records an autoplayed run of at least the given minutes, then plays it
/// again in fresh scenes, as the server does, and prints the CPU time and the wall time of one verification and how many
/// one process does a second. Bounded: a fixed number of re-runs.
/// </summary>
internal static class VerifyBench
{
    public static int Run(int minutes, int rounds)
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
        RunVerifier.Verify(log, sounds: sounds);
        var cpu = new List<double>();
        var wall = new List<double>();
        var process = Process.GetCurrentProcess();
        var all = Stopwatch.StartNew();
        for (var i = 0; i < rounds; i++)
        {
            process.Refresh();
            var before = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            var outcome = RunVerifier.Verify(RunLog.Parse(text), sounds: sounds);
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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"verify: CPU median {cpu[cpu.Count / 2]:0} ms (min {cpu[0]:0}, max {cpu[^1]:0}), wall median {wall[wall.Count / 2]:0} ms; {rounds / all.Elapsed.TotalSeconds:0.00} verifications/s in one process"));
        return 0;
    }
}
