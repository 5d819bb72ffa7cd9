namespace Flipside.Tests.Window;

/// <summary>Window tests start the game one at a time, so that they never fight over the display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
