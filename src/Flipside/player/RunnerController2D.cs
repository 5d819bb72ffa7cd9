using System.Numerics;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Track;

namespace Flipside.Player;

/// <summary>
/// The runner: a body that the world scrolls past and that moves only up and down. Gravity pulls it towards the track
/// from whichever side it is on; a tap or Space jumps away from the surface it stands on; falling through a gap changes
/// side. It turns the triggers its movement controller meets into obstacle and soul events.
/// </summary>
public sealed class RunnerController2D : Component
{
    /// <summary>Seconds during which a jump request is still honoured.</summary>
    public const float JumpBuffer = 0.15f;

    /// <summary>Height of the runner's centre above the track when it stands on the regular side.</summary>
    public const float StartHeight = 0.75f;

    /// <summary>Pick-up radius of a character that draws souls to the runner.</summary>
    public const float AttractRadius = 2.5f;

    /// <summary>Pick-up radius of every other character.</summary>
    public const float PickUpRadius = 0.75f;

    // The current game's; see GameContext.
    private static RunnerController2D? instance
    {
        get => GameContext.Current.Runner;
        set => GameContext.Current.Runner = value;
    }

    private readonly Action pointerDownHandler;
    private readonly Action<Collider2D> triggerEnterHandler;
    private readonly Action<Collider2D> triggerExitHandler;
    private MovementController2D? movementController;
    private PlayerVisualController? playerVisuals;
    private PlayerInputTrigger? inputTrigger;
    private float timeToJumpApex = 0.4f;
    private float jumpCommandTime;
    private int lastDirection = 1;
    private bool wasGrounded;
    private bool isGrounded;
    private bool scriptedJump;

    /// <summary>Joins nothing until the scene is built.</summary>
    public RunnerController2D()
    {
        pointerDownHandler = RequestJump;
        triggerEnterHandler = OnTriggerEnter;
        triggerExitHandler = OnTriggerExit;
    }

    /// <summary>The runner touched an obstacle.</summary>
    public event Action<Collider2D>? HitObstacle;

    /// <summary>The runner touched a soul.</summary>
    public event Action<Collider2D>? HitCollectible;

    /// <summary>A jump began; raised before the runner moves, so the runner's side is the take-off side.</summary>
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

    /// <summary>Least vertical speed when the runner changes side.</summary>
    public float minimumReverseVelocity { get; private set; }

    /// <summary>Seconds for which a jump request is still honoured.</summary>
    public float jumpCommandTimeout => jumpCommandTime;

    /// <summary>The message trigger that the runner is inside, if any.</summary>
    public MessageTrigger? messageTrigger { get; private set; }

    /// <summary>The runner's velocity; only y is used.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>True while no run is under way or the run is paused.</summary>
    public bool isDead { get; set; }

    /// <summary>The runner is below the track's zero line (exactly on it counts as the regular side).</summary>
    public bool isInverted => Transform.Position.Y < 0f;

    /// <summary>While true, Space and taps do not jump: a replay steers the runner through <see cref="ScriptJump"/>.</summary>
    public bool InputLocked { get; set; }

    /// <summary>Scripted jumps that could not act because the runner was in the air at their tick.</summary>
    public int MissedScriptedJumps { get; private set; }

    /// <summary>Whether the runner stood on a surface at its last tick.</summary>
    public bool IsGrounded => isGrounded;

    /// <summary>The movement controller on the same object.</summary>
    public MovementController2D? MovementController => movementController;

    /// <summary>Seconds from take-off to the apex; setting it recomputes gravity and jump speeds.</summary>
    public float TimeToJumpApex
    {
        get => timeToJumpApex;
        set
        {
            // No time to the apex means no finite gravity: keep the last good jump rather than fling the runner away.
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning($"Ignored a time to the jump's apex of {value} s; it must be a positive number of seconds.");
                return;
            }

            timeToJumpApex = value;
            ComputeJumpPhysics();
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        movementController = GetComponent<MovementController2D>();
        playerVisuals = GetComponent<PlayerVisualController>();
        instance = this;
        ComputeJumpPhysics();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        inputTrigger = Scene.FindObjectOfType<PlayerInputTrigger>();
        if (inputTrigger is not null)
        {
            inputTrigger.PointerDown += pointerDownHandler;
        }

        if (movementController is not null)
        {
            movementController.TriggerEnter += triggerEnterHandler;
            movementController.TriggerExit += triggerExitHandler;
        }

        isDead = true;
        ComputeJumpPhysics();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (inputTrigger is not null)
        {
            inputTrigger.PointerDown -= pointerDownHandler;
        }

        if (movementController is not null)
        {
            movementController.TriggerEnter -= triggerEnterHandler;
            movementController.TriggerExit -= triggerExitHandler;
        }

        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Asks for a jump; honoured at the first tick within the buffer at which the runner stands.</summary>
    public void RequestJump()
    {
        if (!InputLocked)
        {
            jumpCommandTime = JumpBuffer;
        }
    }

    /// <summary>A recorded jump: taken at the next tick, and only then, when the runner stands.</summary>
    public void ScriptJump() => scriptedJump = true;

    /// <summary>Forgets a jump asked for and not yet taken (one pressed while the run was frozen).</summary>
    public void CancelJump() => jumpCommandTime = 0f;

    /// <summary>One running frame; called by the run controller only while a run is under way and not paused.</summary>
    public void Tick(float dt)
    {
        var mc = movementController ?? throw new InvalidOperationException($"The runner '{Name}' needs a movement controller.");
        if (!InputLocked && Scene.Input.GetKeyDown(Key.Space))
        {
            jumpCommandTime = JumpBuffer;
        }

        var collisions = mc.collisions;
        var v = velocity;
        if (collisions.above || collisions.below)
        {
            v.Y = 0f;
        }

        wasGrounded = isGrounded;
        var inverted = isInverted;
        var direction = inverted ? -1 : 1;
        isGrounded = (!inverted && collisions.below) || (inverted && collisions.above);
        if (isGrounded && !wasGrounded)
        {
            playerVisuals?.Grounded(direction);
        }
        else if (!isGrounded && wasGrounded)
        {
            playerVisuals?.NotGrounded();
        }

        var wantsJump = InputLocked ? scriptedJump : jumpCommandTime > 0f;
        if (scriptedJump && !isGrounded)
        {
            MissedScriptedJumps++;
        }

        scriptedJump = false;
        if (wantsJump && isGrounded)
        {
            if (playerVisuals is not null)
            {
                StartTask(playerVisuals.Jump(direction, Transform.Position.Y, collisions.verticalCollider));
            }

            messageTrigger?.DisplayMessage();
            v.Y = direction * jumpVelocity;
            jumpCommandTime = 0f;
            velocity = v;
            Jumped?.Invoke();
            v = velocity;
        }

        v.Y += direction * gravity * dt;
        if (lastDirection != direction)
        {
            // Keep the sense of motion across the line, but dive at least the minimum reverse height past it.
            var s = v.Y >= 0f ? 1f : -1f;
            v.Y = s * MathF.Max(minimumReverseVelocity, MathF.Abs(v.Y));
        }

        velocity = v;
        mc.MoveVertical(v.Y * dt);
        jumpCommandTime = MathF.Max(0f, jumpCommandTime - dt);
        lastDirection = direction;
    }

    /// <summary>Applies a character: its pick-up radius and its trail.</summary>
    public void ApplyModifier(CharacterModifier mod)
    {
        ArgumentNullException.ThrowIfNull(mod);
        modifier = mod;
        if (GetComponent<CircleCollider2D>() is { } circle)
        {
            circle.Radius = mod.shouldAttractCoins ? AttractRadius : PickUpRadius;
        }

        playerVisuals?.SwapTrail(mod.trailPrefab);
    }

    /// <summary>Back to the start height, still, alive, with no jump asked for.</summary>
    public void Revive()
    {
        Reset();

        // A tap while dead (in the end-of-life sequence) stays in the buffer, which runs down only while ticked; the new
        // life must not start with that jump.
        jumpCommandTime = 0f;
        scriptedJump = false;
        isDead = false;

        // A life starts as the first one of a fresh scene does: standing nowhere yet, on the regular side, with no
        // contacts left over from the previous life. Left over, they would make a run depend on the one before it.
        wasGrounded = false;
        isGrounded = false;
        lastDirection = 1;
        messageTrigger = null;
        movementController?.ForgetContacts();
    }

    /// <summary>Back to the start height, still.</summary>
    public void Reset()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, StartHeight, p.Z);
        velocity = Vector3.Zero;
    }


    private void ComputeJumpPhysics()
    {
        var t = timeToJumpApex;
        gravity = -2f * jumpHeight / (t * t);
        jumpVelocity = -gravity * t;
        minimumReverseVelocity = -MathF.Sqrt(-2f * minimumReverseHeight / gravity) * gravity;
    }

    private void OnTriggerEnter(Collider2D trigger)
    {
        var obj = trigger.GameObject;
        var physics = Scene.Physics;
        if (HitObstacle is not null && obj.Layer == physics.NameToLayer(TrackLayers.Obstacle))
        {
            HitObstacle(trigger);
        }

        if (HitCollectible is not null && obj.Layer == physics.NameToLayer(TrackLayers.Collectible))
        {
            HitCollectible(trigger);
        }

        if (obj.GetComponent<MessageTrigger>() is { } message)
        {
            messageTrigger = message;
            if (message.showOnEnter)
            {
                message.DisplayMessage();
            }
        }
    }

    // Leaving any trigger forgets the message, even one that the runner is still inside.
    private void OnTriggerExit(Collider2D trigger) => messageTrigger = null;
}
