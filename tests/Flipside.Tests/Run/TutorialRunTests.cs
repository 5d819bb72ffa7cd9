using Flipside.Engine;
using Flipside.Player;
using Flipside.UI;
using Flipside.Track;

namespace Flipside.Tests.Run;

/// <summary>The first run after a fresh install, on the shipped blocks, as a new player meets it.</summary>
public sealed class TutorialRunTests
{
    // A newcomer's reaction to "Jump!", and to a spike coming into view, in steps of 1/120 s.
    private const int ReactionSteps = 24;
    private const int EarlySteps = 18;

    private static JumpCue[] Cues(TestGame game) =>
        [.. game.Spawner.SpawnedBlocks[0].GameObject.GetComponentsInChildren<JumpCue>(true).OrderBy(c => c.Transform.Position.X)];

    // The obstacle's near edge is inside the world camera's view (laid out at 16:9).
    private static bool OnScreen(TestGame game, JumpCue cue)
    {
        var cameras = new List<Camera>();
        game.Scene.FindObjectsOfType(cameras);
        var camera = cameras.First(c => !c.IsInterfaceCamera);
        var right = camera.Transform.Position.X + (camera.OrthographicSize * 16f / 9f);
        return cue.Transform.Position.X - (cue.obstacleWidth * 0.5f) <= right;
    }

    private static BlockTemplate[] ShippedBlocks() =>
        BlockTemplateLoader.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "content", "blocks"));

    [Fact]
    public void TheJumpInstructionShowsOnlyOnceTheFirstSpikeIsOnScreenAndTheSpikeComesNoSoonerThanThreeSecondsIn()
    {
        using var game = new TestGame(blocks: ShippedBlocks());
        Assert.Equal(BlockType.Tutorial, game.Spawner.SpawnedBlocks[0].BlockType);
        var text = game.Hud.textMessage;
        var first = Cues(game)[0];

        // As a player starts it: the main menu's start button.
        game.Frames(1);
        game.Hud.StartGame();
        var startSpeed = game.Controller.currentSpeed;
        var started = game.Scene.Time.SinceLoad;
        game.Until(() => text.GameObject.ActiveInHierarchy, 5);
        Assert.Contains("jump", text.Value, StringComparison.OrdinalIgnoreCase);
        Assert.True(OnScreen(game, first), "The instruction to jump came before the spike was in view.");

        // A player who never taps runs into the first obstacle; that must not come before three seconds at the start speed.
        game.Until(() => game.Controller.IsEndingLife, 20);
        var reached = game.Scene.Time.SinceLoad - started;
        Assert.Equal(8f, startSpeed);
        Assert.True(reached >= 3f, $"The first obstacle came {reached:0.00} s after the start.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewcomerWhoJumpsAFifthOfASecondAfterEachJumpCueCrossesTheTutorial(bool alsoJumpsAsEachSpikeShows)
    {
        using var game = new TestGame(blocks: ShippedBlocks());
        var cues = Cues(game);
        Assert.Equal(3, cues.Length);
        var display = game.Hud.jumpCueDisplay!;
        var presses = new List<long>();
        display.Shown += _ => presses.Add(game.Scene.Time.FrameCount + ReactionSteps);
        var seen = new HashSet<JumpCue>();

        // Space at PLAY, as a newcomer starts.
        game.Seconds(0.5);
        game.Press(Key.Space);
        Assert.True(game.Controller.isPlaying);
        var end = game.Spawner.SpawnedBlocks[0].Bounds.Max.X;
        var airborneAtCue = 0;
        display.Shown += _ => airborneAtCue += game.Runner.IsGrounded ? 0 : 1;
        for (var i = 0; i < 20 * 120 && game.Runner.Transform.Position.X < end + 1f && !game.Controller.IsEndingLife; i++)
        {
            foreach (var cue in cues)
            {
                if (alsoJumpsAsEachSpikeShows && OnScreen(game, cue) && seen.Add(cue))
                {
                    presses.Add(game.Scene.Time.FrameCount + EarlySteps);
                }
            }

            if (presses.Remove(game.Scene.Time.FrameCount))
            {
                game.Scene.Input.PushKeyDown(Key.Space);
                game.Scene.Input.PushKeyUp(Key.Space);
            }

            game.Frames(1);
        }

        Assert.False(game.Controller.IsEndingLife, $"The newcomer died at x {game.Runner.Transform.Position.X:0.0}.");
        Assert.True(game.Progress.HasCompletedTutorial);
        Assert.All(cues, c => Assert.Equal(1, c.Fired));

        // An early jump lands before the cue comes: "Jump!" never shows while the runner is still in the air.
        Assert.Equal(0, airborneAtCue);
    }

    [Fact]
    public void ANewcomerWhoDoesNothingDiesAndTheNextRunStartsWithTheTutorialAgain()
    {
        using var game = new TestGame(blocks: ShippedBlocks());
        game.Seconds(0.5);
        game.Press(Key.Space);
        game.Until(() => game.ContinueOffers.Count == 1, 20);

        // The offer lapses, the final score shows, Escape goes home, Space starts the next run.
        game.Until(() => game.GameOvers.Count == 1, 10);
        Assert.False(game.Progress.HasCompletedTutorial);
        game.Seconds(1.5);
        game.Press(Key.Escape);
        game.Seconds(1);
        Assert.False(game.Controller.isPlaying);
        game.Press(Key.Space);
        Assert.True(game.Controller.isPlaying);
        Assert.Equal(BlockType.Tutorial, game.Spawner.SpawnedBlocks[0].BlockType);
        game.Until(() => game.Hud.textMessage.GameObject.ActiveInHierarchy, 5);
        Assert.Contains("jump", game.Hud.textMessage.Value, StringComparison.OrdinalIgnoreCase);

        // The second instance that the rewind needed is gone again: the run started from the pool as it was made.
        var blocks = new List<Block>();
        game.Scene.FindObjectsOfType(blocks, true);
        Assert.Single(blocks, b => b.BlockType == BlockType.Tutorial);
    }

    [Fact]
    public void TheTutorialsObstaclesAreSpacedForABeginner()
    {
        var tutorial = Assert.Single(ShippedBlocks(), t => t.Type == BlockType.Tutorial);
        var obstacles = tutorial.Definition.Obstacles.OrderBy(o => o.X).ToArray();
        Assert.True(obstacles.Length >= 3, "The tutorial teaches jumps and turns with a few obstacles.");

        // A beginner needs two seconds at the start speed between the jumps it asks of them; a wall that forces a turn
        // stands just past its gap and asks for no jump.
        var jumps = obstacles.Where(o => o.Shape != "Wall").ToArray();
        for (var i = 1; i < jumps.Length; i++)
        {
            var gap = jumps[i].X - (jumps[i - 1].X + jumps[i - 1].Width);
            Assert.True(gap >= 2f * BlockValidator.SlowSpeed, $"Only {gap} units between the obstacles at {jumps[i - 1].X} and {jumps[i].X}.");
        }
    }
}
