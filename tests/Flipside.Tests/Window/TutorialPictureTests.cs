using System.Globalization;
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Run;
using Flipside.Services;

namespace Flipside.Tests.Window;

/// <summary>
/// The tutorial's jump cue, the lead-in after a pause and the best line, reached through --input in a window and
/// photographed. With FLIPSIDE_DOCS_SCREENS=1 the pictures are also written over the ones in docs/.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TutorialPictureTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flipside-tutorial-shots-" + Guid.NewGuid().ToString("N"));

    public TutorialPictureTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public async Task TheJumpCueTheCountdownAndTheBestLineAreDrawnWhereAPlayerLooks()
    {
        // A first run: Space at PLAY, and the runner reaches the first cue's bar 3.2 s later.
        var cue = await Shoot("tutorial-cue", 452, ["60 key space"], best: null, autoplay: false);

        // A player with a best of 20 m: a pause, then Resume; the count shows 3 for its first 0.6 s.
        var countdown = await Shoot("resume-countdown", 545, ["120 key space", "400 key escape", "500 key escape"], best: 20, autoplay: false);

        // The same best, played by the autoplayer just past 20 m.
        var best = await Shoot("best-line", 562, ["120 key space"], best: 20, autoplay: true);

        // "Jump!" stands above the runner, left of the screen's middle; the count's digit at the middle.
        Assert.True(BrightIn(cue, -420, -165, 140, 60) > 150, "No \"Jump!\" above the runner.");
        Assert.True(BrightIn(countdown, -40, -100, 80, 120) > 400, "No count in the middle of the screen.");

        // A line across the track: one column of the picture bright over most of the line's height.
        Assert.True(TallestBrightColumn(best) > 180, "No best line across the track.");
    }

    private static int Luma(uint rgba) => (int)((((rgba >> 24) & 0xFF) * 0.3) + (((rgba >> 16) & 0xFF) * 0.59) + (((rgba >> 8) & 0xFF) * 0.11));

    // Bright pixels in a box given in interface pixels from the middle of a 1280x720 picture.
    private static int BrightIn(PngImage png, int x, int y, int width, int height)
    {
        var count = 0;
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                if (Luma(png[640 + x + i, 360 + y + j]) > 170)
                {
                    count++;
                }
            }
        }

        return count;
    }

    // The most bright pixels in one column, over the band that the line spans across the track (the track's own lines
    // are horizontal and cover a few rows only).
    private static int TallestBrightColumn(PngImage png)
    {
        var tallest = 0;
        for (var x = 0; x < png.Width; x++)
        {
            var n = 0;
            for (var y = 240; y < 480; y++)
            {
                n += Luma(png[x, y]) > 150 ? 1 : 0;
            }

            tallest = Math.Max(tallest, n);
        }

        return tallest;
    }

    private async Task<PngImage> Shoot(string name, int frames, string[] lines, int? best, bool autoplay)
    {
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        if (best is { } metres)
        {
            var stored = new GameInfo { RunCount = 3, LongestRunDistance = metres, HasCompletedTutorial = true };
            var preferences = new PreferencesStore(data);
            var password = GameServices.ResolveSavePassword(Environment.GetEnvironmentVariable(GameServices.SavePasswordSetting));
            preferences.SetString(GameServices.SaveKey, AESHMAC.SimpleEncryptWithPassword(stored.ToJson(), password));
            preferences.Save();
        }

        var script = Path.Combine(folder, name + ".txt");
        await File.WriteAllLinesAsync(script, lines);
        var shot = Path.Combine(folder, name + ".png");
        string[] args = ["--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720", "--seed", "5", "--input", script, "--data-dir", data];
        var (exit, log) = await ScreenPictureTests.RunGame(autoplay ? [.. args, "--autoplay"] : args);
        Assert.True(exit == 0, $"{name}: exit {exit}: {log}");
        if (Environment.GetEnvironmentVariable("FLIPSIDE_DOCS_SCREENS") == "1")
        {
            File.Copy(shot, Path.Combine(ScreenPictureTests.DocsFolder(), name + ".png"), overwrite: true);
        }

        return PngImage.Read(shot);
    }
}
