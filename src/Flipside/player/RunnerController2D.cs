using System.Numerics;
using Flipside.Engine;

namespace Flipside;

/// <summary>The runner: moves up and down while the world scrolls past.</summary>
public sealed class RunnerController2D : Component
{
    private readonly Collider2D[] touching = new Collider2D[10];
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

    /// <summary>One running frame: reports what the runner's body touches.</summary>
    public void Tick(float dt)
    {
        _ = dt;
        var p = Transform.Position;
        var count = Scene.Physics.OverlapCircle(new System.Numerics.Vector2(p.X, p.Y), 0.5f, touching);
        var obstacle = Scene.Physics.NameToLayer("Obstacle");
        var collectible = Scene.Physics.NameToLayer("Collectible");
        for (var i = 0; i < count; i++)
        {
            var c = touching[i];
            if (!c.IsTrigger)
            {
                continue;
            }

            if (c.Layer == obstacle)
            {
                HitObstacle?.Invoke(c);
            }
            else if (c.Layer == collectible)
            {
                HitCollectible?.Invoke(c);
            }
        }

        if (Jumped is not null && Scene.Input.GetKeyDown(Key.Space))
        {
            Jumped();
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
