/*
 * Checks the small calculating pieces of the desktop host without opening a window: fitting the
 * 1280x720 design picture, the least text size, the fixed-step clock, timing percentiles, the data
 * folder and the window settings. What would come from the machine, such as window size, elapsed
 * time, environment and platform, is passed in as plain values. The expected numbers therefore
 * hold on any machine.
 */
using System.Numerics;
using Flipside.Desktop;

namespace Flipside.Tests.Desktop;

public class HostPartsTests
{
    /// <summary>
    /// The smaller of the two scales wins and the spare space is split evenly. For 1000x1000 the
    /// scale is 1000/1280 = 0.78125, the height 562.5 is cut to 562, and the top bar is (1000 -
    /// 562) / 2 = 219.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1920, 1200, 0, 60, 1920, 1080)]
    [InlineData(1000, 1000, 0, 219, 1000, 562)]
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]
    public void TheDesignPictureIsScaledToFitAndCentred(int w, int h, int x, int y, int bw, int bh)
    {
        var box = Letterbox.Fit(w, h);

        Assert.Equal((x, y, bw, bh), (box.X, box.Y, box.Width, box.Height));
    }

    /// <summary>
    /// The size is in design units, so the floor is 14 divided by the interface scale. At 800x600
    /// the scale is 0.625 and 16 is raised to 22.4, while 30 already draws at 18.75. The tall
    /// 540x960 window works out to 0.75, which is 540/720 and not the picture's own 540/1280, hence
    /// 18.67.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 16f, 16f)]
    [InlineData(1280, 720, 12f, 14f)]
    [InlineData(800, 600, 16f, 22.4f)]
    [InlineData(800, 600, 30f, 30f)]
    [InlineData(540, 960, 16f, 18.67f)]
    [InlineData(540, 960, 22f, 22f)]
    public void NoTextIsDrawnBelowFourteenPixelsAtTheWindowsSize(int w, int h, float fontSize, float drawnSize)
    {
        var box = Letterbox.Fit(w, h);
        var size = InterfaceRenderer.LegibleSize(fontSize, box.InterfaceScale);

        Assert.Equal(drawnSize, size, 2);
        // The hundredth of slack absorbs float rounding.
        Assert.True(size * box.InterfaceScale >= 13.99f);
    }

    [Fact]
    public void TheMouseMapsToDesignPixelsWithoutTheBars()
    {
        var box = Letterbox.Fit(2560, 1080);

        // The scale is 1.5 with side bars of 320, so x = 1280 maps to (1280 - 320) / 1.5 = 640.
        Assert.Equal(Vector2.Zero, box.ToDesign(new Vector2(320, 0)));
        Assert.Equal(new Vector2(1280, 720), box.ToDesign(new Vector2(2240, 1080)));
        Assert.Equal(new Vector2(640, 360), box.ToDesign(new Vector2(1280, 540)));
        Assert.False(box.Contains(new Vector2(100, 500)));
        Assert.True(box.Contains(new Vector2(1280, 540)));
    }

    [Fact]
    public void TheClockRunsTheStepsTheWallClockOwesAndKeepsTheRemainder()
    {
        var clock = new FixedStepClock(1.0 / 120);

        // A step is about 8.33 ms, so 4 ms runs nothing. The next 5 ms make 9 ms, which runs one
        // step and carries about 0.67 ms over.
        Assert.Equal(0, clock.Advance(0.004));
        Assert.Equal(1, clock.Advance(0.005));
        Assert.Equal(2, clock.Advance(2.0 / 120));
        // One second in 60 slices owes 120 steps, and the range allows for rounding at either end.
        Assert.InRange(Enumerable.Range(0, 60).Sum(_ => clock.Advance(1.0 / 60)), 119, 121);
    }

    [Fact]
    public void AStallRunsAtMostEightStepsAndTheGameSlowsDownInsteadOfJumping()
    {
        var clock = new FixedStepClock(1.0 / 120);

        // One second owes 120 steps, but 8 run and the other whole steps are dropped. If they were
        // kept, the last call below would run 8 again instead of 1.
        Assert.Equal(8, clock.Advance(1.0));
        Assert.True(clock.Owed < 1.0 / 120);
        Assert.Equal(1, clock.Advance(1.0 / 120));
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a plain test for
    /// zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void TheClockRefusesAStepThatIsNotAPositiveTime(double step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepClock(step));

    [Fact]
    public void PercentilesComeFromTheRecordedTimes()
    {
        var h = new TimingHistogram();
        Assert.Equal(0, h.Percentile(0.5));

        for (var i = 1; i <= 100; i++)
        {
            h.Add(i * 0.1);
        }

        // With this outlier there are 101 times, so the median is the 51st, 5.1. The ranges allow
        // a result up to 0.01 above the recorded time, but the largest must come back exactly.
        h.Add(5000);
        Assert.InRange(h.Percentile(0.5), 5.1, 5.11);
        Assert.InRange(h.Percentile(0.99), 10.0, 10.01);
        Assert.Equal(5000, h.Percentile(1.0));
    }

    /// <summary>
    /// The columns are the option, the environment, the Windows and macOS flags and the expected
    /// folder. The option beats everything, and a relative XDG_DATA_HOME is ignored in favour of
    /// HOME.
    /// </summary>
    public static TheoryData<string?, Dictionary<string, string>, bool, bool, string> Folders => new()
    {
        { "/srv/fs", new() { ["HOME"] = "/home/p" }, false, false, "/srv/fs" },
        { null, new() { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/xdg" }, false, false, "/xdg/flipside" },
        { null, new() { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "relative" }, false, false, "/home/p/.local/share/flipside" },
        { null, new() { ["HOME"] = "/home/p" }, false, false, "/home/p/.local/share/flipside" },
        { null, new() { ["HOME"] = "/Users/p" }, false, true, "/Users/p/Library/Application Support/Flipside" },
        { null, new() { ["APPDATA"] = "/roaming" }, true, false, Path.Combine("/roaming", "Flipside") },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void TheDataFolderFollowsTheOptionThenThePlatform(string? option, Dictionary<string, string> env, bool windows, bool mac, string expected) =>
        Assert.Equal(expected, DataFolder.Resolve(option, k => env.GetValueOrDefault(k), windows, mac));

    [Fact]
    public void TheCommandLineOverridesTheRememberedWindow()
    {
        var remembered = new WindowSettings(true, 1600, 900, false);

        // An option left unset keeps the remembered value, so an explicit false, as in the next
        // check, must stay distinct from unset.
        Assert.Equal(remembered, WindowSettings.Resolve(new HostOptions(), remembered));
        Assert.Equal(new WindowSettings(false, 800, 450, true), WindowSettings.Resolve(new HostOptions { Fullscreen = false, Size = (800, 450), VSync = true }, remembered));
        // A screenshot run is windowed even when full screen was remembered.
        Assert.False(WindowSettings.Resolve(new HostOptions { ScreenshotPath = "x.png" }, remembered).Fullscreen);
    }
}
