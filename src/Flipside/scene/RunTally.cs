using Flipside.Engine;

namespace Flipside;

/// <summary>Counts what the runs of this scene did, for the host's report; fed by the run controller's events.</summary>
public sealed class RunTally : Component
{
    private readonly Action gameStartedHandler;
    private readonly Action<bool> gameOverHandler;
    private GameController? controller;
    private bool wasEndingLife;
    private bool runOpen;
    private int lastDistance;
    private int lastSouls;

    /// <summary>Joins nothing yet; the controller is found at the first frame.</summary>
    public RunTally()
    {
        gameStartedHandler = OnGameStarted;
        gameOverHandler = OnGameOver;
    }

    /// <summary>Runs started.</summary>
    public int Runs { get; set; }

    /// <summary>Lives lost to obstacles.</summary>
    public int Deaths { get; set; }

    /// <summary>Sum of the runs' whole metres.</summary>
    public long Distance { get; set; }

    /// <summary>Souls gathered in all runs, before the character's multiplier.</summary>
    public long Souls { get; set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        controller = Scene.FindObjectOfType<GameController>();
        if (controller is not null)
        {
            controller.GameStarted += gameStartedHandler;
            controller.GameOver += gameOverHandler;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (controller is not null)
        {
            controller.GameStarted -= gameStartedHandler;
            controller.GameOver -= gameOverHandler;
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (controller is null)
        {
            return;
        }

        // A life ends when the end-of-life sequence begins; an abandoned run plays the same sequence without a death.
        var ending = controller.IsEndingLife;
        if (ending && !wasEndingLife && !controller.runInfo.WasCanceledByPlayer)
        {
            Deaths++;
        }

        wasEndingLife = ending;
        if (runOpen)
        {
            ref readonly var run = ref controller.RunRecord;
            lastDistance = run.RoundedRunDistance;
            lastSouls = run.Souls;
        }
    }

    private void OnGameStarted()
    {
        // The record was cleared just before this event, so the previous run was closed when it ended (game over) or
        // is a restart, which has no game over: its figures as they stood at the last frame count.
        if (runOpen)
        {
            Distance += lastDistance;
            Souls += lastSouls;
        }

        Runs++;
        runOpen = true;
        lastDistance = 0;
        lastSouls = 0;
    }

    private void OnGameOver(bool canceled)
    {
        if (controller is null || !runOpen)
        {
            return;
        }

        var run = controller.runInfo;
        Distance += run.RoundedRunDistance;
        Souls += run.Souls;
        runOpen = false;
    }
}
