/*
 * Subscribes to the static Log.Written event on construction and unsubscribes in Dispose, so an
 * instance left undisposed keeps collecting.
 */
using Flipside.Engine;

namespace Flipside.Tests;

/// <summary>Collects every log line while alive.</summary>
internal sealed class ErrorLog : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public ErrorLog() => Log.Written += OnWritten;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                // Returns a copy, so a test can enumerate it while other threads go on logging.
                return lines.ToArray();
            }
        }
    }

    public void Dispose() => Log.Written -= OnWritten;

    private void OnWritten(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }
}
