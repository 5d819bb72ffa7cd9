using Flipside.Engine;
using Flipside.Settings;

namespace Flipside.Desktop;

/// <summary>
/// Joins the game's display settings to the window: the settings learn the state the window opened in (the command
/// line may have overridden the remembered one for this start), and a change made in game is applied to the window at
/// once, on the game thread, between steps.
/// </summary>
internal sealed class DisplayLink
{
    private readonly DisplaySettings settings;
    private readonly GameWindow window;
    private bool vsync;

    private DisplayLink(DisplaySettings settings, GameWindow window, bool vsync)
    {
        this.settings = settings;
        this.window = window;
        this.vsync = vsync;
    }

    /// <summary>Links the scene's display settings to the window; null when the scene has none.</summary>
    public static DisplayLink? Attach(Scene scene, GameWindow window, bool vsync)
    {
        if (scene.FindObjectOfType<DisplaySettings>() is not { } settings)
        {
            return null;
        }

        var link = new DisplayLink(settings, window, vsync);
        settings.Report(window.IsFullscreen, vsync);
        settings.Changed += link.Apply;
        return link;
    }

    /// <summary>Tells the settings what the window shows now (after a shortcut switched it).</summary>
    public void ReportWindow() => settings.Report(window.IsFullscreen, vsync);

    private void Apply()
    {
        if (settings.Fullscreen != window.IsFullscreen)
        {
            window.ToggleFullscreen();
        }

        if (settings.VSync != vsync)
        {
            vsync = settings.VSync;
            window.SetVSync(vsync);
        }

        // A switch the window could not make must not show as made.
        ReportWindow();
    }
}
