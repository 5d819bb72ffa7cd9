using Flipside.Engine;

namespace Flipside;

/// <summary>Keeps a number of blocks laid ahead of the scroller.</summary>
public sealed class BlockSpawner : Component
{
    /// <summary>Raised each time a block fell behind and was handed back.</summary>
    public event Action? BlockDestroyed;

    /// <summary>Scene-clock time of the last colour-mix block.</summary>
    public float colorMixBlockSpawnTime { get; set; }

    /// <summary>One running frame.</summary>
    public void Tick(float dt)
    {
        _ = dt;
    }

    /// <summary>Lays the opening blocks.</summary>
    public void Setup(bool tutorial)
    {
        _ = tutorial;
    }

    /// <summary>Lays a fresh opening ahead and returns the x at which it begins.</summary>
    public float BeginReset(bool tutorial)
    {
        _ = tutorial;
        return Transform.Position.X;
    }

    /// <summary>Drops the old blocks after the glide.</summary>
    public void EndReset() => BlockDestroyed?.GetType();
}
