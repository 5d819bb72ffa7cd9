using Flipside.Engine;

namespace Flipside;

/// <summary>Shows a text message when the runner jumps inside it.</summary>
public sealed class MessageTrigger : Component
{
    /// <summary>The text to show, without translation.</summary>
    public string messageText { get; set; } = "";

    /// <summary>Seconds the message stays on screen.</summary>
    public float displayTime { get; set; } = 3f;
}
