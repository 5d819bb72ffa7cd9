/*
 * Runs the host inside the test process, through GameHost.Run or GameHost.RunValidateBlocks, with
 * string writers in place of the console, then checks the exit code, the text and the files left
 * behind. Each test gets its own data folder, passed by --data-dir, and Dispose clears the game's
 * static state so that one run cannot leak into the next. Good runs must return 0, and starts or
 * checks that cannot go on return 1 with the reason on the error writer.
 */
using System.Text.Json;
using Flipside.Composition;
using Flipside.Desktop;

namespace Flipside.Tests.Desktop;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Not created up front, so the first test also shows that the host makes the folder itself.
    /// </summary>
    private readonly TempFolder dataDirectory = new("flipside-tests-", create: false);

    public void Dispose()
    {
        GameStatics.Reset();
        dataDirectory.Dispose();
    }

    [Fact]
    public void AHeadlessReportRunPrintsOneJsonLineWithEveryKeyAndLogsToTheDataFolder()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var exit = GameHost.Run(["--headless", "--frames", "240", "--report", "--seed", "3", "--data-dir", dataDirectory], output, error);

        Assert.Equal(0, exit);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        using var json = JsonDocument.Parse(line);
        var keys = json.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        // The sequences are compared in order, so moving a key fails as surely as dropping one.
        Assert.Equal(RunReport.Keys, keys);
        Assert.Equal(240, json.RootElement.GetProperty("steps").GetInt32());
        // 240 steps of the default 1/120 s make 2.0 s of game time.
        Assert.Equal(2.0, json.RootElement.GetProperty("seconds").GetDouble(), 3);
        Assert.Equal(0, json.RootElement.GetProperty("renderedFrames").GetInt32());
        Assert.True(json.RootElement.GetProperty("sceneObjects").GetInt32() > 0);
        Assert.True(File.Exists(Path.Combine(dataDirectory, "flipside.log")));
    }

    [Fact]
    public void AudioOutWritesTheSessionAsAWavFileAsLongAsTheGameTime()
    {
        var file = Path.Combine(dataDirectory, "out", "run.wav");

        var exit = GameHost.Run(["--headless", "--frames", "240", "--seed", "3", "--data-dir", dataDirectory, "--audio-out", file], new StringWriter(), new StringWriter());

        Assert.Equal(0, exit);
        using var reader = new NAudio.Wave.WaveFileReader(file);
        Assert.Equal(Flipside.Audio.AudioMixer.SampleRate, reader.WaveFormat.SampleRate);
        // SampleCount counts one sample per block, whatever the number of channels, so two seconds
        // are twice the sample rate.
        Assert.Equal(2 * Flipside.Audio.AudioMixer.SampleRate, reader.SampleCount);
    }

    [Fact]
    public void AudioOutToAPlaceThatCannotBeWrittenFailsBeforeTheRunWithTheReason()
    {
        var blocker = Path.Combine(dataDirectory, "file");
        // The folder must exist before the blocking file can be written into it.
        Directory.CreateDirectory(dataDirectory);
        File.WriteAllText(blocker, "");
        var error = new StringWriter();

        var exit = GameHost.Run(["--headless", "--frames", "10", "--data-dir", dataDirectory, "--audio-out", Path.Combine(blocker, "run.wav")], new StringWriter(), error);

        Assert.Equal(1, exit);
        Assert.Contains("--audio-out", error.ToString());
    }

    [Fact]
    public void ValidatingBlocksWhereThereAreNoneFailsWithAClearMessage()
    {
        var error = new StringWriter();

        var exit = GameHost.RunValidateBlocks(dataDirectory, new StringWriter(), error);

        Assert.Equal(1, exit);
        Assert.Contains("no block templates", error.ToString());
    }
}
