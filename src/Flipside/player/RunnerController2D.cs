using System.Numerics;
using Flipside.Engine;

namespace Flipside;

/// <summary>
/// The runner: a body that the world scrolls past and that moves only up and down. Gravity pulls it towards the track
/// from whichever side it is on; Space jumps away from the surface it stands on; falling through a gap changes side.
/// </summary>
public sealed class RunnerController2D : Component
{
    /// <summary>Seconds during which a jump request is still honoured.</summary>
    public const float JumpBuffer = 0.15f;

    /// <summary>Height of the runner's centre above the track when it stands on the regular side.</summary>
    public const float StartHeight = 0.75f;

    private static RunnerController2D? instance;

    private MovementController2D? movementController;
    private float timeToJumpApex = 0.4f;
    private float jumpCommandTimeout;
    private float minimumReverseVelocity;
    private int lastDirection = 1;
    private bool wasGrounded;
    private bool isGrounded;

    /// <summary>The runner touched an obstacle.</summary>
    public event Action<Collider2D>? HitObstacle;

    /// <summary>The runner touched a soul.</summary>
    public event Action<Collider2D>? HitCollectible;

    /// <summary>A jump began.</summary>
    public event Action? Jumped;

    /// <summary>The runner of the scene.</summary>
    public static RunnerController2D? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>World units that the runner at least travels past the line when it changes side.</summary>
    public float minimumReverseHeight { get; set; } = 0.5f;

    /// <summary>Height of a jump's apex above the surface.</summary>
    public float jumpHeight { get; set; } = 4f;

    /// <summary>The character applied to the runner.</summary>
    public CharacterModifier? modifier { get; private set; }

    /// <summary>Vertical acceleration towards the track on the regular side; negative.</summary>
    public float gravity { get; private set; }

    /// <summary>Take-off speed of a jump.</summary>
    public float jumpVelocity { get; private set; }

    /// <summary>The runner's velocity; only y is used.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>True while no run is under way or the run is paused.</summary>
    public bool isDead { get; set; }

    /// <summary>The runner is below the track's zero line.</summary>
    public bool isInverted => Transform.Position.Y < 0f;

    /// <summary>Whether the runner stood on a surface at its last tick.</summary>
    public bool IsGrounded => isGrounded;

    /// <summary>The movement controller on the same object.</summary>
    public MovementController2D? MovementController => movementController;

    /// <summary>Seconds from take-off to the apex; setting it recomputes gravity and jump speed.</summary>
    public float TimeToJumpApex
    {
        get => timeToJumpApex;
        set
        {
            timeToJumpApex = value;
            ComputeJumpPhysics();
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        movementController = GetComponent<MovementController2D>();
        instance = this;
        ComputeJumpPhysics();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (movementController is not null)
        {
            movementController.TriggerEnter += OnTriggerEnter;
            movementController.TriggerExit += OnTriggerExit;
        }

        isDead = true;
        ComputeJumpPhysics();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Asks for a jump; honoured at the first tick within the buffer at which the runner stands.</summary>
    public void RequestJump() => jumpCommandTimeout = JumpBuffer;

    /// <summary>One running frame.</summary>
    public void Tick(float dt)
    {
        var mc = movementController ?? throw new InvalidOperationException("The runner needs a movement controller.");
        if (Scene.Input.GetKeyDown(Key.Space))
        {
            jumpCommandTimeout = JumpBuffer;
        }

        var v = velocity;
        if (mc.collisions.above || mc.collisions.below)
        {
            v.Y = 0f;
        }

        wasGrounded = isGrounded;
        var inverted = isInverted;
        var direction = inverted ? -1 : 1;
        isGrounded = (!inverted && mc.collisions.below) || (inverted && mc.collisions.above);
        if (jumpCommandTimeout > 0f && isGrounded)
        {
            v.Y = direction * jumpVelocity;
            jumpCommandTimeout = 0f;
            Jumped?.Invoke();
        }

        v.Y += direction * gravity * dt;
        if (lastDirection != direction)
        {
            var s = v.Y >= 0f ? 1f : -1f;
            v.Y = s * MathF.Max(minimumReverseVelocity, MathF.Abs(v.Y));
        }

        velocity = v;
        mc.MoveVertical(v.Y * dt);
        jumpCommandTimeout = MathF.Max(0f, jumpCommandTimeout - dt);
        lastDirection = direction;
    }

    /// <summary>Applies a character: its pick-up radius.</summary>
    public void ApplyModifier(CharacterModifier mod)
    {
        modifier = mod;
        if (GetComponent<CircleCollider2D>() is { } circle)
        {
            circle.Radius = mod.shouldAttractCoins ? 2.5f : 0.75f;
        }
    }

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
        Transform.LocalPosition = new Vector3(p.X, StartHeight, p.Z);
        velocity = Vector3.Zero;
    }

    /// <summary>Forgets the scene's runner (tests share the process).</summary>
    internal static void ResetInstance() => instance = null;

    private void ComputeJumpPhysics()
    {
        var t = timeToJumpApex;
        gravity = -2f * jumpHeight / (t * t);
        jumpVelocity = -gravity * t;
        minimumReverseVelocity = -MathF.Sqrt(-2f * minimumReverseHeight / gravity) * gravity;
    }

    private void OnTriggerEnter(Collider2D trigger)
    {
        var layer = trigger.GameObject.Layer;
        if (HitObstacle is not null && layer == Scene.Physics.NameToLayer(TrackLayers.Obstacle))
        {
            HitObstacle(trigger);
        }

        if (HitCollectible is not null && layer == Scene.Physics.NameToLayer(TrackLayers.Collectible))
        {
            HitCollectible(trigger);
        }
    }

    private void OnTriggerExit(Collider2D trigger) => _ = trigger;
}
