using Flipside.Engine;
using Flipside.Track;

namespace Flipside.Tests.Run;

/// <summary>The first run after a fresh install, on the shipped blocks, as a new player meets it.</summary>
[Collection("GameScene")]
public sealed class TutorialRunTests
{
    private static BlockTemplate[] ShippedBlocks() =>
        BlockTemplateLoader.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "content", "blocks"));

    [Fact]
    public void TheJumpInstructionShowsFromTheStartAndTheFirstObstacleComesNoSoonerThanThreeSecondsIn()
    {
        using var game = new TestGame(blocks: ShippedBlocks());
        Assert.Equal(BlockType.Tutorial, game.Spawner.SpawnedBlocks[0].BlockType);
        var text = game.Hud.textMessage;

        // As a player starts it: the main menu's start button.
        game.Frames(1);
        game.Hud.StartGame();
        var startSpeed = game.Controller.currentSpeed;
        game.Frames(2);
        Assert.True(text.GameObject.ActiveInHierarchy, "No instruction shows when the tutorial run starts.");
        Assert.Contains("jump", text.Value, StringComparison.OrdinalIgnoreCase);

        // A player who never taps runs into the first obstacle; that must not come before three seconds at the start speed.
        var started = game.Scene.Time.SinceLoad;
        game.Until(() => game.Controller.IsEndingLife, 20);
        var reached = game.Scene.Time.SinceLoad - started;
        Assert.Equal(8f, startSpeed);
        Assert.True(reached >= 3f, $"The first obstacle came {reached:0.00} s after the start.");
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
