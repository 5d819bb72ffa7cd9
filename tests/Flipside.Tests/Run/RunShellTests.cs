/*
 * Plays the game through its outer layers: two tests use the shell, which turns taps and keys into
 * start, pause and restart, and one uses the autoplay driver, which needs no input. Input is
 * pushed to the scene and takes effect when the next step runs. The results are read from the
 * shell's texts, the recorded analytics, the tally and the saved progress.
 */
using Flipside.Engine;

namespace Flipside.Tests.Run;

[Collection("GameScene")]
public sealed class RunShellTests
{
    [Fact]
    public void TheShellStartsDeclinesAndRestartsOnTapsAndShowsTheDistance()
    {
        using var game = new TestGame(shell: true);
        game.Frames(1);
        Assert.True(game.Shell.AtTitle);
        Assert.Equal("0 m", game.Shell.distanceText!.Value);
        Assert.Equal("Tap or press Space to run", game.Shell.promptText!.Value);

        game.Press(Key.Space);
        Assert.True(game.Controller.isPlaying);
        Assert.Equal(string.Empty, game.Shell.promptText.Value);
        game.Press(Key.Escape);
        Assert.True(game.Controller.isPaused);
        Assert.Equal("Paused: Escape to go on", game.Shell.promptText.Value);
        game.Press(Key.Escape);
        Assert.False(game.Controller.isPaused);
        game.RunAndDie(6);
        // Dying leaves a continue offer open; these frames let the shell decline it, which is why
        // GameOver holds false without a call to EndGame.
        game.Frames(2);

        Assert.Equal([false], game.GameOvers);
        Assert.True(game.Shell.AtGameOver);
        Assert.Equal("Tap or press Space to run again", game.Shell.promptText.Value);
        Assert.Equal($"{game.Run.RoundedRunDistance} m", game.Shell.distanceText.Value);

        game.Scene.Input.PushTap(new System.Numerics.Vector2(640f, 360f));
        game.Frames(1);
        // The restart may take more than the frame that reads the tap, so the test waits for play
        // instead of expecting it at once.
        game.Until(() => game.Controller.isPlaying, 5);
        Assert.Equal(2, game.Starts);
        Assert.Equal(["No", "Yes"], game.Analytics.Events.Where(e => e.Name == "game_started").Select(e => e.Parameters[0].Text));
        Assert.Equal(1, game.Progress.RunCount);
    }

    [Fact]
    public void TheTapThatStartsARunIsNotAlsoAJump()
    {
        using var game = new TestGame(shell: true);
        game.Frames(1);

        game.Scene.Input.PushTap(new System.Numerics.Vector2(640f, 360f));
        game.Frames(1);

        Assert.True(game.Controller.isPlaying);
        // A tap passed on to the runner would leave this timeout above 0.
        Assert.Equal(0f, game.Runner.jumpCommandTimeout);

        // Once the run is on, the same tap jumps.
        game.Scene.Input.PushTap(new System.Numerics.Vector2(640f, 360f));
        game.Frames(1);
        // Either sign counts, since the request may still be waiting or may already have become
        // upward speed within the same frame.
        Assert.True(game.Runner.jumpCommandTimeout > 0f || game.Runner.velocity.Y != 0f);
    }

    [Fact]
    public void TheAutoplayDriverPlaysRunAfterRunAndTheTallyCountsThem()
    {
        using var game = new TestGame(autoplay: true);
        for (var run = 0; run < 3; run++)
        {
            game.Until(() => game.Controller.isPlaying, 10);
            game.RunAndDie(3 + run);
            // Waits for the gap between two runs, as the driver starts the next one by itself and
            // the loop must not place a wall in the wrong run.
            game.Until(() => !game.Controller.isPlaying && game.GameOvers.Count == run + 1, 10);
        }

        game.Until(() => game.Controller.isPlaying, 10);
        // The fourth run has started but not ended, so it counts in Runs and not yet in Deaths or
        // RunCount.
        Assert.Equal(4, game.Tally.Runs);
        Assert.Equal(3, game.Tally.Deaths);
        Assert.Equal(3, game.Progress.RunCount);
        Assert.Equal(game.Progress.TotalRunDistance, game.Tally.Distance);
        Assert.Equal([false, false, false], game.GameOvers);
        Assert.Equal(3, game.ContinueOffers.Count);
    }
}
