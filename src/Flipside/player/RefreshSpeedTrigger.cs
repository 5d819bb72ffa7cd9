using Flipside.Engine;
using Flipside.Run;

namespace Flipside.Player;

/// <summary>
/// Makes the run controller take a speed step where the runner passes it: once per pass, re-armed when its block is
/// laid ahead of the runner again.
/// </summary>
public sealed class RefreshSpeedTrigger : Component
{
    private GameController? game;
    private RunnerController2D? player;

    /// <summary>The runner has passed this trigger and it has not been re-armed.</summary>
    public bool hasTriggered { get; set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        game = Scene.FindObjectOfType<GameController>();
        player = Scene.FindObjectOfType<RunnerController2D>();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Blocks are built before the scene's runner and controller in some scenes (the pool fills at creation).
        game ??= Scene.FindObjectOfType<GameController>();
        player ??= Scene.FindObjectOfType<RunnerController2D>();
        // A step while paused would count the paused seconds into the progression and give the frozen world a speed.
        if (game is null || player is null || !game.isPlaying || game.isPaused)
        {
            return;
        }

        var runnerX = player.Transform.Position.X;
        var x = Transform.Position.X;
        if (!hasTriggered && runnerX >= x)
        {
            hasTriggered = true;
            game.IncrementSpeed();
        }
        else if (hasTriggered && runnerX < x)
        {
            hasTriggered = false;
        }
    }
}
