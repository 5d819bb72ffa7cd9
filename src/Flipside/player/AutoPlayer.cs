using System.Numerics;
using Flipside.Engine;

namespace Flipside;

/// <summary>
/// A built-in player for the runner. After every step in which the runner stands on a surface it plays the coming steps
/// forward with the runner's own rules (the jump arc from its jump height and time to apex, gravity towards the track,
/// the side change) at the current speed, probing the scene with ray casts along the way: the ground with the runner's
/// edge rays, the obstacles along the body's path. When running on would hit an obstacle, it picks the middle of the
/// run of take-off frames that clear it and presses Space then, through the same input the player uses.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Frames between two take-off candidates when the window of safe take-offs is measured.</summary>
    public const int WindowStride = 2;

    /// <summary>Frames for which a clear forecast of running on is trusted before it is made again.</summary>
    public const int RecheckInterval = 8;

    /// <summary>Longest window of take-off frames that is measured, in frames.</summary>
    public const int MaxWindow = 96;

    /// <summary>Extra room kept around the body when obstacles are probed, world units.</summary>
    public const float Margin = 0.06f;

    /// <summary>Seconds that a path must stay clear after the runner is back on a surface.</summary>
    public const float SettleTime = 0.12f;

    private const float Skin = MovementController2D.SkinWidth;
    private const int RayCount = 4;

    private RunnerController2D? runner;
    private int lastDirection = 1;
    private long plannedJumpFrame = -1;
    private long clearUntilFrame = -1;
    private float clearSpeed;
    private float clearApex;

    /// <summary>The runner it plays; found on the first frame when not set.</summary>
    public RunnerController2D? Runner
    {
        get => runner;
        set => runner = value;
    }

    /// <summary>The running speed used for the forecast; when unset, the scroller's roll speed.</summary>
    public float? SpeedOverride { get; set; }

    /// <summary>How many jumps it has asked for.</summary>
    public int Jumps { get; private set; }

    /// <inheritdoc />
    protected override void Start() => runner ??= GetComponent<RunnerController2D>() ?? RunnerController2D.Instance;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var r = runner;
        if (r is null || r.isDead)
        {
            plannedJumpFrame = -1;
            clearUntilFrame = -1;
            return;
        }

        if (ShouldJump(r))
        {
            Scene.Input.PushKeyDown(Key.Space);
            Scene.Input.PushKeyUp(Key.Space);
            Jumps++;
        }

        lastDirection = r.isInverted ? -1 : 1;
    }

    /// <summary>Whether the runner should take off at its next tick, judged from the state after this step's move.</summary>
    public bool ShouldJump(RunnerController2D r)
    {
        var state = Observe(r);
        if (!state.Grounded)
        {
            clearUntilFrame = -1;
            return false;
        }

        var frame = Time.FrameCount;
        var speed = SpeedOverride ?? GameScroller.Instance?.rollSpeed ?? 0f;
        if (speed <= 0f)
        {
            return false;
        }

        var p = new Physics(Scene.Physics, r, speed, Time.DeltaTime > 0f ? Time.DeltaTime : SceneTime.DefaultStep);
        var horizon = p.JumpFrames + p.Frames(SettleTime) + 2;

        // The forecast is exact, so a path found clear further ahead stays clear while the runner keeps its speed.
        if (frame + horizon <= clearUntilFrame && speed == clearSpeed && r.TimeToJumpApex == clearApex)
        {
            return false;
        }

        var runOn = p.Survives(state, jumpAt: -1, horizon + RecheckInterval);
        if (runOn >= horizon)
        {
            plannedJumpFrame = -1;
            if (runOn >= horizon + RecheckInterval)
            {
                clearUntilFrame = frame + horizon + RecheckInterval;
                clearSpeed = speed;
                clearApex = r.TimeToJumpApex;
            }

            return false;
        }

        clearUntilFrame = -1;

        if (plannedJumpFrame > frame && runOn > plannedJumpFrame - frame)
        {
            // Inside a window measured earlier: keep to the plan.
            return false;
        }

        var planned = plannedJumpFrame >= 0 && plannedJumpFrame <= frame;
        plannedJumpFrame = -1;
        if (p.Clears(state, 0))
        {
            if (planned)
            {
                return true;
            }

            var window = 1;
            for (var m = WindowStride; m <= MaxWindow && p.Clears(state, m); m += WindowStride)
            {
                window = m + 1;
            }

            var delay = window / 2;
            if (delay >= WindowStride && delay < runOn)
            {
                plannedJumpFrame = frame + delay;
                return false;
            }

            plannedJumpFrame = -1;
            return true;
        }

        // No clear take-off now. Wait while running on lasts longer than jumping would; else jump as the lesser harm.
        var jumping = p.Survives(state, jumpAt: 0, horizon);
        return runOn <= 1 && jumping > runOn;
    }

    private State Observe(RunnerController2D r)
    {
        var mc = r.MovementController;
        var collisions = mc?.collisions ?? default;
        var inverted = r.isInverted;
        var box = r.GetComponent<BoxCollider2D>()?.Bounds ?? default;
        var pos = r.Transform.Position;
        return new State
        {
            Center = new Vector2(pos.X, pos.Y),
            BoxOffset = box.Center - new Vector2(pos.X, pos.Y),
            HalfSize = box.Extents,
            VelocityY = r.velocity.Y,
            Above = collisions.above,
            Below = collisions.below,
            LastDirection = lastDirection,
            Grounded = (!inverted && collisions.below) || (inverted && collisions.above),
        };
    }

    private struct State
    {
        public Vector2 Center;
        public Vector2 BoxOffset;
        public Vector2 HalfSize;
        public float VelocityY;
        public bool Above;
        public bool Below;
        public int LastDirection;
        public bool Grounded;
    }

    // The runner's rules played forward without touching the scene.
    private readonly struct Physics
    {
        private readonly Physics2D physics;
        private readonly float speed;
        private readonly float dt;
        private readonly float gravity;
        private readonly float jumpVelocity;
        private readonly float minimumReverseVelocity;
        private readonly int obstacleMask;

        public Physics(Physics2D physics, RunnerController2D r, float speed, float dt)
        {
            this.physics = physics;
            this.speed = speed;
            this.dt = dt;
            var t = r.TimeToJumpApex;
            gravity = -2f * r.jumpHeight / (t * t);
            jumpVelocity = -gravity * t;
            minimumReverseVelocity = MathF.Sqrt(2f * r.minimumReverseHeight * -gravity);
            obstacleMask = TrackLayers.ObstacleMask(physics);
            JumpFrames = (int)MathF.Ceiling(2f * t / dt);
        }

        public int JumpFrames { get; }

        public int Frames(float seconds) => (int)MathF.Ceiling(seconds / dt);

        // Whether a take-off at tick m (0: the next one) clears everything until the runner has settled again.
        public bool Clears(State s, int m)
        {
            var horizon = m + JumpFrames + Frames(SettleTime) + 2;
            return Survives(s, m, horizon) >= horizon;
        }

        // Ticks survived (up to the horizon) when jumping at the first grounded tick from jumpAt on (-1: never).
        public int Survives(State s, int jumpAt, int horizon)
        {
            var jumped = jumpAt < 0;
            for (var k = 0; k < horizon; k++)
            {
                var before = s.Center;
                s.Center.X += speed * dt;
                var vy = s.VelocityY;
                if (s.Above || s.Below)
                {
                    vy = 0f;
                }

                var direction = s.Center.Y < 0f ? -1 : 1;
                var grounded = (direction > 0 && s.Below) || (direction < 0 && s.Above);
                if (!jumped && k >= jumpAt && grounded)
                {
                    vy = direction * jumpVelocity;
                    jumped = true;
                }

                vy += direction * gravity * dt;
                if (s.LastDirection != direction)
                {
                    vy = (vy >= 0f ? 1f : -1f) * MathF.Max(minimumReverseVelocity, MathF.Abs(vy));
                }

                s.VelocityY = vy;
                s.LastDirection = direction;
                MoveVertical(ref s, vy * dt);
                if (HitsObstacle(before, s) || Jammed(s))
                {
                    return k;
                }
            }

            return horizon;
        }

        // The movement controller's vertical pass against the solid track.
        private void MoveVertical(ref State s, float step)
        {
            var box = s.Center + s.BoxOffset;
            var min = box - s.HalfSize + new Vector2(Skin);
            var max = box + s.HalfSize - new Vector2(Skin);
            var spacing = (max.X - min.X) / (RayCount - 1);
            var dirY = step >= 0f ? 1f : -1f;
            var length = MathF.Abs(step) + Skin;
            s.Above = false;
            s.Below = false;
            for (var i = 0; i < RayCount; i++)
            {
                var origin = new Vector2(min.X + i * spacing, dirY < 0f ? min.Y : max.Y);
                var hit = physics.Raycast(origin, new Vector2(0f, dirY), length, TrackLayers.GroundMask);
                if (!hit || hit.Collider!.IsTrigger)
                {
                    continue;
                }

                step = (hit.Distance - Skin) * dirY;
                length = hit.Distance;
                s.Below = dirY < 0f;
                s.Above = dirY > 0f;
            }

            s.Center.Y += step;
        }

        // Whether the body has run into the side of a slab (it came up out of a gap too late).
        private bool Jammed(State s)
        {
            var c = s.Center + s.BoxOffset;
            var inset = s.HalfSize - new Vector2(0.1f);
            // The leading corners and the centre: a body comes into a slab's side from the left.
            return physics.OverlapPoint(c, TrackLayers.GroundMask) is { IsTrigger: false }
                || physics.OverlapPoint(c + inset, TrackLayers.GroundMask) is { IsTrigger: false }
                || physics.OverlapPoint(c + new Vector2(inset.X, -inset.Y), TrackLayers.GroundMask) is { IsTrigger: false };
        }

        // Whether the body, grown by the margin, touches an obstacle on its way from the last position to this one.
        private bool HitsObstacle(Vector2 before, State s)
        {
            var half = s.HalfSize + new Vector2(Margin);
            var box = s.Center + s.BoxOffset;
            var lowY = MathF.Min(before.Y + s.BoxOffset.Y, box.Y) - half.Y;
            var highY = MathF.Max(before.Y + s.BoxOffset.Y, box.Y) + half.Y;
            var left = before.X + s.BoxOffset.X - half.X;
            var right = box.X + half.X;
            const int rows = 4;
            for (var i = 0; i < rows; i++)
            {
                var y = lowY + (highY - lowY) * i / (rows - 1);
                if (physics.Raycast(new Vector2(left, y), Vector2.UnitX, right - left, obstacleMask))
                {
                    return true;
                }
            }

            const int columns = 3;
            for (var i = 0; i < columns; i++)
            {
                var x = left + (right - left) * i / (columns - 1);
                if (physics.Raycast(new Vector2(x, lowY), Vector2.UnitY, highY - lowY, obstacleMask))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
