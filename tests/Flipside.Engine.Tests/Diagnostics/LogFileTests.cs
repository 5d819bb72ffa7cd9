/*
 * Checks that a log file whose writes fail neither throws nor floods the console. The test links
 * the log to a full device, captures standard error and counts the notices.
 */
using Flipside.Engine.Tests.Persistence;

namespace Flipside.Engine.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        // The log is static, so it is closed here even when the test failed midway, and before its
        // folder goes.
        Log.CloseFile();
        folder.Dispose();
    }

    [Fact]
    public void ALogFileThatCannotGrowGoesQuietWithOneLineOnStandardErrorAndNeverThrows()
    {
        // /dev/full refuses every write with "no space left on device", as a full disk does.
        File.CreateSymbolicLink(folder.File("flipside.log"), "/dev/full");
        var console = new StringWriter();
        var original = Console.Error;
        Console.SetError(console);
        try
        {
            Log.OpenFile(folder.Path);
            // Five lines fail to be written, yet only one notice is allowed.
            for (var i = 0; i < 5; i++)
            {
                Log.Error($"line {i} of {folder.Path}");
            }

            Log.CloseFile();
        }
        finally
        {
            // Console.Error is shared by the whole process and must be restored even on failure.
            Console.SetError(original);
        }

        var quiet = console.ToString().Split('\n').Where(l => l.Contains("cannot be written", StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(quiet);
        Assert.Contains(folder.File("flipside.log"), line);
    }
}
