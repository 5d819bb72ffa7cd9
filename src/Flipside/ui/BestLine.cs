using System.Numerics;
using Flipside.Audio;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Look;
using Flipside.Player;
using Flipside.Replays;
using Flipside.Run;
using Flipside.Services;

namespace Flipside.UI;

/// <summary>
/// The player's best distance on the track during a run: a glowing line across both sides where the run's distance
/// reaches the best of the progress record (on a daily run, the day's best), with "Best N m" above it, and a small cheer as the runner passes it (the line
/// flares, sparks fly from it and a brief message shows). A player without a best has no line.
/// </summary>
public sealed class BestLine : Component
{
    /// <summary>Term of the message when the runner passes the line.</summary>
    public const string PastBestTerm = "DYNAMIC/PAST_BEST";

    /// <summary>Half the line's height, world units: it crosses the track and stands over the runner on either side.</summary>
    public const float HalfHeight = 1.6f;

    /// <summary>Seconds of the flare when the line is passed.</summary>
    public const float FlareSeconds = 0.6f;

    // The world picture is laid out at 16:9 and 1280 interface pixels wide.
    private const float Aspect = 16f / 9f;

    private GameController? game;
    private RunnerController2D? runner;
    private Camera? worldCamera;
    private FeelEffects? feel;
    private GameHUD? hud;
    private Action? startedHandler;
    private int labelledBest = -1;
    private int? runBest;
    private float flare = -1f;

    /// <summary>The line in the world.</summary>
    public SpriteRenderer? line;

    /// <summary>Its colour source, flared when passed.</summary>
    public PaletteSprite? tint;

    /// <summary>"Best N m", placed over the line.</summary>
    public Text? label;

    /// <summary>The runner passed the line in this run.</summary>
    public bool Passed { get; private set; }

    /// <summary>Where the line stands in the world (x), or NaN while it is not shown.</summary>
    public float LineX { get; private set; } = float.NaN;

    /// <summary>The runner passed the best of the record in this run.</summary>
    public event Action? BestPassed;

    /// <summary>Builds the line (in the world, in the souls' light colour) and its label (in the in-run display).</summary>
    public static BestLine Build(InterfaceKit kit, GameObject display)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(display);
        var world = new GameObject(display.Scene, "Best Line");
        var sprite = world.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.RoundedRectangle;
        sprite.Size = new Vector2(0.14f, 2f * HalfHeight);
        sprite.SortingOrder = 4;
        sprite.Material = kit.Materials.ByName("accent");
        var tint = world.AddComponent<PaletteSprite>();
        tint.source = kit.Materials.Coin;
        tint.parameter = "_LightColor";
        world.SetActive(false);

        var text = kit.Label(display, "Best Line Label", InterfaceKit.Center, Vector2.Zero, new Vector2(260f, 40f), 26f, palette: true, font: "heading");
        text.GameObject.SetActive(false);
        var best = display.AddComponent<BestLine>();
        best.line = sprite;
        best.tint = tint;
        best.label = text;
        return best;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        game = Scene.FindObjectOfType<GameController>();
        runner = Scene.FindObjectOfType<RunnerController2D>();
        feel = Scene.FindObjectOfType<FeelEffects>();
        hud = Scene.FindObjectOfType<GameHUD>();
        var cameras = new List<Camera>();
        Scene.FindObjectsOfType(cameras);
        worldCamera = cameras.Find(c => !c.IsInterfaceCamera);
        startedHandler ??= OnGameStarted;
        game?.GameStarted += startedHandler;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (game is not null && startedHandler is not null)
        {
            game.GameStarted -= startedHandler;
        }

        if (line is not null)
        {
            Scene.Destroy(line.GameObject);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => Hide();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (game is not { isPlaying: true } || runner is null)
        {
            Hide();
            return;
        }

        runBest ??= RunBest(game);
        var best = runBest.Value;
        if (best <= 0)
        {
            Hide();
            return;
        }

        // The world moves under the runner as fast as the distance grows, so the best stands this far ahead of it.
        ref readonly var run = ref game.RunRecord;
        var metres = run.RegularRunDistance + run.InvertedRunDistance;
        var x = runner.Transform.Position.X + ((best - metres) / GameController.RunScaleFactor);
        if (!Passed && metres >= best)
        {
            Cheer(x);
        }

        Place(x, best);
    }

    private void Cheer(float x)
    {
        Passed = true;
        flare = 0f;
        hud?.CallTextMessage(Localization.GetTranslation(PastBestTerm), 1.5f, true);
        Scene.PlaySound(SoundEvents.NewRecord);
        if (feel is not null)
        {
            for (var i = -2; i <= 2; i++)
            {
                feel.PlaySpark(new Vector2(x, i * HalfHeight * 0.45f), true);
            }
        }

        BestPassed?.Invoke();
    }

    private void Place(float x, int best)
    {
        if (line is null || worldCamera is null)
        {
            return;
        }

        var camX = worldCamera.Transform.Position.X;
        var halfView = worldCamera.OrthographicSize * Aspect;
        if (x > camX + halfView + 1f || x < camX - halfView - 1f)
        {
            Hide();
            return;
        }

        LineX = x;
        line.Transform.Position = new Vector3(x, 0f, 0f);
        line.GameObject.SetActive(true);
        if (flare >= 0f)
        {
            flare += Time.DeltaTime;
            var k = 1f - Math.Clamp(flare / FlareSeconds, 0f, 1f);
            tint?.boost = 1f + (1.5f * k);
            line.Transform.LocalScale = new Vector3(1f + (3f * k), 1f, 1f);
            if (k == 0f)
            {
                flare = -1f;
            }
        }

        if (label is null)
        {
            return;
        }

        if (best != labelledBest)
        {
            labelledBest = best;
            label.Value = Localization.Format(MainMenuScreen.BestDistanceTerm, NumberStyle.Current.Whole(best));
            Localization.ApplyFont(label);
        }

        if (label.GetComponent<RectElement>() is { } rect)
        {
            // The label stands over the line wherever the world's picture lies on the screen.
            var picture = Scene.Ui.WorldRect;
            var ui = (x - camX) / halfView * picture.Width * 0.5f;
            var top = (HalfHeight + 0.35f) / worldCamera.OrthographicSize * picture.Height * 0.5f;
            rect.AnchoredPosition = new Vector2(ui, -top);
        }

        label.GameObject.SetActive(true);
    }

    private void Hide()
    {
        LineX = float.NaN;
        if (line is not null && line.GameObject.ActiveSelf)
        {
            line.GameObject.SetActive(false);
        }

        if (label is not null && label.GameObject.ActiveSelf)
        {
            label.GameObject.SetActive(false);
        }
    }

    // A daily run is measured against the day's best, any other run against the progress record's.
    private static int RunBest(GameController game) =>
        game.RunDay is { } day && GameServices.Preferences is { } preferences
            ? DailyRun.Best(preferences, day)
            : game.gameInfo.LongestRunDistance;

    private void OnGameStarted()
    {
        runBest = null;
        Passed = false;
        flare = -1f;
        tint?.boost = 1f;
        line?.Transform.LocalScale = Vector3.One;
    }
}
