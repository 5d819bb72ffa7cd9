/*
 * Runs the built game as a separate process with command-line options and judges it by what it
 * leaves behind: exit code, log, screenshot and sound file. Each test picks file names in its own
 * temporary folder, passes them to RunGame, which blocks until the game ends, and checks the exit
 * code before opening any output, so that a failed start is reported with its log. Pixels are
 * compared as packed numbers with red in the top byte and alpha in the lowest.
 */
using System.Diagnostics;
using Flipside.Audio;
using NAudio.Wave;

namespace Flipside.Tests.Window;

/// <summary>
/// Sharing one collection with the other window tests makes xUnit run them one after another, so
/// two game windows do not compete for the focus.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    private readonly TempFolder folder = new("flipside-window-");


    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void TheExecutableWritesAScreenshotOfTheWindowSizeThatIsNotOneFlatColour()
    {
        var shot = Path.Combine(folder, "shot.png");

        var (exit, log) = RunGame("--screenshot", shot, "--frames", "120", "--seed", "1", "--data-dir", folder);

        Assert.True(exit == 0, $"exit {exit}: {log}");
        var png = PngImage.Read(shot);
        // No --size is passed, so this also pins the window's default size.
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.Pixels.Distinct().Count() > 1, "The screenshot is one flat colour.");

        // Every shader compiles behind the shared prelude; a broken one would quietly draw with the plain fallback.
        Assert.DoesNotContain("did not compile", log, StringComparison.Ordinal);
        Assert.DoesNotContain("drawing with the default shader", log, StringComparison.Ordinal);
    }

    [WindowFact]
    public void AWindowOfAnotherShapeIsCapturedAtItsOwnSizeWithBlackBars()
    {
        var shot = Path.Combine(folder, "square.png");

        var (exit, log) = RunGame("--screenshot", shot, "--frames", "30", "--size", "800x800", "--data-dir", folder);

        Assert.True(exit == 0, $"exit {exit}: {log}");
        var png = PngImage.Read(shot);
        Assert.Equal((800, 800), (png.Width, png.Height));
        // Ten pixels from the top and ten from the bottom, in the middle column: one sample in
        // each bar, expected to be opaque black.
        Assert.Equal(0x000000FFu, png[400, 10]);
        Assert.Equal(0x000000FFu, png[400, 790]);
    }

    [WindowFact]
    public void TheSideScreensTintDarkensTheBarsAsItDoesThePictureAndEveryDimmedProgramCompiles()
    {
        var shot = Path.Combine(folder, "options.png");
        var script = Path.Combine(folder, "options.txt");
        // The click comes at step 30 of 240, which leaves the options screen time to open fully
        // before the picture is taken.
        File.WriteAllText(script, "30 click Options Button\n");

        var (exit, log) = RunGame("--screenshot", shot, "--frames", "240", "--size", "800x800", "--seed", "1", "--data-dir", folder, "--input", script);

        Assert.True(exit == 0, $"exit {exit}: {log}");
        Assert.DoesNotContain("did not compile", log, StringComparison.Ordinal);

        // The tint (0.02, 0.01, 0.06 at 0.8) over the black bars.
        var png = PngImage.Read(shot);
        // Over black only the tint's own share remains: 0.02, 0.01 and 0.06 times 0.8 times 255
        // give about 4, 2 and 12, hence 04 02 0C with full alpha.
        Assert.Equal(0x04020CFFu, png[400, 10]);
        Assert.Equal(0x04020CFFu, png[400, 790]);
    }

    /// <summary>
    /// Both sizes are 16:9, so no black bars appear; a size of another shape, such as 800x800,
    /// would fail on its bars alone.
    /// </summary>
    [WindowTheory]
    [InlineData("1280x720")]
    [InlineData("1920x1080")]
    public void TheFirstFrameLeavesNoPixelUndrawn(string size)
    {
        // The frame is not cleared under the opaque backdrop, so a pixel it missed would show the window's first,
        // black contents.
        var shot = Path.Combine(folder, "first.png");

        var (exit, log) = RunGame("--screenshot", shot, "--frames", "1", "--size", size, "--seed", "1", "--data-dir", folder);

        Assert.True(exit == 0, $"exit {exit}: {log}");
        var png = PngImage.Read(shot);
        Assert.DoesNotContain(0x000000FFu, png.Pixels);
    }

    [WindowFact]
    public void TheReferencePictureOpensInTheWindowAndReportsItsFrames()
    {
        var shot = Path.Combine(folder, "reference.png");

        var (exit, log) = RunGame("--reference-scene", "--screenshot", shot, "--frames", "30", "--data-dir", folder);

        Assert.True(exit == 0, $"exit {exit}: {log}");
        var png = PngImage.Read(shot);
        Assert.True(png.Pixels.Distinct().Count() > 1, "The reference picture is one flat colour.");
    }

    [WindowFact]
    public void TheWindowWritesWhatItPlaysToTheAudioOutFile()
    {
        var shot = Path.Combine(folder, "shot.png");
        var sound = Path.Combine(folder, "sound.wav");

        var (exit, log) = RunGame("--screenshot", shot, "--frames", "240", "--seed", "1", "--data-dir", folder, "--audio-out", sound);

        Assert.True(exit == 0, $"exit {exit}: {log}");
        using var reader = new WaveFileReader(sound);
        // 240 frames at 120 steps a second make exactly two seconds. SampleCount counts per
        // channel, so the stereo buffer below needs twice as many floats, and its second half is
        // the last second of sound.
        Assert.Equal(2 * AudioMixer.SampleRate, reader.SampleCount);
        var samples = new float[reader.SampleCount * 2];
        reader.ToSampleProvider().Read(samples);

        // The menu's music fades in over the first two seconds.
        Assert.True(samples.Skip(samples.Length / 2).Max(Math.Abs) > 0.05f, "The window's sound is silent.");
    }

    /// <summary>
    /// Returns a non-zero exit code to the caller instead of throwing, with standard output
    /// followed by standard error as the log. MenuScreenshotTests uses it too.
    /// </summary>
    internal static (int Exit, string Log) RunGame(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Flipside.Desktop.dll");
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, so the game runs on
        // the same host as the tests; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the game.");
        // Both streams are read from the start, before waiting: a game that filled an unread pipe
        // would block on its next write and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            // Takes child processes down as well, so that no window stays open to disturb the next
            // test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {Patience}.");
        }

        process.WaitForExit();
        // Result blocks until each stream has ended, so the log is complete.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
