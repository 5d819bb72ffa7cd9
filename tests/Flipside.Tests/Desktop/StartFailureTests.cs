/*
 * Puts obstacles in the way of a start or a save and checks what the player is told. The checks
 * DisplayCheck, DataFolder.Prepare, ScreenshotFile and ContentCheck share one convention: null
 * means no problem, and otherwise they return the reason as text. The remaining failure tests run
 * GameHost in this process and look at the exit code and the error writer. Files or folders put
 * where the other kind is needed cause the failures, so no permissions or full disk are required.
 */
using Flipside.Composition;
using Flipside.Desktop;

namespace Flipside.Tests.Desktop;

/// <summary>Starts that cannot go on say why in one plain line and exit 1, before a window or a run begins.</summary>
public sealed class StartFailureTests : IDisposable
{
    private readonly TempFolder folder = new("flipside-start");

    public void Dispose()
    {
        // Some tests run the game in this process, so its static state has to be cleared before
        // the next test.
        GameStatics.Reset();
        folder.Dispose();
    }

    /// <summary>
    /// The first two rows let the display open and still expect a complaint, so an unset or empty
    /// variable is judged before any attempt to open it. The third has a name that does not open,
    /// and the message must quote it.
    /// </summary>
    [Theory]
    [InlineData(null, true, "none is set")]
    [InlineData("", true, "none is set")]
    [InlineData(":77", false, "':77' cannot be opened")]
    public void WithoutADisplayTheWindowSaysOneIsNeededAndThatHeadlessRunsWithout(string? display, bool opens, string expected)
    {
        var problem = DisplayCheck.Problem(_ => display, usesX11: true, _ => opens);

        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.Contains("--headless", problem);
    }

    [Fact]
    public void ADisplayThatOpensOrAPlatformWithoutX11IsNoProblem()
    {
        Assert.Null(DisplayCheck.Problem(_ => ":0", usesX11: true, _ => true));
        // Null from the opener means that it could not tell, and that must not stop the game.
        Assert.Null(DisplayCheck.Problem(_ => ":0", usesX11: true, _ => null));
        // Without X11 neither the missing variable nor the failed opening counts.
        Assert.Null(DisplayCheck.Problem(_ => null, usesX11: false, _ => false));
    }

    [Fact]
    public void ADataFolderThatIsAFileOrLiesUnderOneIsNamedAsSuch()
    {
        var file = Path.Combine(folder, "plain.txt");
        File.WriteAllText(file, "x");

        Assert.Equal($"the data folder '{file}' is a file, not a folder", DataFolder.Prepare(file));
        // The message names both the folder asked for and the ancestor that blocks it, here two
        // levels further up.
        Assert.Equal($"the data folder '{file}/a/b' cannot be made: '{file}' is a file, not a folder", DataFolder.Prepare(Path.Combine(file, "a", "b")));
        Assert.Null(DataFolder.Prepare(Path.Combine(folder, "new", "deeper")));
        // Prepare also makes the folder, missing parents included, so null means it is there to
        // use.
        Assert.True(Directory.Exists(Path.Combine(folder, "new", "deeper")));
    }

    [Fact]
    public void TheHostRefusesADataFolderThatIsAFileWithOneLineAndExit1()
    {
        var file = Path.Combine(folder, "plain.txt");
        File.WriteAllText(file, "x");
        var error = new StringWriter();

        var exit = GameHost.Run(["--headless", "--frames", "5", "--data-dir", file], new StringWriter(), error);

        Assert.Equal(1, exit);
        // The host adds the program name and the full stop to the bare reason that Prepare
        // returns.
        Assert.Equal($"flipside: the data folder '{file}' is a file, not a folder.{Environment.NewLine}", error.ToString());
    }

    [Fact]
    public void AScreenshotFileThatCannotBeWrittenIsRefusedBeforeTheRunAndAGoodOneIsLeftUntouched()
    {
        var file = Path.Combine(folder, "plain.txt");
        File.WriteAllText(file, "x");

        Assert.Equal($"the screenshot file '{folder}' is a folder", ScreenshotFile.Problem(folder));
        Assert.Contains($"'{file}' is a file, not a folder", ScreenshotFile.Problem(Path.Combine(file, "shot.png")));
        var target = Path.Combine(folder, "shots", "shot.png");
        // The check may not leave a trace: no empty file at a new path, and no change to the
        // content of an existing one.
        Assert.Null(ScreenshotFile.Problem(target));
        Assert.False(File.Exists(target));
        Assert.Null(ScreenshotFile.Problem(file));
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void EveryFileTheWindowDrawsWithShipsAndAMissingOrBrokenOneIsNamed()
    {
        // Each entry is a list of relative paths that can stand in for one another, and one of
        // them being present is enough.
        var files = ContentCheck.WindowFiles(WindowHost.ContentDirectory);
        Assert.Contains(files, f => f[0] == Path.Combine("shaders", "runner.fs"));
        Assert.Contains(files, f => f.Contains(Path.Combine("fonts", "body-zh.otf")));
        Assert.Null(ContentCheck.Problem(WindowHost.ContentDirectory, files));

        // File.Copy does not create folders, so both must exist before the loop.
        Directory.CreateDirectory(Path.Combine(folder, "shaders"));
        Directory.CreateDirectory(Path.Combine(folder, "fonts"));
        foreach (var choices in files)
        {
            // Copying one shipped choice per entry makes the smallest folder that should still
            // pass.
            var shipped = choices.First(f => File.Exists(Path.Combine(WindowHost.ContentDirectory, f)));
            File.Copy(Path.Combine(WindowHost.ContentDirectory, shipped), Path.Combine(folder, shipped));
        }

        Assert.Null(ContentCheck.Problem(folder, files));
        File.Delete(Path.Combine(folder, "shaders", "runner.fs"));
        Assert.Equal($"the content file '{Path.Combine(folder, "shaders", "runner.fs")}' is missing", ContentCheck.Problem(folder, files));
        // The shader goes back first, so that the broken font is the only problem left to report.
        File.Copy(Path.Combine(WindowHost.ContentDirectory, "shaders", "runner.fs"), Path.Combine(folder, "shaders", "runner.fs"));
        File.WriteAllText(Path.Combine(folder, "fonts", "body.ttf"), "not a font");
        Assert.Contains("is not a TrueType or OpenType font", ContentCheck.Problem(folder, files));
    }

    /// <summary>
    /// The smaller ratio is used for both sides and is never above 1. For 3840x2400 on 1920x1080
    /// that is 0.45, giving 1728x1080. For 2000x720 on 1366x768 it is 0.683, and the height 491.76
    /// is cut to 491. A monitor reported as 0x0 leaves the size alone.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(3840, 2160, 1920, 1080, 1920, 1080)]
    [InlineData(3840, 2400, 1920, 1080, 1728, 1080)]
    [InlineData(2000, 720, 1366, 768, 1366, 491)]
    [InlineData(1600, 900, 0, 0, 1600, 900)]
    public void AWindowLargerThanItsMonitorIsShrunkToFitWithItsShapeKept(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal((ew, eh), GameWindow.Fit(w, h, mw, mh));

    [Fact]
    public void ASessionWhoseSavesTheDiskRefusesEndsWithOnePlainLineAndExit1()
    {
        // A folder where the store writes its temporary file refuses every write, as a full disk does.
        Directory.CreateDirectory(Path.Combine(folder, "prefs.json.tmp"));
        var error = new StringWriter();

        // 30000 steps are 250 s of game time, so that the autoplayer has progress to lose when the
        // save is refused.
        var exit = GameHost.Run(["--headless", "--autoplay", "--frames", "30000", "--seed", "7", "--data-dir", folder], new StringWriter(), error);

        Assert.Equal(1, exit);
        // Other output may share the error writer, so only lines with the program's prefix are
        // counted.
        var lines = error.ToString().Split(Environment.NewLine).Where(l => l.StartsWith("flipside:", StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(lines);
        Assert.StartsWith("flipside: the progress of this session could not be saved (", line);
        // This is how a line of a .NET stack trace begins.
        Assert.DoesNotContain("   at ", error.ToString());
    }

    [Fact]
    public void ASessionThatChangedOnlySettingsSaysItWasTheSettingsThatCouldNotBeSaved()
    {
        // A first start stores the sound levels, and five steps end no run.
        Directory.CreateDirectory(Path.Combine(folder, "prefs.json.tmp"));
        var error = new StringWriter();

        var exit = GameHost.Run(["--headless", "--frames", "5", "--data-dir", folder], new StringWriter(), error);

        Assert.Equal(1, exit);
        // The text in brackets depends on the system, so only the part before it is compared.
        Assert.StartsWith("flipside: the settings of this session could not be saved (", error.ToString());
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedIsSaidOnceAndTheGamePlaysOnWithoutIt()
    {
        // A folder with the log's name keeps the file from being opened. Unlike a refused save,
        // this must not change the exit code.
        Directory.CreateDirectory(Path.Combine(folder, "flipside.log"));
        var error = new StringWriter();

        var exit = GameHost.Run(["--headless", "--frames", "5", "--data-dir", folder], new StringWriter(), error);

        Assert.Equal(0, exit);
        Assert.StartsWith($"flipside: the log file in '{folder}' cannot be written (", error.ToString());
    }
}
