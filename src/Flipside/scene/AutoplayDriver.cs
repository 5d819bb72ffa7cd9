using Flipside.Engine;

namespace Flipside;

/// <summary>
/// Plays whole runs without a player: starts a run at the title, lets the autoplayer jump, declines every continue
/// and starts again after game over, each after a short pause so the transitions play as they would for a person.
/// </summary>
public sealed class AutoplayDriver : Component
{
    private readonly Action<bool> gameOverHandler;
    private readonly Action<float> continueRequestedHandler;
    private GameController? controller;
    private Pending pending = Pending.Start;
    private float dueAt;

    /// <summary>Seconds between the end of a run (or the title) and the next start.</summary>
    public float restartDelay = 1f;

    /// <summary>Seconds the continue offer stays up before it is declined.</summary>
    public float declineDelay = 0.5f;

    /// <summary>Joins nothing until the scene is built.</summary>
    public AutoplayDriver()
    {
        gameOverHandler = OnGameOver;
        continueRequestedHandler = OnContinueRequested;
    }

    private enum Pending
    {
        None,
        Start,
        Restart,
        Decline,
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        controller = Scene.FindObjectOfType<GameController>();
        if (controller is not null)
        {
            controller.GameOver += gameOverHandler;
            controller.ContinueRequested += continueRequestedHandler;
        }

        dueAt = restartDelay;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (controller is not null)
        {
            controller.GameOver -= gameOverHandler;
            controller.ContinueRequested -= continueRequestedHandler;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (controller is null || pending == Pending.None || Time.SinceLoad < dueAt)
        {
            return;
        }

        var action = pending;
        pending = Pending.None;
        switch (action)
        {
            case Pending.Start:
                controller.StartGame(false);
                break;
            case Pending.Restart:
                controller.RestartGame();
                break;
            case Pending.Decline:
                controller.EndGame();
                break;
        }
    }

    private void OnGameOver(bool toMenu) => Schedule(toMenu ? Pending.Start : Pending.Restart, restartDelay);

    private void OnContinueRequested(float distance) => Schedule(Pending.Decline, declineDelay);

    private void Schedule(Pending action, float delay)
    {
        pending = action;
        dueAt = Time.SinceLoad + delay;
    }
}
