namespace Flipside.Desktop;

/// <summary>How the window opens: fullscreen or not, its windowed size, vertical sync.</summary>
internal sealed record WindowSettings(bool Fullscreen, int Width, int Height, bool VSync)
{
    /// <summary>A 1280×720 window with vsync.</summary>
    public static readonly WindowSettings Default = new(false, HostOptions.DesignWidth, HostOptions.DesignHeight, true);

    /// <summary>The remembered settings, with whatever the command line asked for on top.</summary>
    public static WindowSettings Resolve(HostOptions options, WindowSettings remembered)
    {
        var s = remembered;
        if (options.Fullscreen is { } fullscreen)
        {
            s = s with { Fullscreen = fullscreen };
        }

        if (options.Size is { } size)
        {
            s = s with { Width = size.Width, Height = size.Height };
        }

        if (options.VSync is { } vsync)
        {
            s = s with { VSync = vsync };
        }

        // A screenshot is of the window's own size, never of whatever monitor the machine has.
        if (options.ScreenshotPath is not null && options.Fullscreen is null)
        {
            s = s with { Fullscreen = false };
        }

        return s;
    }
}
