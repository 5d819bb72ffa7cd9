using Flipside.Engine;
using Flipside.Run;
using Flipside.UI;

namespace Flipside.Composition;

/// <summary>Counts what the runs of this scene did, for the host's report; fed by the run controller's events.</summary>
public sealed class RunTally : Component
{
    private readonly Action gameStartedHandler;
    private readonly Action<bool> gameOverHandler;
    private readonly Action<bool> gameContinuedHandler;
    private readonly Action<RectElement> panelShownHandler;
    private readonly List<string> screens = new();
    private GameController? controller;
    private GameHUD? hud;
    private bool wasEndingLife;
    private bool runOpen;
    private int lastDistance;
    private int lastSouls;

    /// <summary>Joins nothing yet; the controller is found at the first frame.</summary>
    public RunTally()
    {
        gameStartedHandler = OnGameStarted;
        gameOverHandler = OnGameOver;
        gameContinuedHandler = _ => Continues++;
        panelShownHandler = OnPanelShown;
    }

    /// <summary>Continues taken.</summary>
    public int Continues { get; set; }

    /// <summary>The names of the screens shown, in the order they first appeared.</summary>
    public IReadOnlyList<string> Screens => screens;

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
            controller.GameContinued += gameContinuedHandler;
        }

        hud = Scene.FindObjectOfType<GameHUD>();
        if (hud is not null)
        {
            hud.PanelShown += panelShownHandler;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (controller is not null)
        {
            controller.GameStarted -= gameStartedHandler;
            controller.GameOver -= gameOverHandler;
            controller.GameContinued -= gameContinuedHandler;
        }

        if (hud is not null)
        {
            hud.PanelShown -= panelShownHandler;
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

    // Screens are the panels right under the canvas; a part of a screen (the video choice) is not one.
    private void OnPanelShown(RectElement panel)
    {
        if (panel.GameObject.Parent?.GetComponent<Canvas>() is null)
        {
            return;
        }

        var name = panel.Name;
        if (!screens.Contains(name))
        {
            screens.Add(name);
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
