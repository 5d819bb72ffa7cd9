using System.Diagnostics;
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Services;

namespace Flipside.Tests.Window;

/// <summary>
/// Every screen of a run reached through --input as a player would reach it, and photographed. With
/// FLIPSIDE_DOCS_SCREENS=1 the pictures are also written over the ones in docs/.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenPictureTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    // Start at step 120; the runner, never jumping, falls at the first obstacle and the offer is up by step 900 whatever
    // the opening; it is declined (the click waits for its button), the score is shown, then the menu with its tally.
    private static readonly string[] Script = ["120 key space", "900 click No Thanks Button", "1200 click Home Button"];

    private readonly TempFolder folder = new("flipside-screens-");


    public static TheoryData<string, int, string> Screens => new()
    {
        { "menu-main", 240, "1280x720" },
        { "run", 1500, "1280x720" },
        { "continue-offer", 890, "1280x720" },
        { "final-score", 1110, "1280x720" },
        { "menu-tally", 1420, "1280x720" },
        { "final-score-portrait", 1110, "540x960" },
        { "menu-portrait", 240, "540x960" },
        { "run-portrait", 1500, "540x960" },
        { "menu-800x600", 240, "800x600" },
    };

    public void Dispose() => folder.Dispose();

    // One case per screen, so that a screen that fails does not hide the others.
    [WindowTheory]
    [MemberData(nameof(Screens))]
    public async Task EachScreenOfARunIsReachedThroughScriptedInputAndDrawnLegibly(string name, int frames, string size)
    {
        // The run is played by the autoplayer, so the picture shows a run under way rather than the first obstacle.
        var lines = name is "menu-main" or "menu-800x600" or "run" or "menu-portrait" or "run-portrait" ? [] : Script;
        var (_, path, width, height) = await ShootNow(name, frames, size, lines, autoplay: name.StartsWith("run", StringComparison.Ordinal));
        if (Environment.GetEnvironmentVariable("FLIPSIDE_DOCS_SCREENS") == "1")
        {
            File.Copy(path, Path.Combine(DocsFolder(), name + ".png"), overwrite: true);
        }

        var png = PngImage.Read(path);
        Assert.Equal((width, height), (png.Width, png.Height));
        var scale = width / UiSystem.ScreenSizeFor(width, height).X;
        var (cx, cy) = (width / 2, height / 2);
        int At(float dx, float dy) => Luma(png[cx + (int)(dx * scale), cy + (int)(dy * scale)]);

        switch (name)
        {
            case "menu-main" or "menu-800x600" or "menu-tally":
                // The start button is the brightest thing under the runner; the title sits above it.
                Assert.True(At(-100, 228) > 150, $"{name}: no start button at its place.");
                break;
            case "menu-portrait":
                // Below the world's strip, under the character's card.
                Assert.True(At(-100, 330) > 150, $"{name}: no start button below the strip.");
                Assert.True(At(-100, 228) < 150, $"{name}: the start button is still at its landscape place.");
                break;
            case "continue-offer":
            case "final-score" or "final-score-portrait":
                // The card darkens the world behind it, wherever it lies, and its main choice is bright on it.
                Assert.True(At(-250, -180) < 60, $"{name}: no card behind the screen's texts.");
                Assert.True(At(name == "continue-offer" ? -180 : 250, name == "continue-offer" ? 54 : 170) > 150, $"{name}: no main choice on the card.");
                break;
        }
    }

    // The window collection runs one case at a time: a second window would take the focus, and a run that loses the
    // focus pauses, as it should.
    private async Task<(string, string, int, int)> ShootNow(string name, int frames, string size, string[] lines, bool autoplay)
    {
        var data = Path.Combine(folder, name);
        SeedProgress(data);
        var script = Path.Combine(folder, name + ".txt");
        await File.WriteAllLinesAsync(script, lines);
        var shot = Path.Combine(folder, name + ".png");
        string[] args = ["--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", size, "--seed", "5", "--input", script, "--data-dir", data];
        var (exit, log) = await RunGame(autoplay ? [.. args, "--autoplay"] : args);
        Assert.True(exit == 0, $"{name}: exit {exit}: {log}");
        var wh = size.Split('x');
        return (name, shot, int.Parse(wh[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(wh[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    // A player who has played before: a balance that pays a continue, a best distance, the tutorial done.
    private static void SeedProgress(string data)
    {
        var stored = new GameInfo { RunCount = 3, SoulsAvailable = 1250, LongestRunDistance = 64, HasCompletedTutorial = true };
        var preferences = new PreferencesStore(data);
        var password = GameServices.ResolveSavePassword(Environment.GetEnvironmentVariable(GameServices.SavePasswordSetting));
        preferences.SetString(GameServices.SaveKey, AESHMAC.SimpleEncryptWithPassword(stored.ToJson(), password));
        preferences.Save();
    }

    private static int Luma(uint rgba) => (int)((((rgba >> 24) & 0xFF) * 0.3) + (((rgba >> 16) & 0xFF) * 0.59) + (((rgba >> 8) & 0xFF) * 0.11));

    internal static string DocsFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Flipside.slnx")))
            {
                return Path.Combine(d.FullName, "docs");
            }
        }

        throw new DirectoryNotFoundException("The repository's docs folder was not found.");
    }

    internal static async Task<(int Exit, string Log)> RunGame(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Flipside.Desktop.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the game.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Patience);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {Patience}.");
        }

        return (process.ExitCode, await stdout + await stderr);
    }
}
