using Flipside.Engine;

namespace Flipside;

/// <summary>The moving rig that carries the runner, the camera and the spawner along +x.</summary>
public sealed class GameScroller : Component
{
    /// <summary>The one scroller of the scene.</summary>
    public static GameScroller? Instance { get; set; }

    /// <summary>Speed along +x in world units per second.</summary>
    public float rollSpeed;

    /// <inheritdoc />
    protected override void Awake() => Instance = this;
}
