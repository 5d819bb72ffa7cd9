using System.Diagnostics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Replays;
using Flipside.Settings;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Flipside.Desktop;

/// <summary>
/// The windowed loop. Each frame: input into the scene, focus and pause changes to its components, as many fixed steps
/// as the wall clock owes (at most eight), then one drawn frame. A minimised window is the paused application: no steps. It ends when the window closes, the game quits, or the
/// asked number of steps has run (then a screenshot is written when one was asked for; a screenshot run that ends
/// before that fails).
/// </summary>
internal static class WindowHost
{
    /// <summary>Runs a scene in a window; the exit code.</summary>
    public static int Run(Scene scene, HostOptions options, RunMeter meter, PreferencesStore preferences, InputScript? script = null)
    {
        return Run(Open(Settings(options, preferences)), scene, options, meter, preferences, script);
    }

    /// <summary>The window's size and modes: the command line's, else the stored ones.</summary>
    public static WindowSettings Settings(HostOptions options, PreferencesStore preferences) =>
        WindowSettings.Resolve(options, WindowPreferences.Load(preferences));

    /// <summary>
    /// Opens the window, the sound device and the renderer (shaders and fonts), which need no scene: the host does it
    /// while the scene builds.
    /// </summary>
    public static OpenedWindow Open(WindowSettings settings)
    {
        RaylibLog.Install();
        var window = GameWindow.Open(settings);
        AudioDevice? audio = null;
        try
        {
            audio = AudioDevice.Open();
            return new OpenedWindow(settings, window, audio, new SceneRenderer(ContentDirectory));
        }
        catch
        {
            audio?.Dispose();
            window.Dispose();
            throw;
        }
    }

    /// <summary>Runs a scene in an opened window, and closes it at the end (before the session's last saves); the exit code.</summary>
    public static int Run(OpenedWindow opened, Scene scene, HostOptions options, RunMeter meter, PreferencesStore preferences, InputScript? script = null)
    {
        ArgumentNullException.ThrowIfNull(opened);
        using var closing = opened;
        var (settings, window, audio, renderer) = (opened.Settings, opened.Window, opened.Audio, opened.Renderer);
        var openedSize = (settings.Width, settings.Height);
        using var speaker = SpeakerOutput.Open(audio, scene);
        scene.Ui.TextMeasurer = renderer.TextMeasurer;

        var clock = new FixedStepClock(options.Step);
        var input = new InputBridge();
        var limit = options.StepLimit;
        long steps = 0;
        var focused = window.IsFocused;
        var minimized = window.IsMinimized;
        var last = Stopwatch.GetTimestamp();
        var display = DisplayLink.Attach(scene, window, settings.VSync);
        var comfort = scene.FindObjectOfType<ComfortSettings>();
        var replayer = scene.FindObjectOfType<RunReplayer>();

        // The sounds have loaded while the window opened; a bad one stops the start here, before any frame.
        scene.FindObjectOfType<AudioSystem>(includeInactive: true)?.WaitForBank();

        while (!window.CloseRequested && !scene.QuitRequested)
        {
            var box = Letterbox.Fit(window.Size.Width, window.Size.Height);
            scene.Ui.ScreenSize = box.InterfaceSize;
            if (input.Poll(scene.Input, box))
            {
                window.ToggleFullscreen();
                WindowPreferences.RememberFullscreen(preferences, window.IsFullscreen);
                display?.ReportWindow();
            }

            if (window.IsFocused != focused)
            {
                focused = !focused;
                scene.NotifyApplicationFocus(focused);
            }

            if (window.IsMinimized != minimized)
            {
                minimized = !minimized;
                scene.NotifyApplicationPause(minimized);
            }

            if (minimized)
            {
                // A paused game neither steps nor draws, and its clock owes nothing for the time away.
                window.Idle();
                last = Stopwatch.GetTimestamp();
                continue;
            }

            // A replay's keys work between steps too, so that a held replay can be let go.
            replayer?.HandleControls(scene.Input);
            var now = Stopwatch.GetTimestamp();
            // The assist slows the game against the wall clock: the same steps, fewer of them a second. A replay keeps
            // its own pace: held, normal or double.
            var rate = replayer is { Playing: not null } ? replayer.Rate : comfort?.TimeScale ?? 1f;
            var owed = clock.Advance(Stopwatch.GetElapsedTime(last, now).TotalSeconds * rate);
            last = now;
            for (var i = 0; i < owed && (limit is null || steps < limit) && !scene.QuitRequested; i++)
            {
                script?.Apply(scene, steps);
                meter.BeginStep();
                scene.Step(options.Step);
                meter.EndStep(scene.Time.SinceLoadAsDouble);
                steps++;
            }

            var finished = limit is { } n && steps >= n;
            meter.BeginRender();
            var covered = renderer.Prepare(scene);
            window.BeginFrame(renderer.UnderInterface(SceneRenderer.Background(scene)), covered, renderer.UnderInterface(Flipside.Engine.Color.Black));
            renderer.Draw(scene, window.Letterbox, window.Size);
            Raylib_cs.Image? shot = finished && options.ScreenshotPath is not null ? window.CaptureFrame() : null;
            window.EndFrame();
            meter.EndRender();
            if (meter.RenderedFrames == 1)
            {
                // How long a player waits for the first picture, from the process's start.
                var waited = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Log.Info($"First frame drawn {waited.TotalMilliseconds:0} ms after the start.");
                GiveBackStartGarbage(meter);
            }

            if (shot is { } image)
            {
                meter.EndFrames();
                return WriteScreenshot(image, options.ScreenshotPath!);
            }

            if (finished)
            {
                break;
            }
        }

        meter.EndFrames();

        // Closing the window is the player quitting, like the game's own quit.
        if (window.CloseRequested)
        {
            scene.Quit();
        }

        // Resizing is remembered once, when the game ends, rather than on every frame of a drag.
        if (!window.IsFullscreen && window.Size != openedSize)
        {
            WindowPreferences.RememberSize(preferences, window.Size.Width, window.Size.Height);
        }

        // A screenshot run that ends early has not done what it was asked; a script must not read that as success.
        if (options.ScreenshotPath is not null)
        {
            Log.Error($"The run ended after {steps} of {limit} steps, before the screenshot was taken; nothing was written to {options.ScreenshotPath}.");
            return GameHost.FailureExitCode;
        }

        return 0;
    }

    // The start leaves some 50 MiB of garbage behind, most of it the sound decoders' tables in the large object heap,
    // which ordinary collections free but keep committed. One collection that compacts and gives the memory back, once
    // the first picture is up, costs a frame of some 15 ms at the main menu and a fifth of the window game's memory.
    private static void GiveBackStartGarbage(RunMeter meter)
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        meter.LeaveOutCollectionsSoFar();
    }

    /// <summary>The content folder that ships beside the executable.</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    private static int WriteScreenshot(Raylib_cs.Image image, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (!Raylib.ExportImage(image, full))
            {
                Log.Error($"Could not write the screenshot to {full}.");
                return GameHost.FailureExitCode;
            }

            Log.Info($"Screenshot written to {full} ({image.Width}x{image.Height}).");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot to {path}: {e.Message}");
            return GameHost.FailureExitCode;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>The window with its sound device and renderer, open and waiting for a scene; disposing closes them.</summary>
internal sealed class OpenedWindow(WindowSettings settings, GameWindow window, AudioDevice audio, SceneRenderer renderer) : IDisposable
{
    /// <summary>The size and modes it was opened with.</summary>
    public WindowSettings Settings { get; } = settings;

    /// <summary>The window.</summary>
    public GameWindow Window { get; } = window;

    /// <summary>The sound device (silent when there is none).</summary>
    public AudioDevice Audio { get; } = audio;

    /// <summary>The renderer, its shaders and fonts loaded.</summary>
    public SceneRenderer Renderer { get; } = renderer;

    private bool disposed;

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Renderer.Dispose();
        Audio.Dispose();
        Window.Dispose();
    }
}
