using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Flipside.Engine;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>Sends raylib's own messages to the game's log (so standard output stays free for the report).</summary>
internal static unsafe class RaylibLog
{
    private const string NoAudioDevice = "Failed to initialize playback device";

    /// <summary>Routes raylib's warnings and errors to the log; quieter levels are dropped.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));

        // The missing sound device is reported once by the game itself.
        if (message.Contains(NoAudioDevice, StringComparison.Ordinal))
        {
            level = (int)TraceLogLevel.Debug;
        }

        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error:
            case TraceLogLevel.Fatal:
                Log.Error(message);
                break;
            case TraceLogLevel.Warning:
                Log.Warning(message);
                break;
            default:
                Log.Debug(message);
                break;
        }
    }
}
