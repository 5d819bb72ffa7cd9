/*
 * Feeds argument lists to HostCommandLine.TryParse and checks its two outcomes. Either the game
 * may start, with the options filled in, or it must not, with an exit code and text for the
 * player. Exit code 2 goes with a complaint and the usage on the error writer, while 0 goes with
 * help or version text on the output writer. The tests go through Parse, which gathers the result
 * and both texts into one tuple, so nothing here opens a window or starts a run.
 */
using Flipside.Desktop;

namespace Flipside.Tests.Desktop;

public class HostCommandLineTests
{
    /// <summary>
    /// Gives each call fresh writers, so a test can also assert that the other stream stayed empty.
    /// </summary>
    private static (bool Run, int Exit, HostOptions Options, string Out, string Err) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var run = HostCommandLine.TryParse(args, output, error, out var options, out var exit);
        return (run, exit, options, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Each row is a whole command line and a text the complaint must contain. Some values parse
    /// but fall outside the range: 99999999999 exceeds an int's 2147483647, and a step of 0 or NaN
    /// is no usable time. Others are bad only in combination, such as --headless without --frames,
    /// or an option at the end of the line with no value after it.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--seed abc", "abc")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--step x", "--step")]
    [InlineData("--step 0", "--step")]
    [InlineData("--step -0.01", "--step")]
    [InlineData("--step NaN", "--step")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames 1.5", "--frames")]
    [InlineData("--size 1280", "--size")]
    [InlineData("--size 1280x", "--size")]
    [InlineData("--size 10x10", "between")]
    [InlineData("--size -1280x720", "--size")]
    [InlineData("--vsync maybe", "--vsync")]
    [InlineData("--windowed --fullscreen", "cannot both")]
    [InlineData("--headless", "--frames")]
    [InlineData("--headless --frames 10 --screenshot a.png", "--screenshot")]
    [InlineData("--frames", "--frames")]
    [InlineData("--audio-out", "--audio-out")]
    [InlineData("stray", "stray")]
    [InlineData("--services-screen shop", "sign-in, saved-games, achievements, leaderboard")]
    [InlineData("--cloud-dir", "--cloud-dir")]
    [InlineData("--services-url ftp://example", "--services-url")]
    [InlineData("--services-url 127.0.0.1:5080", "--services-url")]
    [InlineData("--services-url http://127.0.0.1:5080/?key=1", "--services-url")]
    public void ABadCommandLineSaysWhatIsWrongAndShowsTheUsageWithExitCode2(string line, string mentioned)
    {
        // Splitting on spaces means that no argument in the rows can itself contain one.
        var r = Parse(line.Split(' '));

        Assert.False(r.Run);
        Assert.Equal(2, r.Exit);
        Assert.Contains(mentioned, r.Err);
        // An exception's type name in the message would show that a raw .NET error had reached the
        // player.
        Assert.DoesNotContain("System.", r.Err);
        Assert.Contains("Usage:", r.Err);
        Assert.Equal("", r.Out);
    }

    [Fact]
    public void VersionPrintsTheVersionAndExits0WithoutStartingTheGame()
    {
        var r = Parse("--version");

        Assert.False(r.Run);
        Assert.Equal(0, r.Exit);
        // The pattern is anchored at both ends, so nothing but the version line and trailing white
        // space may be printed.
        Assert.Matches(@"^flipside \d+\.\d+\.\d+\s*$", r.Out);
        Assert.Equal("", r.Err);
    }

    [Fact]
    public void HelpListsEveryOptionOnStandardOutputAndExits0()
    {
        var r = Parse("--help");

        Assert.False(r.Run);
        Assert.Equal(0, r.Exit);
        // A new option meant for players belongs in this list as well as in the help text.
        foreach (var option in new[] { "--data-dir", "--seed", "--step", "--headless", "--frames", "--autoplay", "--report", "--screenshot", "--audio-out", "--windowed", "--fullscreen", "--size", "--vsync", "--validate-blocks", "--cloud-dir", "--services-url", "--services-screen" })
        {
            Assert.Contains(option, r.Out);
        }

        // This option must stay out of the help.
        Assert.DoesNotContain("--empty-scene", r.Out);
    }

    [Fact]
    public void NoOptionsPlayInAWindowWithTheDefaults()
    {
        var r = Parse();

        Assert.True(r.Run);
        // This compares by value, so every property of HostOptions that takes part in its equality
        // must still hold its default.
        Assert.Equal(new HostOptions(), r.Options);
        // Null means no limit, so the game plays until it is closed.
        Assert.Null(r.Options.StepLimit);
        Assert.Equal(1f / 120f, r.Options.Step);
    }

    [Fact]
    public void EveryOptionReachesTheHost()
    {
        // The values also cover looser spellings: -7 is taken as the seed's value and not as
        // another option, the size accepts a capital X, and OFF is read without regard to case.
        var r = Parse("--data-dir", "/tmp/fs", "--seed", "-7", "--step", "0.02", "--frames", "30", "--autoplay", "--report",
            "--screenshot", "out.png", "--fullscreen", "--size", "1920X1080", "--vsync", "OFF", "--cloud-dir", "/mnt/sync/flipside",
            "--services-screen", "leaderboard", "--services-url", "http://127.0.0.1:5080");

        // Passing the error text as the message shows the parser's complaint when a valid line is
        // refused.
        Assert.True(r.Run, r.Err);
        var o = r.Options;
        Assert.Equal("/tmp/fs", o.DataDirectory);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(0.02f, o.Step);
        Assert.Equal(30, o.StepLimit);
        Assert.True(o.Autoplay && o.Report);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.True(o.Fullscreen);
        Assert.Equal((1920, 1080), o.Size);
        Assert.False(o.VSync);
        Assert.Equal("/mnt/sync/flipside", o.CloudDirectory);
        Assert.Equal("leaderboard", o.ServicesScreen);
        Assert.Equal("http://127.0.0.1:5080", o.ServicesUrl);
    }

    /// <summary>
    /// A screenshot needs a run that ends, so without --frames it gets 240 steps, which is 2 s at
    /// the default step. An explicit --frames wins, as the row with 5 shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "a.png" }, 240)]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "5" }, 5)]
    [InlineData(new[] { "--headless", "--frames", "1200" }, 1200)]
    public void TheStepLimitComesFromFramesOrTheScreenshotDefault(string[] args, int steps)
    {
        var r = Parse(args);

        Assert.True(r.Run, r.Err);
        Assert.Equal(steps, r.Options.StepLimit);
    }
}
