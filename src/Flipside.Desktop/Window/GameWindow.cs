using Flipside.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Flipside.Desktop;

/// <summary>
/// The Raylib window: resizable, vsync by choice, the design resolution letterboxed into it, borderless fullscreen on
/// request. Each frame is drawn in design pixels (origin top-left) inside the letterbox; the bars stay black.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private const string Title = "Flipside";
    private const int MinimumWidth = 320;
    private const int MinimumHeight = 180;
    private const double IdleSeconds = 0.05;
    private static readonly int[] IconSizes = [16, 32, 48, 64, 128];
    private bool open;
    private ColorClear? clear;

    private GameWindow() => open = true;

    /// <summary>Where the design resolution sits in the window this frame.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>Whether the window covers the monitor.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>Whether the window is minimised.</summary>
    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>Whether the player closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The window's size in pixels.</summary>
    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Opens the window, or throws when there is no display to open it on.</summary>
    public static GameWindow Open(WindowSettings settings)
    {
        // No multisampling: the shaders smooth every edge themselves, and a 4× buffer would cost most of the frame.
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened: no display, or no OpenGL 3.3 on it.");
        }

        var window = new GameWindow();
        SetIcon();
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        FitToMonitor(settings.Width, settings.Height);

        // Escape is the game's back key; closing is the window's or the game's business.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (settings.Fullscreen)
        {
            window.ToggleFullscreen();
        }

        return window;
    }

    // The title bar and the task switcher show the game's icon; a missing icon file costs only the icon.
    private static unsafe void SetIcon()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "icons");
        var images = new List<Image>();
        foreach (var size in IconSizes)
        {
            var path = Path.Combine(folder, $"flipside-{size}.png");
            if (!File.Exists(path))
            {
                continue;
            }

            var image = Raylib.LoadImage(path);
            if (image.Width > 0)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
        }

        if (images.Count == 0)
        {
            Log.Warning($"No window icon in {folder}.");
            return;
        }

        var array = images.ToArray();
        fixed (Image* first = array)
        {
            Raylib.SetWindowIcons(first, array.Length);
        }

        foreach (var image in array)
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The size a window keeps on a monitor: as asked when it fits, else shrunk to fit with its shape kept.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight))
        {
            return (width, height);
        }

        var scale = Math.Min((double)monitorWidth / width, (double)monitorHeight / height);
        return (Math.Max(MinimumWidth, (int)(width * scale)), Math.Max(MinimumHeight, (int)(height * scale)));
    }

    // A window larger than its monitor would open with its bottom and its controls out of reach.
    private static void FitToMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = Fit(width, height, mw, mh);
        if ((w, h) != (width, height))
        {
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
            Log.Info($"The window of {width}x{height} is larger than the monitor ({mw}x{mh}); it opens at {w}x{h}.");
        }
    }

    /// <summary>Switches between the window and borderless fullscreen.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Turns vertical sync on or off while the window is open.</summary>
    public void SetVSync(bool on)
    {
        if (on)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>
    /// Starts a frame in design pixels: clears the letterbox bars (when there are any) to their colour (black unless
    /// given) and the picture to the background colour, colour only; the picture is left alone when an opaque backdrop
    /// will cover it.
    /// </summary>
    public void BeginFrame(Engine.Color background, bool pictureCovered = false, Engine.Color? bars = null)
    {
        var barColor = bars is { } b ? RaylibColors.From(b) : Raylib_cs.Color.Black;
        var (w, h) = Size;
        Letterbox = Letterbox.Fit(w, h);
        Raylib.BeginDrawing();
        clear ??= new ColorClear();

        // GL counts rows from the bottom. Each area is cut out by the scissor box, so nothing is cleared twice.
        var box = Letterbox;
        var bottom = h - box.Y - box.Height;
        var covers = box.X <= 0 && box.Y <= 0 && box.Width >= w && box.Height >= h;
        if (!covers)
        {
            Rlgl.EnableScissorTest();
            if (box.X > 0)
            {
                ClearArea(0, 0, box.X, h, barColor);
                ClearArea(box.X + box.Width, 0, w - box.X - box.Width, h, barColor);
            }

            if (box.Y > 0)
            {
                ClearArea(0, 0, w, bottom, barColor);
                ClearArea(0, bottom + box.Height, w, h - bottom - box.Height, barColor);
            }

            Rlgl.DisableScissorTest();
        }

        if (!pictureCovered)
        {
            if (!covers)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(box.X, bottom, box.Width, box.Height);
            }

            clear.Clear(RaylibColors.From(background));
            if (!covers)
            {
                Rlgl.DisableScissorTest();
            }
        }

        Rlgl.Viewport(box.X, bottom, box.Width, box.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, box.DesignWidth, box.DesignHeight, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void ClearArea(int x, int y, int width, int height, Raylib_cs.Color color)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        Rlgl.Scissor(x, y, width, height);
        clear!.Clear(color);
    }

    /// <summary>Reads back what has been drawn so far in this frame, at the window's size.</summary>
    public Raylib_cs.Image CaptureFrame()
    {
        DrawCalls.Flush();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>Lets a frame pass without drawing (the window still answers its events), then waits a little.</summary>
    public void Idle()
    {
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        Raylib.WaitTime(IdleSeconds);
    }

    /// <summary>Presents the frame.</summary>
    public void EndFrame() => Raylib.EndDrawing();

    /// <inheritdoc />
    public void Dispose()
    {
        if (open)
        {
            Raylib.CloseWindow();
            open = false;
        }
    }
}
