using System.Runtime.InteropServices;

namespace Flipside.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before raylib is touched: with no display its window library fails to
/// start and raylib goes on into a crash rather than reporting it.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>What stands in the way of a window, or null when nothing does (or it cannot be told here).</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), CanOpenX11);

    /// <summary>The same, with the environment, the platform and the X11 probe passed in.</summary>
    public static string? Problem(Func<string, string?> environment, bool usesX11, Func<string, bool?> canOpen)
    {
        if (!usesX11)
        {
            return null;
        }

        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "the game's window needs a display, and none is set (DISPLAY is empty); --headless --frames N runs without one";
        }

        return canOpen(display) == false
            ? $"the game's window needs a display, and '{display}' cannot be opened; --headless --frames N runs without one"
            : null;
    }

    // True or false when libX11 answers; null when it is not there to ask (the window library then has its say).
    private static bool? CanOpenX11(string display)
    {
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
