/*
 * Passes the command line and console writers to GameHost.Run, whose result becomes the exit code.
 */
namespace Flipside.Desktop;

internal static class Program
{
    private static int Main(string[] args) => GameHost.Run(args, Console.Out, Console.Error);
}
