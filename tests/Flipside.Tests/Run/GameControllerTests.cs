using Flipside.Engine;

namespace Flipside.Tests.Run;

[Collection("GameScene")]
public sealed class GameControllerTests
{
    [Fact]
    public void Smoke()
    {
        using var game = new TestGame();
        game.StartRun();
        game.Seconds(2);
        Assert.True(game.Controller.isPlaying);
        Assert.InRange(game.Run.RegularRunDistance, 5f, 30f);
        Assert.InRange(game.Runner.Transform.LocalPosition.Y, 0.45f, 0.55f);
        game.Die();
        Assert.Single(game.ContinueOffers);
    }
}
