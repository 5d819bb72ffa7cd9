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
}
