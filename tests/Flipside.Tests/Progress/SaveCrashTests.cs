/*
 * Kills a child process at random moments while it saves over and over, then opens its store to
 * see that no progress was lost or mixed. Five lanes run side by side, each with its own folder
 * and its own chain of kills, where the run count left by one kill is what the next child must
 * load. RunAndKill reports what the child said it loaded and saved, and ReadStore reports what is
 * really on disk.
 */
using System.Diagnostics;
using System.Reflection;
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Services;

namespace Flipside.Tests.Progress;

public sealed class SaveCrashTests : IDisposable
{
    /// <summary>
    /// Must be a multiple of Lanes: each lane does Kills / Lanes rounds, here 10, and the closing
    /// check counts against the full number.
    /// </summary>
    private const int Kills = 50;
    private const int Lanes = 5;
    private readonly TempFolder folder = new("flipside-tests/crash-", create: false);

    public void Dispose()
    {
        folder.Dispose();
    }

    [Fact]
    public void AGameKilledWhileSavingAlwaysLeavesThePreviousOrTheNewerProgress()
    {
        // The child's path is written into the assembly's metadata at build time; Single throws if
        // the entry is missing or doubled.
        var child = typeof(SaveCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "SaveCrashAssembly").Value!;
        Assert.True(File.Exists(child), $"the saving child {child} was not built");

        // Independent data folders side by side, so fifty kills take seconds rather than half a minute.
        var killsInSaveLoop = new int[Lanes];
        // A lane writes only its own array element and its own folder, so the lanes need no lock.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var laneFolder = Path.Combine(folder, lane.ToString());
            // A fixed seed for each lane repeats the same delays, from 0 to 249 ms, though where a
            // kill lands still depends on the machine.
            var random = new Random(20261223 + lane);
            var stored = 0;
            for (var kill = 0; kill < Kills / Lanes; kill++)
            {
                var (loaded, confirmed) = RunAndKill(child, laneFolder, TimeSpan.FromMilliseconds(random.Next(0, 250)));
                Assert.True(loaded is null || loaded == stored, $"lane {lane} kill {kill}: the child loaded {loaded}, the store held {stored}");

                var now = ReadStore(laneFolder, kill);
                // The child can die after a write lands but before its "saved" line gets out, so
                // the store may be one run ahead. With 12 stored and 15 confirmed, 15 and 16 both
                // pass; with nothing confirmed, 12 and 13 do.
                var newest = Math.Max(stored, confirmed);
                Assert.True(now == newest || now == newest + 1, $"lane {lane} kill {kill}: the store holds run {now}, expected {newest} or {newest + 1}");
                killsInSaveLoop[lane] += confirmed > stored ? 1 : 0;
                stored = now;
            }

            Assert.True(stored > 0, $"lane {lane}: no save was ever stored");
        });

        // Guards the test itself: if most children died before confirming a new save, the checks
        // above would prove little.
        Assert.True(killsInSaveLoop.Sum() >= Kills / 2, $"only {killsInSaveLoop.Sum()} of {Kills} kills landed while the child was saving");
    }

    private static (int? Loaded, int Confirmed) RunAndKill(string child, string folder, TimeSpan delay)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(folder);
        // Without the setting the child falls back to the default password, which ReadStore gets
        // by resolving null.
        start.Environment.Remove(GameServices.SavePasswordSetting);

        int? loaded = null;
        var confirmed = 0;
        var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output. Releasing the wait here lets a child that died
            // early fail at once on the HasExited check instead of after 30 seconds.
            if (e.Data is null)
            {
                ready.Set();
                return;
            }

            var parts = e.Data.Split(' ');
            if (parts[0] == "loaded")
            {
                loaded = int.Parse(parts[1]);
                ready.Set();
            }
            else if (parts[0] == "saved")
            {
                // Output handlers run on another thread, so the latest confirmed run is published
                // with a volatile write.
                Volatile.Write(ref confirmed, int.Parse(parts[1]));
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the child never loaded");
        Thread.Sleep(delay);
        Assert.False(process.HasExited, $"the child ended by itself with code {(process.HasExited ? process.ExitCode : 0)}");
        process.Kill(entireProcessTree: true);
        // Without a time limit this call also waits for the redirected output to be handled, so
        // "saved" lines sent just before the kill still count.
        process.WaitForExit();
        return (loaded, Volatile.Read(ref confirmed));
    }

    // Opens the store as the game does and checks it holds one consistent progress record.
    private static int ReadStore(string folder, int kill)
    {
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            // Log.Written is shared by the whole process and other lanes raise it too, so only
            // messages naming this lane's folder are kept.
            if (level >= LogLevel.Warning && message.Contains(folder, StringComparison.Ordinal))
            {
                lock (warnings)
                {
                    warnings.Add(message);
                }
            }
        }

        Log.Written += OnLog;
        PreferencesStore preferences;
        try
        {
            preferences = new PreferencesStore(folder);
        }
        finally
        {
            Log.Written -= OnLog;
        }

        Assert.True(warnings.Count == 0, $"kill {kill}: {string.Join("; ", warnings)}");
        var sealedText = preferences.GetString(GameServices.SaveKey, "");
        if (sealedText.Length == 0)
        {
            // An empty store is fine after the first kill, which may come before any save, or
            // while no file exists; later, a file without the save means progress was lost.
            Assert.True(kill == 0 || !File.Exists(preferences.FilePath), $"kill {kill}: the store lost its save");
            return 0;
        }

        var json = AESHMAC.SimpleDecryptWithPassword(sealedText, GameServices.ResolveSavePassword(null));
        Assert.True(json is not null, $"kill {kill}: the stored save does not open");
        var record = new GameInfo();
        Assert.True(record.FromJsonOverwrite(json));
        // The child keeps souls at 3 times and distance at 7 times the run count, so run 4 needs
        // 12 and 28; other figures would mean parts of two saves were mixed.
        Assert.Equal(record.RunCount * 3, record.SoulsAvailable);
        Assert.Equal(record.RunCount * 7, record.RegularRunDistance);
        return record.RunCount;
    }
}
