using System.Numerics;
using Flipside.Engine;

namespace Flipside;

/// <summary>The moving rig that carries the runner, the camera and the spawner along +x over the standing blocks.</summary>
public sealed class GameScroller : Component
{
    private static GameScroller? instance;

    /// <summary>The scroller of the scene.</summary>
    public static GameScroller? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>Speed along +x in world units per second.</summary>
    public float rollSpeed { get; set; }

    /// <summary>The step of the current tick; x is overwritten each tick.</summary>
    public Vector3 rollAmount { get; set; }

    /// <inheritdoc />
    protected override void Awake() => instance = this;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>One running frame.</summary>
    public void Tick(float dt)
    {
        rollAmount = rollAmount with { X = rollSpeed * dt };
        Transform.Position += rollAmount;
    }

    /// <summary>Puts the scroller back at the origin.</summary>
    public void Reset() => Transform.Position = Vector3.Zero;

    /// <summary>Forgets the scene's scroller (tests share the process).</summary>
    internal static void ResetInstance() => instance = null;
}
