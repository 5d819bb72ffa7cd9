using Flipside.Engine;

namespace Flipside;

/// <summary>Starts a palette blend when the view passes its colour-mix block.</summary>
public sealed class ColorMixTrigger : Component
{
    /// <summary>The trigger will still fire; armed each time the pool lends its block out.</summary>
    public bool active { get; set; } = true;
}
