using System.Diagnostics;
using System.Text.Json;
using Flipside.Progress;
using Flipside.Services;

namespace Flipside.Tests.Desktop;

/// <summary>Ctrl+C in the middle of a run, sent to the real executable.</summary>
public sealed class InterruptTests : IDisposable
{
    private readonly TempFolder dataDirectory = new("flipside-interrupt-", create: false);

    public void Dispose()
    {
        dataDirectory.Dispose();
    }

    [Fact]
    public async Task CtrlCDuringARunFoldsAndSavesItBeforeTheProcessExits()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // A suite started in the background by a non-interactive shell (as a CI runner may start it) hands its children
        // an ignored SIGINT, and the runtime rightly leaves an ignored SIGINT ignored; the game gets the default back,
        // as it has when a player starts it from a terminal.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(OperatingSystem.IsLinux() ? "env" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (OperatingSystem.IsLinux())
        {
            start.ArgumentList.Add("--default-signal=INT");
            start.ArgumentList.Add(dotnet);
        }

        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Flipside.Desktop.dll"), "--headless", "--autoplay", "--frames", "100000000", "--report", "--seed", "5", "--data-dir", dataDirectory, "--audio-out", Path.Combine(dataDirectory, "sound.wav") })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment.Remove(GameServices.SavePasswordSetting);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var analytics = Path.Combine(dataDirectory, "analytics.jsonl");
        try
        {
            // The autoplayer starts its first run a second of game time in. A run under a whole metre is not a run, so the
            // interrupt must come a few metres in: the sound file grows with the game's own time, which a starved
            // machine slows down as much as it slows the game, where a wait on the wall clock would not.
            var sound = Path.Combine(dataDirectory, "sound.wav");
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
            while (DateTime.UtcNow < deadline && !(File.Exists(analytics) && File.ReadAllText(analytics).Contains("game_started", StringComparison.Ordinal)))
            {
                await Task.Delay(20);
            }

            const long bytesPerSecond = Flipside.Audio.AudioMixer.SampleRate * Flipside.Audio.AudioMixer.Channels * sizeof(short);
            var runFarEnough = SoundBytes(sound) + (2 * bytesPerSecond);
            while (DateTime.UtcNow < deadline && !process.HasExited && SoundBytes(sound) < runFarEnough)
            {
                await Task.Delay(20);
            }

            Assert.True(SoundBytes(sound) >= runFarEnough, "the run never got two seconds of game time in");
            Assert.False(process.HasExited, "the game ended by itself");
            using (var kill = Process.Start("kill", ["-INT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }

            using var exited = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            try
            {
                await process.WaitForExitAsync(exited.Token);
            }
            catch (OperationCanceledException)
            {
                Assert.Fail("the game was still running 90 s after Ctrl+C");
            }

            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");
        }
        finally
        {
            // A game left behind would play a hundred million steps at full speed beside the rest of the suite.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }

        // Every run it started was folded into the stored progress, the one cut short included.
        using var report = JsonDocument.Parse((await output).Trim());
        var runs = report.RootElement.GetProperty("runs").GetInt32();
        Assert.True(runs >= 1);
        Assert.Equal(runs, report.RootElement.GetProperty("runCount").GetInt32());
        var sealedText = new Engine.PreferencesStore(dataDirectory).GetString(GameServices.SaveKey);
        var stored = AESHMAC.SimpleDecryptWithPassword(sealedText, GameServices.ResolveSavePassword(null))!;
        Assert.Contains($"\"RunCount\":{runs},", stored);
        Assert.EndsWith("game_ended", JsonDocument.Parse(File.ReadAllLines(analytics)[^1]).RootElement.GetProperty("name").GetString());
    }

    private static long SoundBytes(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;
}
