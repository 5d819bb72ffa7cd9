namespace Flipside.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class MenuScreenshotTests : IDisposable
{
    private readonly TempFolder folder = new("flipside-menus-");


    public void Dispose() => folder.Dispose();

    // Each screen is reached the way a player reaches it; its main button, filled with the palette's light colour,
    // must then be where that screen puts it (the points lie on the button's face beside its label).
    [WindowTheory]
    [InlineData("pause", "100 click Play Button|500 key escape", 600, 496, 416)]
    [InlineData("options", "100 click Options Button", 400, 530, 662)]
    [InlineData("statistics", "100 click Options Button|300 click Statistics Button", 560, 530, 662)]
    [InlineData("credits", "100 click Options Button|300 click Credits Button", 560, 530, 662)]
    [InlineData("reset", "100 click Options Button|300 click Reset Progress Button", 480, 376, 460)]
    public void EachMenuScreenIsReachedWithTheScriptedInputAndShowsItsMainButton(string screen, string script, int frames, int x, int y)
    {
        var input = Path.Combine(folder, screen + ".txt");
        File.WriteAllText(input, script.Replace('|', '\n') + "\n");
        var shot = Path.Combine(folder, screen + ".png");

        var (exit, log) = ScreenshotTests.RunGame("--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", folder, "--input", input);

        Assert.True(exit == 0, $"exit {exit}: {log}");
        var png = PngImage.Read(shot);
        var p = png[x, y];
        var (r, g, b) = ((p >> 24) & 0xFF, (p >> 16) & 0xFF, (p >> 8) & 0xFF);
        Assert.True((r + g + b) / 3 > 150, $"The {screen} screen's main button is not at ({x}, {y}): the pixel there is {p:X8}.");
    }

    // Where a card hides nearly all of the world, the world's backdrop fills the card's core in the card's colour and
    // the card draws only the strips around it: the two must meet without a seam at any scale, and the track's bright
    // lines behind the card must not show through it.
    [WindowTheory]
    [InlineData("1280x720")]
    [InlineData("1920x1080")]
    public void TheOptionsColumnsAreOneEvenColourAcrossTheirWholeWidth(string size)
    {
        var input = Path.Combine(folder, "options-" + size + ".txt");
        File.WriteAllText(input, "100 click Options Button\n");
        var shot = Path.Combine(folder, "options-" + size + ".png");

        var (exit, log) = ScreenshotTests.RunGame("--screenshot", shot, "--frames", "400", "--seed", "1", "--data-dir", folder, "--input", input, "--windowed", "--size", size);

        Assert.True(exit == 0, $"exit {exit}: {log}");
        var png = PngImage.Read(shot);
        var scale = png.Width / 1280f;

        // The third column is empty from below its button to above the cloud folder; the track runs behind it near 430.
        foreach (var row in new[] { 350, 430 })
        {
            var y = (int)(row * scale);
            var channels = Enumerable.Range((int)(870 * scale), (int)(400 * scale)).Select(x => png[x, y]).Select(p => (R: (int)(p >> 24) & 0xFF, G: (int)(p >> 16) & 0xFF, B: (int)(p >> 8) & 0xFF)).ToArray();
            var spread = Math.Max(channels.Max(c => c.R) - channels.Min(c => c.R), Math.Max(channels.Max(c => c.G) - channels.Min(c => c.G), channels.Max(c => c.B) - channels.Min(c => c.B)));
            Assert.True(spread <= 4, $"The third column's row {row} at {size} is uneven: its channels spread by {spread} levels.");
            Assert.All(channels, c => Assert.True(c.B > c.R + 8, $"The third column's row {row} at {size} is not the card's colour: {c}."));
        }
    }
}
