namespace Flipside.Tests.Window;

/// <summary>A table of tests that open the game's window: skipped, with the reason, where there is no display to open it on.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (DISPLAY is not set): the window tests need one; run them under xvfb-run, as .ci/run does.";
        }
    }
}
