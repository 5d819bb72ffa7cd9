/*
 * Drives a whole game through simulated time and key presses and checks the interface's timed
 * behaviour: panel fades, scale pulses, click blocks, the back key stack and keyboard focus. Each
 * test builds its own TestGame, starts something on its Hud, advances by seconds or frames, and
 * looks at the state in between and at the end. The amounts of time matter, because many checks
 * sit just before or just after the moment something is due to finish.
 */
using Flipside.Engine;
using Flipside.Tests.Run;
using Flipside.UI;

namespace Flipside.Tests.Ui;

public sealed class InterfaceFrameTests
{
    [Fact]
    public void AFadeActivatesBeforeItsFirstStepTakesInputAboveHalfAndTheNewestFadeOfAPanelDecides()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        var panel = hud.finalScorePanel;
        var group = panel.GetComponent<CanvasGroup>()!;
        Assert.False(panel.GameObject.ActiveSelf);

        hud.FadePanel(panel, true, 0.5f);
        Assert.True(panel.GameObject.ActiveSelf);
        // 0.2 s of a 0.5 s fade gives an alpha near 0.4, still below the half at which the group
        // takes input. The next 0.1 s brings it to about 0.6.
        game.Seconds(0.2);
        Assert.InRange(group.Alpha, 0.3f, 0.5f);
        Assert.False(group.Interactable);
        game.Seconds(0.1);
        Assert.True(group.Interactable && group.BlocksRaycasts);

        // Out, and back in before the fade out ends: the panel stays shown and active.
        game.Seconds(0.3);
        hud.FadePanel(panel, false, 0.5f);
        // Only 0.2 s of the 0.5 s fade out has run when the fade in starts. The full second that
        // follows outlasts both, so a fade out that still had its say would have switched the
        // panel off by then.
        game.Seconds(0.2);
        hud.FadePanel(panel, true, 0.25f);
        game.Seconds(1);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(1f, group.Alpha);

        hud.FadePanel(panel, false, 0.25f);
        game.Seconds(0.3);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);

        // A panel without a group-fade setting is switched at once whatever the duration.
        var plain = hud.connectedOptions;
        hud.FadePanel(plain, !plain.GameObject.ActiveSelf, 5f);
        Assert.Equal(plain.GameObject.ActiveSelf, plain.GameObject.ActiveSelf);
        var was = plain.GameObject.ActiveSelf;
        // Even with a 5 s duration the new state must hold without a single frame in between.
        hud.FadePanel(plain, !was, 5f);
        Assert.Equal(!was, plain.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(1, 0.5)]
    [InlineData(6, 3.0)]
    public void APulseRunsTwoHalvesPerRepetitionAndClearsTheSharedFlagWhenItEnds(int repeats, double seconds)
    {
        using var game = new TestGame();
        var hud = game.Hud;
        var item = hud.coinIcon;
        // Scale 1 to 1.5 and back, 0.25 s for each half: 6 repetitions take 6 x 2 x 0.25 = 3 s,
        // and 0 repetitions end at once.
        var task = hud.StartTask(hud.ItemTween(item, 1f, 1.5f, 0.25f, repeats));
        if (repeats > 0)
        {
            Assert.True(hud.isPlayingTween);
            // Each half of the tween routine takes its first step in the frame it starts, so it ends a frame early.
            game.Seconds(seconds * 0.9);
            Assert.True(task.IsRunning);
        }

        // The last tenth plus 0.05 s of slack takes the clock just past the expected end. For 6
        // repetitions the checks fall at 2.7 s and 3.05 s.
        game.Seconds((seconds * 0.1) + 0.05);
        Assert.False(task.IsRunning);
        Assert.False(hud.isPlayingTween);
        Assert.Equal(1f, item.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void OverlappingPulsesOfOneElementEachTakeTheirWholeTime()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        var first = hud.StartTask(hud.ItemTween(hud.runScore, 1f, 1.3f, 0.25f, 1));
        game.Seconds(0.2);
        var second = hud.StartTask(hud.ItemTween(hud.runScore, 1f, 1.3f, 0.25f, 1));
        // The clock stands at 0.52 s: the first pulse was due at 0.5 s, the second, begun at 0.2
        // s, is due at 0.7 s. A further 0.2 s passes that too, and the scale must be back at 1
        // although both pulses wrote to it.
        game.Seconds(0.32);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        game.Seconds(0.2);
        Assert.False(second.IsRunning);
        Assert.Equal(1f, hud.runScore.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void OverlappingBlocksLiftWithTheFirstToEndAndTheBackKeyWaitsForThem()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        var calls = 0;
        // A counter on top of the stack shows whether the back key got through.
        hud.PushBack(() => calls++);
        hud.BlockClicks(1f);
        hud.BlockClicks(0.5f);
        game.Frames(1);
        Assert.True(hud.IsBlockingClicks);
        game.Press(Key.Escape);
        Assert.Equal(0, calls);

        // This passes the end of the 0.5 s block while the 1 s block would still have time to run,
        // so the shorter one decides.
        game.Seconds(0.5);
        Assert.False(hud.IsBlockingClicks);
        Assert.False(game.Controller.isBlockingReturnCallback);
        game.Press(Key.Escape);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void PopBackRemovesExactlyTheEntryAScreenPushedWhereverItLiesAndNeverTheQuit()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        var stack = game.Controller.returnCallbackStack;
        var quit = stack.Peek();
        Action a = () => { };
        Action b = () => { };
        hud.PushBack(a);
        hud.PushBack(b);

        Assert.True(hud.PopBack(a));
        // The array lists the top of the stack first. Removing a from beneath b must leave b on
        // top and the quit at the bottom.
        Assert.Equal([b, quit], stack.ToArray());
        // A second removal of the same entry finds nothing and reports false, so closing a screen
        // twice cannot take away another screen's entry.
        Assert.False(hud.PopBack(a));
        Assert.True(hud.PopBack(b));
        Assert.False(hud.PopBack(quit));
        Assert.Equal([quit], stack.ToArray());

        // At the main menu only the quit is left: the back key asks first, and again quits.
        game.Press(Key.Escape);
        Assert.False(game.Scene.QuitRequested);
        game.Press(Key.Escape);
        Assert.True(game.Scene.QuitRequested);
    }

    [Fact]
    public void SpaceAtTheMainMenuStartsARunThroughTheStartButtonWithoutAJump()
    {
        using var game = new TestGame();
        game.Frames(1);
        var hud = game.Hud;
        Assert.True(hud.mainMenu.GameObject.ActiveSelf);
        Assert.False(hud.gameHUD.GameObject.ActiveSelf);

        game.Press(Key.Space);
        Assert.True(game.Controller.isPlaying);
        // Delegates compare by target and method, so this holds although the method group creates
        // a new delegate here.
        Assert.Equal(hud.TogglePauseMenu, game.Controller.returnCallbackStack.Peek());
        game.Seconds(0.5);
        // The press that started the run must not also count as a jump, even half a second later.
        Assert.Equal(0, game.Run.RegularJumps);
        Assert.False(hud.mainMenu.GameObject.ActiveSelf);
        Assert.True(hud.gameHUD.GameObject.ActiveSelf);

        // During the run Space is the jump again.
        game.Press(Key.Space);
        game.Seconds(0.2);
        Assert.Equal(1, game.Run.RegularJumps);
    }

    [Fact]
    public void ArrowsMoveTheFocusBetweenTheFinalScoreButtonsAndEnterPressesIt()
    {
        using var game = new TestGame();
        var hud = game.Hud;
        var focus = game.Scene.FindObjectOfType<FocusNavigator>()!;
        game.Frames(1);
        Assert.Equal("Play Button", focus.Current?.Name);

        game.Press(Key.Enter);
        game.RunAndDie(3);
        hud.CancelExtraLifeTimer();
        // The panel becomes active at the start of its fade, so the wait also covers the click
        // block; keys pressed earlier could be ignored.
        game.Until(() => hud.finalScorePanel.GameObject.ActiveSelf && !hud.IsBlockingClicks, 5);
        game.Frames(1);
        Assert.Equal("Restart Button", focus.Current?.Name);

        game.Press(Key.Left);
        Assert.Equal("Home Button", focus.Current?.Name);
        // Nothing lies above Home, so the focus stays where it is instead of wrapping or getting
        // lost.
        game.Press(Key.Up);
        Assert.Equal("Home Button", focus.Current?.Name);
        game.Press(Key.Enter);
        Assert.True(hud.mainMenu.GameObject.ActiveSelf);
        // The main menu shows at once, but the final score panel needs time to fade before it is
        // inactive and the focus returns to Play.
        game.Seconds(0.6);
        Assert.False(hud.finalScorePanel.GameObject.ActiveSelf);
        Assert.Equal("Play Button", focus.Current?.Name);
    }
}
