/*
 * Checks the countdown that stands between a resume or a continue and the moving world, both
 * through the HUD and directly on the controller. The beats arrive through CountdownTicked as 3,
 * 2, 1 and a final 0 when play goes on. Until that 0 the speed stays at zero, a jump request is
 * dropped and a new pause cancels the count. The tests advance the game by fixed steps, which lets
 * them check the exact step on which the run restarts.
 */
using Flipside.Engine;
using Flipside.Run;

namespace Flipside.Tests.Run;

/// <summary>The lead-in of three beats before the world moves again after a pause or a continue.</summary>
public sealed class ResumeCountdownTests
{
    [Fact]
    public void AfterAResumeTheDistanceHoldsForTheCountdownsLengthWhileThreeTwoOneShowWithATickEach()
    {
        using var game = new TestGame();
        var beats = new List<int>();
        game.Controller.CountdownTicked += beats.Add;
        var count = game.Hud.gameHUD.GameObject.FindDescendant("Countdown")!.GetComponent<Text>()!;
        game.Frames(1);
        game.Hud.StartGame();
        game.Seconds(2);
        game.Hud.TogglePauseMenu();
        game.Seconds(1);
        // These are read while paused and must be unchanged up to the last step of the countdown,
        // since neither pause nor countdown may move the run.
        var distance = game.Run.RegularRunDistance;
        var x = game.Scroller.Transform.Position.X;
        var runnerY = game.Runner.Transform.Position.Y;

        game.Hud.TogglePauseMenu();
        // The first beat comes with the resume call itself, before a frame has run.
        Assert.Equal([3], beats);
        Assert.True(count.GameObject.ActiveInHierarchy);
        Assert.Equal("3", count.Value);

        // One step short of the lead-in's end nothing has moved; the step after, the run goes on.
        var steps = (int)Math.Round(GameController.CountdownSeconds / TestGame.Step);
        game.Frames(steps - 1);
        Assert.Equal([3, 2, 1], beats);
        Assert.Equal("1", count.Value);
        Assert.Equal(distance, game.Run.RegularRunDistance);
        Assert.Equal(x, game.Scroller.Transform.Position.X);
        Assert.Equal(runnerY, game.Runner.Transform.Position.Y);
        Assert.Equal(0f, game.Controller.currentSpeed);

        game.Frames(1);
        Assert.Equal([3, 2, 1, 0], beats);
        Assert.False(count.GameObject.ActiveInHierarchy);
        Assert.True(game.Controller.currentSpeed > 0f);
        // Speed is back on the step that ends the count, but the distance is checked one frame
        // later, once a step has run at that speed.
        game.Frames(1);
        Assert.True(game.Run.RegularRunDistance > distance);
    }

    [Fact]
    public void AJumpPressedDuringTheCountdownIsNotAJump()
    {
        using var game = new TestGame();
        var jumps = 0;
        game.Runner.Jumped += () => jumps++;
        game.StartRun();
        game.Seconds(1);
        game.Controller.PauseGame();
        game.Controller.ResumeGame();
        game.Seconds(1);
        // The jump is asked for both by key and by direct call, so neither way may be kept until
        // the countdown ends.
        game.Press(Key.Space);
        game.Runner.RequestJump();
        game.Until(() => !game.Controller.IsCountingDown, 3);
        game.Seconds(1);
        Assert.Equal(0, jumps);
        Assert.True(game.Runner.IsGrounded);
    }

    [Fact]
    public void APauseDuringTheCountdownStopsItAndItsSecondsStayOutOfTheProgression()
    {
        using var game = new TestGame();
        // With 100 seconds to full speed, each second of play is worth 0.01 of speedScale, which
        // makes stray seconds easy to see.
        game.Controller.secondsUntilMaxSpeed = 100f;
        game.Frames(1);
        game.Hud.StartGame();
        game.Seconds(1);
        game.Hud.TogglePauseMenu();
        game.Seconds(2);
        game.Hud.TogglePauseMenu();
        game.Seconds(1);

        // Escape in the lead-in pauses again: the menu is back and the count gone.
        game.Press(Key.Escape);
        Assert.True(game.Controller.isPaused);
        Assert.False(game.Controller.IsCountingDown);
        Assert.True(game.Hud.pauseMenuActive);
        game.Seconds(2);
        game.Hud.TogglePauseMenu();
        game.Until(() => !game.Controller.IsCountingDown, 3);
        game.Seconds(1);
        game.Controller.IncrementSpeed();
        // Only the second before the first pause and the second after the last countdown count: 2
        // / 100 = 0.02. The four paused seconds or the interrupted countdown would push it higher.
        Assert.Equal(0.02f, game.Controller.speedScale, 3);
    }

    [Fact]
    public void AContinueCountsDownBeforeTheWorldMoves()
    {
        using var game = new TestGame();
        var beats = new List<int>();
        game.Controller.CountdownTicked += beats.Add;
        game.StartRun();
        game.RunAndDie(3);
        Assert.True(game.Controller.ContinueGame(true));
        Assert.Equal([3], beats);
        var continued = game.Scene.Time.SinceLoadAsDouble;
        game.Until(() => game.Controller.isPlaying, 5);
        Assert.Equal([3, 2, 1, 0], beats);
        // Measured on the scene's clock from the accepted continue, with 0.01 seconds of slack;
        // the wait may be longer than the countdown but not shorter.
        Assert.True(game.Scene.Time.SinceLoadAsDouble - continued >= GameController.CountdownSeconds - 0.01);
    }
}
