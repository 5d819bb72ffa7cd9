using System.Numerics;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Run;
using Flipside.UI;

namespace Flipside.Player;

/// <summary>
/// Teaches when to jump over one obstacle: a glowing band on the track over the take-offs that clear it, with a bar where
/// the runner's centre is at the window's middle (the jump's apex then comes over the obstacle's middle), and "Jump!" on
/// the screen the moment the runner reaches that bar. The marks are in the world, so they scroll with the obstacle.
/// </summary>
public sealed class JumpCue : Component
{
    /// <summary>The runner's jump height when no runner is in the scene.</summary>
    public const float DefaultJumpHeight = 4f;

    /// <summary>The run's jump distance when no run controller is in the scene.</summary>
    public const float DefaultJumpDistance = 6f;

    /// <summary>The runner's half size when no runner is in the scene.</summary>
    public const float DefaultRunnerHalfSize = 0.25f;

    /// <summary>Height of the running surface above the line, world units.</summary>
    public const float SurfaceHeight = 0.25f;

    /// <summary>Height of the bar at the window's middle, world units.</summary>
    public const float BarHeight = 1.1f;

    private GameController? game;
    private RunnerController2D? runner;
    private JumpCueDisplay? display;
    private SpriteRenderer? band;
    private SpriteRenderer? bar;
    private bool hasFired;

    /// <summary>1 for an obstacle on the regular side, −1 on the inverted side.</summary>
    public float side = 1f;

    /// <summary>Width of the obstacle, world units.</summary>
    public float obstacleWidth = 0.6f;

    /// <summary>Height of the obstacle's top above the surface, world units.</summary>
    public float obstacleHeight = 1f;

    /// <summary>How many times "Jump!" was shown for this obstacle.</summary>
    public int Fired { get; private set; }

    /// <summary>Where the runner's centre takes off at the window's middle, from the obstacle's centre (negative: before it).</summary>
    public float MiddleOffset { get; private set; } = -DefaultJumpDistance * 0.5f;

    /// <summary>The earliest and the latest take-off of the runner's centre that clear the obstacle, from its centre.</summary>
    public (float Early, float Late) Window { get; private set; }


    /// <summary>The cue of an obstacle: its object on the block at the obstacle's centre x, on the surface of its side.</summary>
    public static JumpCue Build(Scene scene, GameObject block, float obstacleCentre, float side, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var o = new GameObject(scene, "Jump Cue", block);
        o.Transform.LocalPosition = new Vector3(obstacleCentre, side * SurfaceHeight, 0f);
        var cue = o.AddComponent<JumpCue>();
        cue.side = side;
        cue.obstacleWidth = width;
        cue.obstacleHeight = height;
        cue.band = Mark(scene, o, "Take-off Band", 2);
        cue.bar = Mark(scene, o, "Take-off Bar", 3);
        cue.Place(DefaultJumpDistance, DefaultJumpHeight, DefaultRunnerHalfSize);
        return cue;
    }

    /// <summary>
    /// The take-offs that clear the obstacle for a jump of a distance and a height (a parabola from the surface back to
    /// it) and a square runner of a half size: the body must be above the obstacle's top over all of its width.
    /// </summary>
    public static (float Early, float Late) TakeOffWindow(float jumpDistance, float jumpHeight, float runnerHalfSize, float width, float height)
    {
        var s = MathF.Sqrt(MathF.Max(0f, 1f - (height / jumpHeight)));
        var half = jumpDistance * 0.5f;
        var early = (width * 0.5f) + runnerHalfSize - (half * (1f + s));
        var late = -(width * 0.5f) - runnerHalfSize - (half * (1f - s));
        return (early, late);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        game = Scene.FindObjectOfType<GameController>();
        runner = Scene.FindObjectOfType<RunnerController2D>();
        display = Scene.FindObjectOfType<GameHUD>()?.jumpCueDisplay;
        var half = runner?.GetComponent<BoxCollider2D>() is { } body ? body.Size.X * 0.5f : DefaultRunnerHalfSize;
        Place(game?.playerJumpDistance ?? DefaultJumpDistance, runner?.jumpHeight ?? DefaultJumpHeight, half);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // After every update of the step, so "Jump!" shows in the step in which the runner reaches the bar.
        if (runner is null || game is not { isPlaying: true, isPaused: false, IsCountingDown: false })
        {
            return;
        }

        var x = runner.Transform.Position.X;
        var mark = Transform.Position.X + MiddleOffset;
        if (!hasFired && x >= mark && x < mark + 1f && (runner.Transform.Position.Y < 0f) == (side < 0f))
        {
            hasFired = true;
            Fired++;
            display ??= Scene.FindObjectOfType<GameHUD>()?.jumpCueDisplay;
            display?.Show(side);
        }
        else if (hasFired && x < mark - 1f)
        {
            // The block is laid again ahead of the runner: the cue teaches again.
            hasFired = false;
        }
    }

    private void Place(float jumpDistance, float jumpHeight, float runnerHalfSize)
    {
        Window = TakeOffWindow(jumpDistance, jumpHeight, runnerHalfSize, obstacleWidth, obstacleHeight);
        MiddleOffset = -jumpDistance * 0.5f;
        if (band is not null)
        {
            var (early, late) = Window;
            band.Transform.LocalPosition = new Vector3((early + late) * 0.5f, side * 0.06f, 0f);
            band.Size = new Vector2(late - early, 0.12f);
        }

        if (bar is not null)
        {
            bar.Transform.LocalPosition = new Vector3(MiddleOffset, side * BarHeight * 0.5f, 0f);
            bar.Size = new Vector2(0.12f, BarHeight);
        }
    }

    private static SpriteRenderer Mark(Scene scene, GameObject parent, string name, int order)
    {
        var o = new GameObject(scene, name, parent) { Tag = LookStyler.CueTag };
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.RoundedRectangle;
        sprite.SortingOrder = order;
        sprite.Color = new Color(1f, 1f, 1f, order == 2 ? 0.45f : 1f);
        return sprite;
    }
}
