using System.Numerics;
using Flipside.Engine;
using Flipside.Run;
using Flipside.Track;

namespace Flipside.Player;

/// <summary>
/// A built-in player for the runner. While the runner stands on a surface it plays the coming steps forward with the
/// runner's own rules (the jump arc from its jump height and time to apex, gravity towards the track, the side change) at
/// the current speed, against what ray casts find on the track ahead: the ground under the runner's edge rays, the
/// obstacles along the body's path. When running on would hit an obstacle, it measures the run of take-off steps that
/// clear it, a few candidates per step, aims at a point of that window and presses Space then, through the same input the
/// player uses. The forecast is exact while the speed holds, so a plan is kept until the speed changes.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Frames between two take-off candidates when the window of safe take-offs is measured.</summary>
    public const int WindowStride = 2;

    /// <summary>Frames for which a clear forecast of running on is trusted before it is made again.</summary>
    public const int RecheckInterval = 8;

    /// <summary>Longest window of take-off frames that is measured, in frames.</summary>
    public const int MaxWindow = 96;

    /// <summary>Take-off candidates forecast in one step; a longer window is measured over the next steps.</summary>
    public const int CandidatesPerStep = 6;

    /// <summary>Extra room kept around the body when obstacles are probed, world units.</summary>
    public const float Margin = 0.06f;

    /// <summary>Seconds that a path must stay clear after the runner is back on a surface.</summary>
    public const float SettleTime = 0.12f;

    private const float Skin = MovementController2D.SkinWidth;
    private const int RayCount = 4;

    private readonly TrackProbe probe = new();
    private readonly State[] runOn = new State[MaxWindow + 2];
    private RunnerController2D? runner;
    private int lastDirection = 1;
    private long clearUntilFrame = -1;
    private long pressFrame = -1;
    private long measureFrame = -1;
    private int measureNext;
    private int measureRunOn;
    private int windowEnd;
    private float planSpeed;
    private float planApex;

    /// <summary>The runner it plays; found on the first frame when not set.</summary>
    public RunnerController2D? Runner
    {
        get => runner;
        set => runner = value;
    }

    /// <summary>The running speed used for the forecast; when unset, the scroller's roll speed.</summary>
    public float? SpeedOverride { get; set; }

    /// <summary>
    /// Aims at a random point of the window of safe take-offs rather than at its middle, drawn from the scene's shared
    /// random source, as a person who sees the window but not its middle would.
    /// </summary>
    public bool AimAtRandom { get; set; }

    /// <summary>
    /// The largest error of a press in seconds, drawn from the scene's shared random source around the aimed step and not
    /// checked against the window: at high speed the window is few steps wide, so the player sometimes presses past its
    /// end. A press is never earlier than the step in which it is decided, which is within the window.
    /// </summary>
    public float TimingError { get; set; }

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
            ForgetPlan();
            return;
        }

        if (ShouldJump(r))
        {
            // The jump itself, whatever key the player bound it to.
            Scene.Input.PushAction(Key.Space);
            Scene.Input.ReleaseAction(Key.Space);
            Jumps++;
        }

        lastDirection = r.isInverted ? -1 : 1;
    }

    /// <summary>Whether the runner should take off at its next tick, judged from the state after this step's move.</summary>
    public bool ShouldJump(RunnerController2D r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var state = Observe(r);
        if (!state.Grounded)
        {
            ForgetPlan();
            return false;
        }

        var speed = SpeedOverride ?? GameScroller.Instance?.rollSpeed ?? 0f;
        if (speed <= 0f)
        {
            return false;
        }

        // The forecast holds only at the speed it was made for.
        if (speed != planSpeed || r.TimeToJumpApex != planApex)
        {
            ForgetPlan();
            planSpeed = speed;
            planApex = r.TimeToJumpApex;
        }

        var frame = Time.FrameCount;
        if (pressFrame >= 0)
        {
            if (frame < pressFrame)
            {
                return false;
            }

            ForgetPlan();
            return true;
        }

        var dt = Time.DeltaTime > 0f ? Time.DeltaTime : SceneTime.DefaultStep;
        var p = new Forecast(probe, r, speed, dt);
        var horizon = p.Horizon;
        if (frame + horizon <= clearUntilFrame)
        {
            return false;
        }

        if (probe.ScannedFrame != frame)
        {
            var reach = (MaxWindow + horizon + RecheckInterval + 2) * speed * dt;
            var physics = Scene.Physics;
            probe.Scan(physics, frame, state.Center.X - 1f, state.Center.X + reach + 1f, TrackLayers.EdgeRayMask(physics), TrackLayers.ObstacleMask(physics));
        }

        if (measureFrame < 0)
        {
            var survived = p.Survives(state, jumpAt: -1, horizon + RecheckInterval);
            if (survived >= horizon)
            {
                if (survived >= horizon + RecheckInterval)
                {
                    clearUntilFrame = frame + horizon + RecheckInterval;
                }

                return false;
            }

            if (!p.Clears(state))
            {
                // No clear take-off now. Wait while running on lasts longer than jumping would; else jump as the lesser harm.
                return survived <= 1 && p.Survives(state, jumpAt: 0, horizon) > survived;
            }

            measureFrame = frame;
            measureRunOn = survived;
            measureNext = WindowStride;
            windowEnd = 1;
            p.Survives(state, jumpAt: -1, Math.Min(survived, runOn.Length), runOn);
        }

        return Measure(p, frame);
    }

    // Goes on measuring the window from the state it began at; jumps, plans a press or waits.
    private bool Measure(in Forecast p, long frame)
    {
        var budget = CandidatesPerStep;
        var finished = false;
        while (!finished && budget-- > 0)
        {
            if (measureNext > MaxWindow || measureNext >= measureRunOn || measureNext >= runOn.Length || !p.Clears(runOn[measureNext]))
            {
                finished = true;
                break;
            }

            windowEnd = measureNext + 1;
            measureNext += WindowStride;
        }

        var now = (int)(frame - measureFrame);
        if (!finished)
        {
            // Still measuring: the last take-off known to clear must not slip by meanwhile.
            if (now >= windowEnd - 1)
            {
                ForgetPlan();
                return true;
            }

            return false;
        }

        var aim = AimAtRandom ? Scene.Random.Range(now, windowEnd) : Math.Max(now, (windowEnd - 1) / 2);
        var error = (int)MathF.Round(TimingError / p.Step);
        if (error > 0)
        {
            // Two draws make small errors likelier than large ones.
            aim += Scene.Random.Range(-error, error + 1) / 2 + Scene.Random.Range(-error, error + 1) / 2;
        }

        measureFrame = -1;
        if (aim <= now)
        {
            ForgetPlan();
            return true;
        }

        pressFrame = frame + (aim - now);
        return false;
    }

    private void ForgetPlan()
    {
        pressFrame = -1;
        measureFrame = -1;
        clearUntilFrame = -1;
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

    // The runner's rules played forward against the probed track, without touching the scene.
    private readonly struct Forecast
    {
        private readonly TrackProbe probe;
        private readonly float speed;
        private readonly float gravity;
        private readonly float jumpVelocity;
        private readonly float minimumReverseVelocity;

        public Forecast(TrackProbe probe, RunnerController2D r, float speed, float dt)
        {
            this.probe = probe;
            this.speed = speed;
            Step = dt;
            var t = r.TimeToJumpApex;
            gravity = -2f * r.jumpHeight / (t * t);
            jumpVelocity = -gravity * t;
            minimumReverseVelocity = MathF.Sqrt(2f * r.minimumReverseHeight * -gravity);
            Horizon = (int)MathF.Ceiling(2f * t / dt) + (int)MathF.Ceiling(SettleTime / dt) + 2;
        }

        public float Step { get; }

        // Ticks from take-off until the runner must have landed and settled.
        public int Horizon { get; }

        // Whether a take-off at the first grounded tick from this state clears everything until the runner has settled.
        public bool Clears(in State s) => Survives(s, 0, Horizon) >= Horizon;

        // Ticks survived (up to the horizon) when jumping at the first grounded tick from jumpAt on (-1: never); the
        // states before each tick go to the record, as far as it reaches.
        public int Survives(State s, int jumpAt, int horizon, State[]? record = null)
        {
            var jumped = jumpAt < 0;
            for (var k = 0; k < horizon; k++)
            {
                if (record is not null && k < record.Length)
                {
                    record[k] = s;
                }

                var before = s.Center;
                s.Center.X += speed * Step;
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

                vy += direction * gravity * Step;
                if (s.LastDirection != direction)
                {
                    vy = (vy >= 0f ? 1f : -1f) * MathF.Max(minimumReverseVelocity, MathF.Abs(vy));
                }

                s.VelocityY = vy;
                s.LastDirection = direction;
                MoveVertical(ref s, vy * Step);
                s.Grounded = (s.Center.Y >= 0f && s.Below) || (s.Center.Y < 0f && s.Above);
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
                var d = probe.CastVertical(origin, dirY, length);
                if (d < 0f)
                {
                    continue;
                }

                step = (d - Skin) * dirY;
                length = d;
                s.Below = dirY < 0f;
                s.Above = dirY > 0f;
            }

            s.Center.Y += step;
        }

        // Whether the body has run into the side of a slab (it came up out of a gap too late).
        private bool Jammed(in State s)
        {
            var c = s.Center + s.BoxOffset;
            var inset = s.HalfSize - new Vector2(0.1f);
            // The leading corners and the centre: a body comes into a slab's side from the left.
            return probe.InSolid(c) || probe.InSolid(c + inset) || probe.InSolid(c + new Vector2(inset.X, -inset.Y));
        }

        // Whether the body, grown by the margin, touches an obstacle anywhere between its last position and this one.
        private bool HitsObstacle(Vector2 before, in State s)
        {
            var half = s.HalfSize + new Vector2(Margin);
            var from = before + s.BoxOffset;
            var to = s.Center + s.BoxOffset;
            var swept = new Bounds2D(Vector2.Min(from, to) - half, Vector2.Max(from, to) + half);
            return probe.TouchesObstacle(swept);
        }
    }
}
