using System.Numerics;

namespace Flipside.Desktop;

/// <summary>
/// Where the design resolution sits in a window: scaled to fit and centred, with bars on the two sides it does not fill.
/// Rectangles are in window pixels, origin top-left.
/// </summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height, int DesignWidth, int DesignHeight)
{
    /// <summary>Fits a design resolution into a window of the given size.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int designWidth = HostOptions.DesignWidth, int designHeight = HostOptions.DesignHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var scale = Math.Min((double)windowWidth / designWidth, (double)windowHeight / designHeight);
        var w = Math.Clamp((int)Math.Round(designWidth * scale), 1, windowWidth);
        var h = Math.Clamp((int)Math.Round(designHeight * scale), 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, designWidth, designHeight);
    }

    /// <summary>Window pixels per design pixel.</summary>
    public float Scale => (float)Width / DesignWidth;

    /// <summary>Maps a window point to design pixels (points on the bars map outside 0..design size).</summary>
    public Vector2 ToDesign(Vector2 windowPoint) =>
        new((windowPoint.X - X) * DesignWidth / Width, (windowPoint.Y - Y) * DesignHeight / Height);

    /// <summary>
    /// The interface screen in interface pixels: the whole window at the picture's scale, so the interface reaches the
    /// window's edges while the world stays letterboxed behind it.
    /// </summary>
    public Vector2 InterfaceSize => Engine.UiSystem.ScreenSizeFor(WindowWidth, WindowHeight);

    /// <summary>Window pixels per interface pixel.</summary>
    public float InterfaceScale => WindowWidth / InterfaceSize.X;

    /// <summary>Maps a window point to interface pixels (the interface screen starts at the window's corner).</summary>
    public Vector2 ToInterface(Vector2 windowPoint) => windowPoint / InterfaceScale;

    private int WindowWidth => (2 * X) + Width;

    private int WindowHeight => (2 * Y) + Height;

    /// <summary>Whether a window point lies on the picture rather than on a bar.</summary>
    public bool Contains(Vector2 windowPoint) =>
        windowPoint.X >= X && windowPoint.X < X + Width && windowPoint.Y >= Y && windowPoint.Y < Y + Height;
}
