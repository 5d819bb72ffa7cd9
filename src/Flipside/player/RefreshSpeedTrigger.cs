using Flipside.Engine;

namespace Flipside;

/// <summary>Makes the run controller take a speed step where the runner passes it.</summary>
public sealed class RefreshSpeedTrigger : Component
{
    /// <summary>The runner has passed this trigger and it has not been re-armed.</summary>
    public bool hasTriggered { get; set; }
}
