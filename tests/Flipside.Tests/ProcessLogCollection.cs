namespace Flipside.Tests;

/// <summary>
/// Tests that listen to the engine's log, which belongs to the process: they run alone, so that the lines they look
/// for (or look for the absence of) are their own game's and not those of a test beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "ProcessLog";
}
