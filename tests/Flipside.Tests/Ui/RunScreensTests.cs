/*
 * Follows the screens around the end of a run: the continue offer and its countdown, the final
 * score, the tally on the main menu and the record line, with the pulses of the in-run HUD and the
 * naming of blocks besides. Most tests begin with DieToTheOffer, then decline, pay or let the
 * offer lapse, and let game time pass before reading the texts. Order matters: the balance or best
 * distance must be set before the step that reads it, and the final score appears only after the
 * offer has faded.
 */
using Flipside.Engine;
using Flipside.Tests.Run;
using Flipside.UI;

namespace Flipside.Tests.Ui;

public sealed class RunScreensTests
{
    // A run started from the main menu's button and ended by a death, up to the moment the offer opens.
    private static void DieToTheOffer(TestGame game, float metres = 4f)
    {
        game.Frames(1);
        game.Hud.StartGame();
        game.RunAndDie(metres);
        Assert.True(game.Hud.isExtraLifeTimerActive);
    }

    [Fact]
    public void TheCountdownShowsWholeSecondsFromFourNeverZeroAndTheOfferLapsesAfterAboutFourAndAQuarterSeconds()
    {
        using var game = new TestGame();
        DieToTheOffer(game);
        var hud = game.Hud;
        Assert.Equal("4s", hud.timeCounterText.Value);

        var shown = new List<string>();
        var opened = game.Scene.Time.SinceLoad;
        game.Until(() =>
        {
            // Only changes are recorded, so a text that stays for many frames gives one entry. A
            // "0s" shown for even one frame would add a fifth and fail the comparison below.
            if (shown.Count == 0 || shown[^1] != hud.timeCounterText.Value)
            {
                shown.Add(hud.timeCounterText.Value);
            }

            return game.GameOvers.Count > 0;
        }, 6);

        Assert.Equal(["4s", "3s", "2s", "1s"], shown);
        // The offer outlasts its four counted seconds by about a quarter, during which the text
        // has to stay at "1s".
        Assert.InRange(game.Scene.Time.SinceLoad - opened, 4.2f, 4.3f);
        Assert.Equal([false], game.GameOvers);
        game.Seconds(0.3);
        Assert.True(hud.finalScorePanel.GameObject.ActiveSelf);
        Assert.False(hud.extraLifePanel.GameObject.ActiveSelf);
        Assert.Equal(hud.BackToMainMenu, game.Controller.returnCallbackStack.Peek());
    }

    [Fact]
    public void ASoulsContinueTheBalanceCannotPayLeavesTheOfferAndOneItCanPayResumesTheRunWithItsMessage()
    {
        using var game = new TestGame();
        DieToTheOffer(game);
        var hud = game.Hud;
        var cost = game.Controller.ContinueGameSoulsCost;

        // Drawn unavailable, passed by for the focus, and a press says what is missing before the price comes back.
        Assert.True(hud.Screen<ContinueOfferScreen>().SoulsButton.GetComponent<ButtonAvailability>()!.IsUnavailable);
        Assert.Equal(InterfaceKit.UnavailableFaceColor, hud.Screen<ContinueOfferScreen>().SoulsButton.GameObject.FindDescendant("Face")!.GetComponent<Image>()!.Color);
        game.Seconds(0.3);
        // Which button has the focus depends on whether a rewarded video is on offer; without one,
        // the focus falls to declining. The unaffordable souls button is never the expected one.
        var taken = hud.rewardedVideoPanel.GameObject.ActiveSelf ? hud.Screen<ContinueOfferScreen>().VideoButton : hud.Screen<ContinueOfferScreen>().DeclineButton;
        Assert.Same(taken.GetComponent<Focusable>(), game.Scene.FindObjectOfType<FocusNavigator>()!.Current);
        // The press is accepted although the button is drawn unavailable: it changes the label but
        // neither takes souls nor stops the countdown.
        Assert.True(hud.Screen<ContinueOfferScreen>().SoulsButton.Press());
        Assert.Equal($"{cost} more souls", InterfaceKit.LabelOf(hud.Screen<ContinueOfferScreen>().SoulsButton).Value);
        Assert.True(hud.isExtraLifeTimerActive);
        game.Seconds(1);
        // About 1.3 seconds have passed, so some 2.7 of the four are left and show as "3s": the
        // text rounds up. A second later the missing-souls label has given way to the price.
        Assert.Equal("3s", hud.timeCounterText.Value);
        game.Seconds(1);
        Assert.Equal($"Continue for {cost} souls", InterfaceKit.LabelOf(hud.Screen<ContinueOfferScreen>().SoulsButton).Value);

        // Paid through the button itself, as a click would, and a second press is ignored.
        game.Progress.SoulsAvailable = cost + 20;
        var button = hud.Screen<ContinueOfferScreen>().SoulsButton.GetComponent<RectElement>()!;
        game.Scene.Input.PushTap(button.ScreenRect.Center);
        game.Frames(1);
        hud.ContinueUsingSouls();
        Assert.False(hud.isExtraLifeTimerActive);
        Assert.Equal(20, game.Progress.SoulsAvailable);
        Assert.Equal("Keep going!", hud.textMessage.Value);
        game.Until(() => game.Controller.isPlaying, 5);
        // Five more seconds without a game over show that the runner was not put back into what
        // killed it.
        game.Seconds(5);
        Assert.Empty(game.GameOvers);
        Assert.True(hud.gameHUD.GameObject.ActiveSelf);
        Assert.False(hud.extraLifePanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void DecliningEndsTheRunAfterTheOfferHasFadedOut()
    {
        using var other = new TestGame();
        DieToTheOffer(other);
        other.Hud.CancelExtraLifeTimer();
        // Two frames after declining the game is not over yet; the event comes only once the fade
        // has had time to finish.
        other.Frames(2);
        Assert.Empty(other.GameOvers);
        other.Seconds(0.3);
        Assert.Equal([false], other.GameOvers);
    }

    [Fact]
    public void TheBackKeyDoesNothingOnTheOfferAndLeavesTheFinalScoreForTheMainMenu()
    {
        using var game = new TestGame();
        DieToTheOffer(game);
        var hud = game.Hud;
        game.Press(Key.Escape);
        Assert.True(hud.isExtraLifeTimerActive);
        Assert.False(game.Controller.isPaused);

        hud.CancelExtraLifeTimer();
        game.Seconds(1);
        Assert.True(hud.finalScorePanel.GameObject.ActiveSelf);
        game.Press(Key.Escape);
        game.Seconds(0.5);
        Assert.True(hud.mainMenu.GameObject.ActiveSelf);
        Assert.False(hud.finalScorePanel.GameObject.ActiveSelf);
        // A single callback left means that the offer and the final score took theirs off the
        // stack on the way back to the menu.
        Assert.Single(game.Controller.returnCallbackStack);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ARunThatEqualsTheBestIsARecordAndOneMetreLessShowsTheBestDistance(int bestAbove, bool record)
    {
        using var game = new TestGame();
        DieToTheOffer(game, 6);
        var hud = game.Hud;
        // The best is set while the offer is still open, since the comparison comes after it. For
        // a run of 6 m, a best of 6 is equalled and counts as a record, while a best of 7 is not
        // and shows "Best 7 m".
        game.Progress.LongestRunDistance = game.Run.RoundedRunDistance + bestAbove;
        hud.CancelExtraLifeTimer();
        game.Seconds(1.6);

        var distance = game.Run.RoundedRunDistance;
        Assert.Equal($"{distance}m", hud.scoreFinalScore.Value);
        Assert.Equal(game.Run.Souls.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.scoreSoulsText.Value);
        Assert.Equal(record ? "New record!" : string.Empty, hud.newRecordText.Value);
        Assert.Equal(record ? string.Empty : $"Best {distance + 1} m", hud.scoreBestScore.Value);
        Assert.Equal(record, hud.isNewRecord);
    }

    [Fact]
    public void TheMainMenuTallyRunsEveryStepWithAMultiplierOfOneAndEndsOnTheNewBalance()
    {
        using var game = new TestGame();
        DieToTheOffer(game, 6);
        var hud = game.Hud;
        hud.CancelExtraLifeTimer();
        game.Seconds(1.6);
        var souls = game.Run.Souls;
        // Read after the final score is up and before the menu opens. The tally must end on this
        // very number, so the run's souls are already in it and the animation only displays them.
        var balance = game.Progress.SoulsAvailable;
        hud.BackToMainMenu();

        var seen = new HashSet<string>();
        // Each step of the tally is on view for a while only, so the texts are gathered on every
        // frame; the set drops repeats. By the last frame all three must be empty again.
        for (var i = 0; i < 600; i++)
        {
            game.Frames(1);
            seen.Add(hud.newSoulsText.Value);
            seen.Add(hud.multiplierText.Value);
            seen.Add(hud.totalSoulsText.Value);
        }

        Assert.Contains($"+{souls}", seen);
        Assert.Contains("x1", seen);
        // With a multiplier of one the product equals the souls collected: 3 souls give "+3", "x1"
        // and "=3".
        Assert.Contains($"={souls}", seen);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.totalCoins.Value);
        Assert.Equal(string.Empty, hud.newSoulsText.Value + hud.multiplierText.Value + hud.totalSoulsText.Value);
        Assert.Equal($"Last run {game.Run.RoundedRunDistance} m", hud.currentScore.Value);
        Assert.True(hud.mainMenu.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARecordThenARestartedRunWithoutOneStillShowsTheRecordOnTheNextReturnToTheMenu()
    {
        using var game = new TestGame();
        DieToTheOffer(game, 4);
        var hud = game.Hud;
        hud.CancelExtraLifeTimer();
        game.Seconds(1.6);
        Assert.True(hud.isNewRecord);

        hud.RestartGame();
        Assert.Equal(hud.TogglePauseMenu, game.Controller.returnCallbackStack.Peek());
        game.Until(() => game.Controller.isPlaying, 5);
        Assert.Equal(1, game.Progress.RunCount);

        // The next run and its final score are no record: neither shows the line, only the menu still owes it.
        Assert.Equal(string.Empty, hud.newRecordText.Value);
        game.RunAndDie(3);
        Assert.Equal(string.Empty, hud.newRecordText.Value);
        // Puts the best far beyond this short run before the final score is worked out, so the
        // second run cannot be a record and the flag still set below can only come from the first.
        game.Progress.LongestRunDistance = 1000;
        hud.CancelExtraLifeTimer();
        game.Seconds(1.6);
        Assert.Equal("Best 1000 m", hud.scoreBestScore.Value);
        Assert.Equal(string.Empty, hud.newRecordText.Value);
        Assert.True(hud.isNewRecord);

        hud.BackToMainMenu();
        Assert.Equal("New record!", hud.newRecordText.Value);
        // Showing the line on the menu uses the flag up; until then it survives a restart, a
        // second death and a second final score.
        Assert.False(hud.isNewRecord);
        Assert.Equal(2, game.Progress.RunCount);

        // Shown once on the menu, it goes with the run started from there.
        game.Seconds(1);
        hud.StartGame();
        game.Frames(2);
        Assert.Equal(string.Empty, hud.newRecordText.Value);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(49f, false)]
    [InlineData(50f, true)]
    [InlineData(51f, false)]
    [InlineData(100f, true)]
    public void TheDistancePulsesAtEveryMultipleOfFifty(float metres, bool pulses)
    {
        using var game = new TestGame();
        game.Frames(1);
        var hud = game.Hud;
        // Lets any pulse from the opening frames die down, so that the scale read below can only
        // come from this distance.
        game.Seconds(3);
        hud.OnUpdateDistanceTraveled(metres);
        game.Frames(10);
        Assert.Equal(pulses, hud.runScore.Transform.LocalScale.X > 1.001f);
        Assert.Equal($"{metres:0} m", hud.runScore.Value);
    }

    [Fact]
    public void TheSoulIconPulsesAtTheStartOfARunBesideTheDistancePulse()
    {
        using var game = new TestGame();
        game.Frames(1);
        game.Hud.StartGame();
        // The scale rises and falls again, so the largest value over twelve frames is kept instead
        // of guessing the frame of the peak.
        var biggest = 0f;
        for (var i = 0; i < 12; i++)
        {
            game.Frames(1);
            biggest = MathF.Max(biggest, game.Hud.coinIcon.Transform.LocalScale.X);
        }

        Assert.True(biggest > 1.05f, $"The soul icon grew to {biggest} only.");
        Assert.Equal("0", game.Hud.coinAmount.Value);
    }

    [Fact]
    public void ASoulCollectedDuringAnyPulseUpdatesTheCountWithoutPulsingTheIcon()
    {
        using var game = new TestGame();
        game.Frames(1);
        var hud = game.Hud;
        game.Seconds(3);
        hud.OnUpdateDistanceTraveled(50f);
        // The handler is called directly, with no soul added to the run, so the count reads "0".
        // The distance pulse started just before must not carry the icon along.
        hud.OnCoinCollected();
        game.Frames(5);
        Assert.Equal(1f, hud.coinIcon.Transform.LocalScale.X);
        Assert.Equal("0", hud.coinAmount.Value);
    }

    /// <summary>
    /// A name of the form word-number-rest loses its first two pieces, and the rest is joined with
    /// spaces and starts with a capital: "action-10-zigzag" becomes "Zigzag". Names without that
    /// form keep their words, so "gauntlet" only gains its capital.
    /// </summary>
    [Theory]
    [InlineData("action-07-spike-gap-spike", "Spike gap spike")]
    [InlineData("rest-05-bottom-lane", "Bottom lane")]
    [InlineData("colormix-01-long-road", "Long road")]
    [InlineData("action-10-zigzag", "Zigzag")]
    [InlineData("Flat Action 0", "Flat Action 0")]
    [InlineData("gauntlet", "Gauntlet")]
    public void TheBlockThatEndedTheRunIsNamedFromItsName(string block, string kind)
    {
        Assert.Equal(kind, GameHUD.BlockKind(block));
    }
}
