using System.Globalization;
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Services;

namespace Flipside.Tests.Window;

/// <summary>
/// The character carousel in the window, reached through --input as a player would: an unlocked character, a locked one
/// with its price, and an unlock under way. With FLIPSIDE_DOCS_SCREENS=1 the pictures are also written over the ones in docs/.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CarouselPictureTests : IDisposable
{
    private readonly TempFolder folder = new("flipside-carousel-");


    public void Dispose() => folder.Dispose();

    // One case per picture, so that one that fails does not hide the others.
    [WindowTheory]
    [InlineData("carousel-unlocked")]
    [InlineData("carousel-locked")]
    [InlineData("carousel-unlocking")]
    public async Task TheCarouselShowsAnUnlockedCharacterALockedOneAndAnUnlockThroughScriptedInput(string name)
    {
        // The magnet (third) is bought already; the phantom (second) is not, and the balance pays for it. The start button
        // is bright in its place for an available character, the unlock button (wider) for a locked one.
        switch (name)
        {
            case "carousel-unlocked":
                var unlocked = await Shoot(name, 330, "100 key right", "200 key right");
                Assert.True(At(unlocked, -100, 228) > 150, "carousel-unlocked: no start button.");
                Assert.True(At(unlocked, -180, 228) < 120, "carousel-unlocked: the unlock button shows.");
                break;
            case "carousel-locked":
                var locked = await Shoot(name, 330, "100 key right");
                Assert.True(At(locked, -180, 228) > 150, "carousel-locked: no unlock button.");
                Assert.True(At(locked, 28, -30) > 150, "carousel-locked: no padlock by the runner.");
                break;
            default:
                // Mid-unlock the button has faded away and the price counts down into the balance.
                var unlocking = await Shoot(name, 390, "100 key right", "260 key enter");
                Assert.True(At(unlocking, -180, 228) < 120, "carousel-unlocking: the unlock button is still up.");
                Assert.True(At(unlocking, 28, -30) > 150, "carousel-unlocking: no padlock by the runner.");
                await AssertKeptAfterRestart();
                break;
        }
    }

    // A player with souls to spend who has bought the magnet.
    private void SeedProgress(string data)
    {
        var stored = new GameInfo { RunCount = 3, SoulsAvailable = 2600, LongestRunDistance = 64, HasCompletedTutorial = true };
        stored.ModifiersUnlocked.Add("magnet");
        var preferences = new PreferencesStore(data);
        var password = GameServices.ResolveSavePassword(Environment.GetEnvironmentVariable(GameServices.SavePasswordSetting));
        preferences.SetString(GameServices.SaveKey, AESHMAC.SimpleEncryptWithPassword(stored.ToJson(), password));
        preferences.Save();
    }

    // The unlock made in the last shot is kept: the game started again on that folder has the phantom.
    private async Task AssertKeptAfterRestart()
    {
        var data = Path.Combine(folder, "carousel-unlocking");
        var report = await ScreenPictureTests.RunGame("--headless", "--frames", "60", "--report", "--data-dir", data);
        Assert.True(report.Exit == 0, report.Log);
        Assert.Contains("\"soulsAvailable\":1800", report.Log, StringComparison.Ordinal);
    }

    private async Task<PngImage> Shoot(string name, int frames, params string[] lines)
    {
        var data = Path.Combine(folder, name);
        SeedProgress(data);
        var script = Path.Combine(folder, name + ".txt");
        await File.WriteAllLinesAsync(script, lines);
        var shot = Path.Combine(folder, name + ".png");
        var (exit, log) = await ScreenPictureTests.RunGame("--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720", "--seed", "3", "--input", script, "--data-dir", data);
        Assert.True(exit == 0, $"{name}: exit {exit}: {log}");
        if (Environment.GetEnvironmentVariable("FLIPSIDE_DOCS_SCREENS") == "1")
        {
            File.Copy(shot, Path.Combine(ScreenPictureTests.DocsFolder(), name + ".png"), overwrite: true);
        }

        return PngImage.Read(shot);
    }

    // The brightness at interface pixels from the screen's centre, on a 1280x720 picture.
    private static int At(PngImage png, int dx, int dy)
    {
        var rgba = png[(png.Width / 2) + dx, (png.Height / 2) + dy];
        return (int)((((rgba >> 24) & 0xFF) * 0.3) + (((rgba >> 16) & 0xFF) * 0.59) + (((rgba >> 8) & 0xFF) * 0.11));
    }

}
