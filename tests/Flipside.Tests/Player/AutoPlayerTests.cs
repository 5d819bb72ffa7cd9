/*
 * Checks that the block validator's runner matches the one in the game, and that the autoplayer,
 * with its errors switched off, survives the shipped blocks up to top speed.
 */
using Flipside.Engine;
using Flipside.Player;
using Flipside.Tests.Run;
using Flipside.Track;

namespace Flipside.Tests.Player;

public class AutoPlayerTests
{
    private static ITemplate[] ShippedBlocks() =>
        BlockTemplateLoader.LoadDirectory(Path.Combine(AppContext.BaseDirectory, "content", "blocks"));

    [Fact]
    public void TheValidatorCrossesBlocksWithTheGamesOwnRunner()
    {
        using var game = new TestGame();
        var scene = new Scene(1);
        // The layers are set up before the runner is built, as its collision masks are among the
        // values compared.
        TrackLayers.Ensure(scene.Physics);
        var checkedRunner = BlockValidator.BuildRunner(scene, new GameObject(scene, "Rig"));

        // Gathers what decides which gaps and steps a runner can cross. If one of these differed,
        // the validator would judge blocks by a runner the player does not have.
        static (System.Numerics.Vector2, float, float, int, int) Shape(RunnerController2D r) => (
            r.GetComponent<BoxCollider2D>()!.Size,
            r.minimumReverseHeight,
            r.jumpHeight,
            r.MovementController!.collisionMask,
            r.MovementController!.circleColisionMask);

        Assert.Equal(Shape(game.Runner), Shape(checkedRunner));
    }

    [Fact]
    public void WithoutItsImperfectionTheAutoplayerSurvivesTheShippedTrackPastTheTopSpeed()
    {
        using var game = new TestGame(autoplay: true, blocks: ShippedBlocks());
        var player = game.Runner.GetComponent<AutoPlayer>()!;
        player.AimAtRandom = false;
        player.TimingError = 0f;

        // The progression reaches its top speed after two minutes of running; speed steps and block joins come with it.
        game.Seconds(150);

        Assert.Empty(game.ContinueOffers);
        // No continue offer and a game still playing together show that the runner did not die on
        // the way.
        Assert.True(game.Controller.isPlaying);
        Assert.Equal(game.Controller.maxSpeed * game.Runner.modifier!.maxSpeedMultiplier, game.Controller.currentSpeed, 0.01f);
        // Guards against an empty success: a track that asked for hardly any jumps would prove
        // little.
        Assert.True(player.Jumps > 50, $"only {player.Jumps} jumps");
    }
}
