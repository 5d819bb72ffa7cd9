/*
 * Plays runs in a TestGame to check that a tap on the pause button pauses without a jump, that the
 * button is hidden while paused, at the title, on the continue offer and on the final score, and
 * that the offer's ring drains with time. Each test builds and disposes a game of its own.
 * RunUnderWay has to come before a tap or a death, since it takes the game from the menu to a run
 * that accepts input.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Tests.Run;

using Flipside.UI;

namespace Flipside.Tests.Ui;

/// <summary>The in-run pause button for the mouse and touch, and the continue offer's draining ring.</summary>
public sealed class PauseButtonTests
{
    private static RectElement PauseButton(TestGame game) => game.Hud.Screen<RunDisplayScreen>().PauseButton.GetComponent<RectElement>()!;

    // A run started from the main menu, past the start's click block, with the runner on the track.
    private static void RunUnderWay(TestGame game)
    {
        game.Frames(1);
        game.Hud.StartGame();
        // Both conditions matter: a tap during the click block would not count, and a runner still
        // in the air could not show whether a tap makes it jump from the ground.
        game.Until(() => !game.Hud.IsBlockingClicks && game.Runner.IsGrounded, 5);
    }

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(false, 1, false)]
    public void AClickOnThePauseButtonPausesWithoutAJumpWhereAClickElsewhereJumps(bool onButton, int expectedJumps, bool paused)
    {
        using var game = new TestGame();
        RunUnderWay(game);
        Assert.True(PauseButton(game).GameObject.ActiveInHierarchy);
        var jumps = 0;
        game.Runner.Jumped += () => jumps++;

        var target = onButton ? PauseButton(game).ScreenRect.Center : new Vector2(640f, 400f);
        game.Scene.Input.PushTap(target);
        game.Frames(6);

        Assert.Equal(expectedJumps, jumps);
        Assert.Equal(paused, game.Controller.isPaused);
        Assert.Equal(paused, game.Hud.pauseMenuActive);
        // The toggle is on top of the back stack whether the game is paused or not, so one and the
        // same callback pauses and resumes.
        Assert.Equal(game.Hud.TogglePauseMenu, game.Controller.returnCallbackStack.Peek());
    }

    [Fact]
    public void ThePauseButtonHidesWhilePausedAndTheBackKeyResumesAsAfterEscape()
    {
        using var game = new TestGame();
        RunUnderWay(game);
        var depth = game.Controller.returnCallbackStack.Count;
        game.Scene.Input.PushTap(PauseButton(game).ScreenRect.Center);
        game.Frames(2);
        Assert.True(game.Controller.isPaused);
        Assert.False(PauseButton(game).GameObject.ActiveInHierarchy);
        // An unchanged depth shows that pausing pushed no callback of its own; the check after
        // Escape shows that resuming removed none.
        Assert.Equal(depth, game.Controller.returnCallbackStack.Count);

        game.Press(Key.Escape);
        game.Frames(1);
        Assert.False(game.Controller.isPaused);
        Assert.True(PauseButton(game).GameObject.ActiveInHierarchy);
        Assert.Equal(depth, game.Controller.returnCallbackStack.Count);
    }

    [Fact]
    public void ThePauseButtonIsNotShownAtTheTitleOnTheOfferOrOnTheFinalScore()
    {
        using var game = new TestGame();
        game.Frames(2);
        Assert.False(PauseButton(game).GameObject.ActiveInHierarchy);

        RunUnderWay(game);
        game.RunAndDie(4f);
        Assert.True(game.Hud.isExtraLifeTimerActive);
        Assert.False(PauseButton(game).GameObject.ActiveInHierarchy);

        game.Hud.CancelExtraLifeTimer();
        game.Seconds(1);
        Assert.True(game.Hud.finalScorePanel.GameObject.ActiveSelf);
        Assert.False(PauseButton(game).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheCountdownRingIsFullAsTheOfferOpensHalfAtTwoSecondsAndEmptyWhenItLapses()
    {
        using var game = new TestGame();
        RunUnderWay(game);
        game.RunAndDie(4f);
        var hud = game.Hud;
        var ring = hud.Screen<ContinueOfferScreen>().TimerRing;
        game.Frames(1);
        Assert.Equal(1f, ring.Fill, 0.01f);

        game.Seconds(2);
        // Half after two seconds means a drain of about four seconds: 1 - 2/4 = 0.5. The tolerance
        // covers the extra frame run before.
        Assert.Equal(0.5f, ring.Fill, 0.01f);
        Assert.Equal(hud.Screen<ContinueOfferScreen>().Fill, ring.Fill);

        game.Until(() => !hud.isExtraLifeTimerActive, 3);
        game.Frames(1);
        Assert.Equal(0f, ring.Fill);
    }
}
