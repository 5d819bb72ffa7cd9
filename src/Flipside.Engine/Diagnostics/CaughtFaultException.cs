namespace Flipside.Engine;

/// <summary>Faults in game code that a runner caught, logged and kept going past, handed to its caller under test.</summary>
public sealed class CaughtFaultException : AggregateException
{
    /// <summary>The faults, in the order they were caught.</summary>
    public CaughtFaultException(IEnumerable<Exception> faults)
        : base("Game code failed while the game went on (the log has each fault).", faults)
    {
    }
}
