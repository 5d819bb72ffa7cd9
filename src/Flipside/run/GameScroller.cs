using System.Numerics;
using Flipside.Composition;
using Flipside.Engine;

namespace Flipside.Run;

/// <summary>
/// The moving rig that carries the runner, the camera and the spawner along +x over track blocks that stand still.
/// It moves only when the run controller ticks it, or while it glides back at the end of a life.
/// </summary>
public sealed class GameScroller : Component
{
    /// <summary>Seconds of the glide at the end of a life.</summary>
    public const float ResetDuration = 2f;

    /// <summary>The one scroller of the scene.</summary>
    public static GameScroller? Instance
    {
        get => GameContext.Current.Scroller;
        private set => GameContext.Current.Scroller = value;
    }

    /// <summary>Speed along +x in world units per second; the run controller writes its running speed here.</summary>
    public float rollSpeed;

    /// <summary>The step of the current tick: x is rewritten on every tick, y and z are left as the scene sets them.</summary>
    public Vector3 rollAmount;

    /// <inheritdoc />
    protected override void Awake() => Instance = this;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>One running frame: moves the rig by the roll speed over dt.</summary>
    public void Tick(float dt)
    {
        rollAmount.X = rollSpeed * dt;
        Transform.Position += rollAmount;
    }

    /// <summary>Glides the rig in x to resetPosition over two seconds, keeping y and z; the caller waits for the returned routine.</summary>
    public IEnumerator<Wait> AnimatedReset(float resetPosition)
    {
        var from = Transform.Position;
        return TweenCoroutine.Tween(from, new Vector3(resetPosition, from.Y, from.Z), ResetDuration, Ease.SineInOut, OnResetProgress);
    }

    /// <summary>Puts the rig back at the origin.</summary>
    public void Reset() => Transform.Position = Vector3.Zero;

    private void OnResetProgress(Tween<Vector3> tween) => Transform.Position = tween.Value;
}
