using Flipside.Engine;

namespace Flipside;

/// <summary>Owns a run from the title screen to the game-over screen.</summary>
public sealed class GameController : Component
{
    /// <summary>Start speed of the progression, world units per second.</summary>
    public float initialSpeed = 8f;

    /// <summary>End speed of the progression, world units per second.</summary>
    public float maxSpeed = 18f;

    /// <summary>The running speed; 0 while stopped or paused.</summary>
    public float currentSpeed { get; internal set; }
}
