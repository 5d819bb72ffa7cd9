using Flipside.Engine;

namespace Flipside;

/// <summary>
/// The few lines of interface that let the game be played until the real screens exist: a tap, click or Space at the
/// title starts a run, a continue offer is declined, after game over the next tap starts again, and the run's distance
/// shows as a plain text. While a run is on, the back key pauses and resumes it; at the title it quits.
/// </summary>
public sealed class RunShell : Component
{
    private readonly Action pauseToggle;
    private readonly Action gameStartedHandler;
    private readonly Action<bool> gameOverHandler;
    private readonly Action<float> continueRequestedHandler;
    private readonly Action<float> distanceHandler;
    private readonly Action<bool> gameContinuedHandler;
    private GameController? controller;
    private ShellState state;
    private bool declinePending;
    private int shownDistance = -1;

    /// <summary>The text that shows the distance; none shows nothing.</summary>
    public Text? distanceText;

    /// <summary>The text that tells the player what a tap does now; none shows nothing.</summary>
    public Text? promptText;

    /// <summary>Catches the taps at the title and after game over; without it the pointer is read directly.</summary>
    public ShellTapSurface? tapSurface;

    /// <summary>When false the shell only shows the distance and leaves the runs to another driver (the autoplayer).</summary>
    public bool handlesInput = true;

    /// <summary>Joins nothing until the scene is built.</summary>
    public RunShell()
    {
        pauseToggle = TogglePause;
        gameStartedHandler = OnGameStarted;
        gameOverHandler = OnGameOver;
        continueRequestedHandler = OnContinueRequested;
        distanceHandler = OnDistance;
        gameContinuedHandler = _ => declinePending = false;
    }

    private enum ShellState
    {
        Title,
        Running,
        Over,
    }

    /// <summary>True while the title waits for a tap.</summary>
    public bool AtTitle => state == ShellState.Title;

    /// <summary>True while the game-over state waits for a tap.</summary>
    public bool AtGameOver => state == ShellState.Over;

    /// <inheritdoc />
    protected override void Awake()
    {
        controller = Scene.FindObjectOfType<GameController>();
        if (controller is null)
        {
            return;
        }

        controller.GameStarted += gameStartedHandler;
        controller.GameOver += gameOverHandler;
        controller.ContinueRequested += continueRequestedHandler;
        controller.DistanceTraveledUpdated += distanceHandler;
        controller.GameContinued += gameContinuedHandler;
        ShowDistance(0);
        ShowPrompt();
    }

    /// <inheritdoc />
    protected override void Start() => ShowPrompt();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (controller is null)
        {
            return;
        }

        controller.GameStarted -= gameStartedHandler;
        controller.GameOver -= gameOverHandler;
        controller.ContinueRequested -= continueRequestedHandler;
        controller.DistanceTraveledUpdated -= distanceHandler;
        controller.GameContinued -= gameContinuedHandler;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (controller is null || !handlesInput)
        {
            return;
        }

        if (declinePending)
        {
            declinePending = false;
            controller.EndGame();
            return;
        }

        var input = Scene.Input;
        var pointer = tapSurface is not null ? tapSurface.TakeTap() : input.PointerDown;
        var tapped = pointer || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter);
        if (!tapped)
        {
            return;
        }

        if (state == ShellState.Title && !controller.isPlaying && !controller.IsEndingLife)
        {
            controller.StartGame(false);
        }
        else if (state == ShellState.Over)
        {
            controller.RestartGame();
        }
    }

    private void OnGameStarted()
    {
        state = ShellState.Running;
        if (controller is not null && !controller.returnCallbackStack.Contains(pauseToggle))
        {
            controller.returnCallbackStack.Push(pauseToggle);
        }

        ShowDistance(0);
        ShowPrompt();
    }

    private void OnGameOver(bool toMenu)
    {
        state = toMenu ? ShellState.Title : ShellState.Over;
        if (controller is not null && controller.returnCallbackStack.Count > 1 && controller.returnCallbackStack.Peek() == pauseToggle)
        {
            controller.returnCallbackStack.Pop();
        }

        ShowPrompt();
    }

    // Declined at the next frame rather than inside the controller's own raise.
    private void OnContinueRequested(float distance) => declinePending = handlesInput;

    private void OnDistance(float distance) => ShowDistance((int)distance);

    private void TogglePause()
    {
        if (controller is null)
        {
            return;
        }

        if (controller.isPaused)
        {
            controller.ResumeGame();
        }
        else
        {
            controller.PauseGame();
        }

        ShowPrompt();
    }

    private void ShowPrompt()
    {
        if (tapSurface is not null)
        {
            var waiting = handlesInput && state != ShellState.Running;
            if (tapSurface.GameObject.ActiveSelf != waiting)
            {
                tapSurface.TakeTap();
                tapSurface.GameObject.SetActive(waiting);
            }
        }

        if (promptText is null)
        {
            return;
        }

        // The autoplayer drives the runs itself, so there is nothing to tell.
        var prompt = !handlesInput ? string.Empty : state switch
        {
            ShellState.Title => "Tap or press Space to run",
            ShellState.Over => "Tap or press Space to run again",
            _ => controller is { isPaused: true } ? "Paused: Escape to go on" : string.Empty,
        };
        promptText.Value = prompt;
    }

    private void ShowDistance(int metres)
    {
        // The text changes once per metre, not once per frame.
        if (metres == shownDistance || distanceText is null)
        {
            return;
        }

        shownDistance = metres;
        distanceText.Value = metres.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
    }
}
