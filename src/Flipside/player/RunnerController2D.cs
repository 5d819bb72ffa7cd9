using System.Numerics;
using Flipside.Engine;

namespace Flipside;

/// <summary>The runner: moves up and down while the world scrolls past.</summary>
public sealed class RunnerController2D : Component
{
    private float timeToJumpApex = 0.4f;

    /// <summary>The runner touched an obstacle.</summary>
    public event Action<Collider2D>? HitObstacle;

    /// <summary>The runner touched a soul.</summary>
    public event Action<Collider2D>? HitCollectible;

    /// <summary>A jump began.</summary>
    public event Action? Jumped;

    /// <summary>The one runner of the scene.</summary>
    public static RunnerController2D? Instance { get; private set; }

    /// <summary>The character applied to the runner.</summary>
    public CharacterModifier? modifier { get; private set; }

    /// <summary>True while no run is under way or the run is paused.</summary>
    public bool isDead { get; set; }

    /// <summary>True below the track's zero line.</summary>
    public bool isInverted => Transform.Position.Y < 0f;

    /// <summary>Seconds from take-off to the apex.</summary>
    public float TimeToJumpApex
    {
        get => timeToJumpApex;
        set => timeToJumpApex = value;
    }

    /// <inheritdoc />
    protected override void Awake() => Instance = this;

    /// <summary>One running frame.</summary>
    public void Tick(float dt)
    {
        _ = dt;
        if (HitObstacle is null && HitCollectible is null && Jumped is null)
        {
            return;
        }
    }

    /// <summary>Applies a character.</summary>
    public void ApplyModifier(CharacterModifier mod) => modifier = mod;

    /// <summary>Back to the start height, still, alive.</summary>
    public void Revive()
    {
        Reset();
        isDead = false;
    }

    /// <summary>Back to the start height, still.</summary>
    public void Reset()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, 0.75f, p.Z);
    }
}
