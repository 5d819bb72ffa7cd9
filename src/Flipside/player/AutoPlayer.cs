using Flipside.Engine;

namespace Flipside;

/// <summary>A built-in player for the runner.</summary>
public sealed class AutoPlayer : Component
{
    /// <summary>How many jumps it has asked for.</summary>
    public int Jumps { get; private set; }
}
