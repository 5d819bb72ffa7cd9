using Flipside.Engine;
using Flipside.Player;
using Flipside.Run;
using Flipside.Settings;

namespace Flipside.Replays;

/// <summary>
/// Records every run the player plays: its header as it starts, its inputs and result from the controller's trace as it
/// is folded. The log is kept in the data folder and is the one the final score's "Watch replay" plays.
/// </summary>
public sealed class RunRecorder : Component
{
    private readonly Action startedHandler;
    private readonly Action foldedHandler;
    private GameController? controller;
    private ComfortSettings? comfort;
    private RunLogHeader? header;

    /// <summary>Joins nothing until the scene is built.</summary>
    public RunRecorder()
    {
        startedHandler = OnGameStarted;
        foldedHandler = OnRunFolded;
    }

    /// <summary>Where the logs are kept; none keeps them in memory only.</summary>
    public RunLogStore? store;

    /// <summary>The wall clock the header's date comes from (not the game's: nothing in a run reads it).</summary>
    public Func<DateTimeOffset> clock = () => DateTimeOffset.UtcNow;

    /// <summary>The log of the last run played (not replayed), or null before the first.</summary>
    public RunLog? LastLog { get; private set; }

    /// <summary>A run's log was made, just after the run was folded.</summary>
    public event Action<RunLog>? Recorded;

    /// <inheritdoc />
    protected override void Start()
    {
        controller = Scene.FindObjectOfType<GameController>();
        comfort = Scene.FindObjectOfType<ComfortSettings>();
        if (controller is not null)
        {
            controller.GameStarted += startedHandler;
            controller.RunFolded += foldedHandler;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (controller is not null)
        {
            controller.GameStarted -= startedHandler;
            controller.RunFolded -= foldedHandler;
        }
    }

    /// <summary>The header of the run that starts now on a controller.</summary>
    public static RunLogHeader HeaderFor(GameController controller, float assist, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var modifier = RunnerController2D.Instance?.modifier;
        var track = controller.RunTrack ?? throw new InvalidOperationException("The run has no track start.");
        var (souls, tutorial) = controller.RunStartFigures;
        return new RunLogHeader
        {
            Build = BuildInfo.Version,
            Recorded = now,
            Track = track,
            Daily = controller.RunDay,
            Character = modifier?.uniqueId ?? "",
            InitialSpeedMultiplier = modifier?.initialSpeedMultiplier ?? 1f,
            MaxSpeedMultiplier = modifier?.maxSpeedMultiplier ?? 1f,
            SoulMultiplier = modifier?.coinMultiplier ?? 1f,
            AttractsSouls = modifier?.shouldAttractCoins ?? false,
            Assist = assist,
            Step = controller.Time.DeltaTime,
            StartingSouls = souls,
            TutorialCompleted = tutorial,
            ContinueCost = controller.ContinueGameSoulsCost,
        };
    }

    /// <summary>The result of the run just folded on a controller.</summary>
    public static RunLogResult ResultOf(GameController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ref readonly var run = ref controller.RunRecord;
        return new RunLogResult
        {
            Distance = run.RoundedRunDistance,
            Souls = run.Souls,
            SoulsEarned = run.SoulsWithMultiplier,
            Jumps = run.Jumps,
            DeathSteps = [.. controller.Trace.DeathSteps],
            Steps = controller.RunSteps,
            Fingerprint = controller.Trace.Fingerprint,
        };
    }

    private void OnGameStarted()
    {
        if (controller is null || controller.IsReplaying)
        {
            header = null;
            return;
        }

        header = HeaderFor(controller, comfort?.AssistSpeed ?? 1f, clock());
    }

    private void OnRunFolded()
    {
        if (controller is null || controller.IsReplaying || header is null)
        {
            return;
        }

        var log = new RunLog(header, [.. controller.Trace.Inputs], ResultOf(controller));
        header = null;
        LastLog = log;
        store?.Keep(log);
        if (controller.RunDay is { } day && Services.GameServices.Preferences is { } preferences)
        {
            DailyRun.Record(preferences, day, log.Result.Distance);
        }

        Recorded?.Invoke(log);
    }
}
