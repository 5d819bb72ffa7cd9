using System.Runtime.CompilerServices;
using Flipside.Engine;

namespace Flipside.Tests;

internal static class StrictFaults
{
    // A fault the game catches and logs to keep going fails the test that caused it.
#pragma warning disable CA2255 // The module initializer is the one place that runs before any test of the assembly.
    [ModuleInitializer]
    internal static void FailTestsOnCaughtFaults() => Faults.Strict = true;
#pragma warning restore CA2255
}
