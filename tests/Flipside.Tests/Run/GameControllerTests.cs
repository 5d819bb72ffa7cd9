/*
 * Plays whole games through TestGame to check how GameController starts, pauses, ends, continues
 * and restarts runs, and what it saves and reports. Most tests start a run, step time, end a life
 * and then choose a way on. ContinueGame takes true for a video and false for souls, EndGame
 * closes the run, and CancelGame takes true to restart and false for the menu. Several of these
 * only begin a sequence, so tests wait with Until before checking. game.Run holds the current
 * run's figures; game.Progress holds the totals a finished run is folded into.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Player;
using Flipside.Run;
using Flipside.Services;
using Flipside.Souls;
using Flipside.Track;

using Flipside.UI;

namespace Flipside.Tests.Run;

public sealed class GameControllerTests
{
    /// <summary>
    /// With equal start and top speeds the progression has nothing to interpolate, so distances can
    /// be worked out by hand. UpdateSpeed makes the new limits count at once.
    /// </summary>
    private static void ConstantSpeed(GameController controller, float speed)
    {
        controller.initialSpeed = speed;
        controller.maxSpeed = speed;
        controller.UpdateSpeed();
    }

    [Fact]
    public void ProgressThatLandsDuringARunLeavesTheTrackUnderTheRunner()
    {
        using var game = new TestGame();
        game.StartRun();
        game.Seconds(0.5);
        // A snapshot of the blocks under the run. The later comparison takes only this many, so
        // blocks added at the end in the meantime do not matter.
        var track = game.Spawner.SpawnedBlocks.ToArray();

        var loaded = false;
        // Subscribed before the load is asked for, so its completion cannot be missed.
        GameServices.GameLoaded += () => loaded = true;
        GameServices.LoadGame();
        game.Until(() => loaded);

        Assert.True(game.Controller.isPlaying);
        Assert.Equal(track, game.Spawner.SpawnedBlocks.Take(track.Length));
    }

    [Fact]
    public void TheBackKeyRunsTheTopCallbackWithoutPoppingItAndTheBottomOneAsksBeforeQuitting()
    {
        using var game = new TestGame();
        game.Frames(1);
        // While this flag is set the key is swallowed: neither the quit question nor the quit
        // itself may follow.
        game.Controller.isBlockingReturnCallback = true;
        game.Press(Key.Escape);
        Assert.False(game.Scene.QuitRequested);
        Assert.False(game.Hud.Screen<QuitConfirmScreen>().IsAsking);

        game.Controller.isBlockingReturnCallback = false;
        // The first free press opens the question, and only the second, with the question showing,
        // requests the quit.
        game.Press(Key.Escape);
        Assert.False(game.Scene.QuitRequested);
        Assert.True(game.Hud.Screen<QuitConfirmScreen>().IsAsking);
        game.Press(Key.Escape);
        Assert.True(game.Scene.QuitRequested);
    }

    [Fact]
    public void AFrameThatServesTheBackKeyDoesNotAdvanceTheRun()
    {
        using var game = new TestGame();
        game.StartRun();
        game.Frames(10);
        var calls = 0;
        // Sits on top of the run's own callback and only counts. It is not popped when served, so
        // the second press below reaches it again and never the one that quits.
        game.Controller.returnCallbackStack.Push(() => calls++);
        var before = game.Run;
        var scrollerX = game.Scroller.Transform.Position.X;

        game.Press(Key.Escape);

        Assert.Equal(1, calls);
        // Distance, time and scroller position are checked together, because advancing just one
        // would put the track out of step with the figures.
        Assert.Equal(before.RegularRunDistance, game.Run.RegularRunDistance);
        Assert.Equal(before.RegularPlayedTime, game.Run.RegularPlayedTime);
        Assert.Equal(scrollerX, game.Scroller.Transform.Position.X);

        game.Press(Key.Escape);
        Assert.Equal(2, calls);
        Assert.False(game.Scene.QuitRequested);
    }

    [Fact]
    public void TheRunsPauseToggleOnTheBackKeyStackPausesAndResumesTheRun()
    {
        using var game = new TestGame();
        game.Frames(1);
        game.Press(Key.Space);
        Assert.True(game.Controller.isPlaying);

        // The start blocks the back key for a second while the screens change.
        game.Seconds(1.1);
        game.Press(Key.Escape);
        Assert.True(game.Controller.isPaused);
        game.Press(Key.Escape);
        Assert.False(game.Controller.isPaused);
        Assert.False(game.Scene.QuitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunningFrameGrowsTheDistanceAndTimeOfTheRunnersSideAndReportsOnce(bool inverted)
    {
        using var game = new TestGame();
        game.StartRun();
        ConstantSpeed(game.Controller, 10f);
        var reports = new List<float>();
        // Subscribed after the start so that only the report of the single frame below is
        // collected.
        game.Controller.DistanceTraveledUpdated += reports.Add;
        var p = game.Runner.Transform.LocalPosition;
        // The sign of the runner's height picks the side: above zero is the regular run, below
        // zero the inverted one.
        game.Runner.Transform.LocalPosition = p with { Y = inverted ? -0.75f : 0.75f };

        game.Frames(1, 0.1f);

        var run = game.Run;
        var (distance, time, otherDistance, otherTime) = inverted
            ? (run.InvertedRunDistance, run.InvertedPlayedTime, run.RegularRunDistance, run.RegularPlayedTime)
            : (run.RegularRunDistance, run.RegularPlayedTime, run.InvertedRunDistance, run.InvertedPlayedTime);
        // Ten units a second for 0.1 s would be 1, but the run counts 0.7 while the time counts in
        // full: distance is not simply speed times time.
        Assert.Equal(0.7f, distance, 5);
        Assert.Equal(0.1f, time, 5);
        Assert.Equal((0f, 0f), (otherDistance, otherTime));
        // One report for the frame, and it carries 0, not the 0.7 just added.
        Assert.Equal([0f], reports);
    }

    [Fact]
    public void APausedRunNeitherGrowsNorMovesAndItsPausedSecondsStayOutOfTheProgression()
    {
        using var game = new TestGame();
        // Over 100 seconds each second of running adds 0.01 to the progression, so time counted by
        // mistake shows in the result.
        game.Controller.secondsUntilMaxSpeed = 100f;
        game.StartRun();
        game.Seconds(2);
        game.Controller.PauseGame();
        Assert.Equal(0f, game.Controller.currentSpeed);
        var run = game.Run;
        var x = game.Scroller.Transform.Position.X;

        game.Seconds(5);
        Assert.Equal(run.RoundedRunDistance, game.Run.RoundedRunDistance);
        Assert.Equal(run.PlayedTime, game.Run.PlayedTime);
        Assert.Equal(x, game.Scroller.Transform.Position.X);

        game.Controller.ResumeGame();
        // ResumeGame only starts a countdown; the speed is back once that has ended, so the timed
        // second must start after it.
        game.Until(() => !game.Controller.IsCountingDown, 5);
        Assert.True(game.Controller.currentSpeed > 0f);
        game.Seconds(1);
        game.Controller.IncrementSpeed();

        // 3 s of running over 100 s; the 5 paused seconds and the lead-in after them do not count.
        Assert.Equal(0.03f, game.Controller.speedScale, 3);
    }

    [Fact]
    public void ASecondPauseDoesNotRestartThePauseClock()
    {
        using var game = new TestGame();
        game.Controller.secondsUntilMaxSpeed = 100f;
        game.StartRun();
        game.Seconds(1);
        game.Controller.PauseGame();
        game.Seconds(4);
        // If this second call restarted the pause clock, the four seconds before it would count as
        // running.
        game.Controller.PauseGame();
        game.Seconds(1);
        game.Controller.ResumeGame();
        game.Controller.ResumeGame();
        game.Until(() => !game.Controller.IsCountingDown, 5);
        game.Seconds(1);
        game.Controller.IncrementSpeed();
        // One second before the pause and one after the countdown give 2 / 100. Counting the four
        // paused seconds as well would give 0.06.
        Assert.Equal(0.02f, game.Controller.speedScale, 3);
    }

    [Fact]
    public void TheProgressionNeverPassesOneAndHoldsTheTopSpeed()
    {
        using var game = new TestGame();
        game.Controller.secondsUntilMaxSpeed = 1f;
        game.StartRun();
        game.Seconds(0.6);
        game.Controller.IncrementSpeed();
        // By now 3.6 seconds have run against a limit of 1, so an unbounded progression would pass
        // 1 and take the speed beyond maxSpeed.
        game.Seconds(3);
        game.Controller.IncrementSpeed();
        game.Controller.IncrementSpeed();
        Assert.Equal(1f, game.Controller.speedScale);
        Assert.Equal(game.Controller.maxSpeed, game.Controller.currentSpeed);
    }

    [Fact]
    public void ACharacterWithSpeedMultipliersRunsFromItsStartSpeedToItsTopSpeed()
    {
        using var game = new TestGame();
        var sprinter = new CharacterModifier { uniqueId = "sprinter", initialSpeedMultiplier = 1.2f, maxSpeedMultiplier = 1.5f };
        // Applied before the start, since the run takes its first speed from the character's
        // multipliers.
        game.Runner.ApplyModifier(sprinter);
        // A straight curve makes half the time mean half the way between the two speeds.
        game.Controller.progressionCurve = FloatCurve.Linear(0f, 0f, 1f, 1f);
        game.Controller.secondsUntilMaxSpeed = 2f;
        game.StartRun();
        // The start speed of 8 times 1.2 is 9.6, and the scroller must roll at that same speed.
        Assert.Equal(9.6f, game.Controller.currentSpeed, 4);
        Assert.Equal(9.6f, game.Scroller.rollSpeed, 4);
        // The time to a jump's top shrinks as speed grows: 3 / 9.6 is about 0.31 s, so the
        // distance covered on the way up stays at 3.
        Assert.Equal(6f * 0.5f / 9.6f, game.Runner.TimeToJumpApex, 4);

        game.Seconds(1);
        game.Controller.IncrementSpeed();
        // One of two seconds is half way: 9.6 + 17.4 × 0.5 = 18.3. The top is 18 × 1.5 = 27.
        Assert.Equal(9.6f + ((27f - 9.6f) * 0.5f), game.Controller.currentSpeed, 2);

        game.Seconds(1.5);
        game.Controller.IncrementSpeed();
        Assert.Equal(27f, game.Controller.currentSpeed, 4);
    }

    [Fact]
    public void AFirstDeathOffersAContinueAndASecondDeathAfterItEndsTheRun()
    {
        using var game = new TestGame();
        game.StartRun();
        game.RunAndDie(12);

        var first = game.Run;
        // The offer carries the rounded distance, and there is just one for this death.
        Assert.Equal([(float)first.RoundedRunDistance], game.ContinueOffers);
        // The partial figures are fixed at the first death, so whatever a second life adds can be
        // told apart as bonus.
        Assert.Equal(first.RegularRunDistance, first.PartialRegularRunDistance);
        Assert.Equal(first.InvertedRunDistance, first.PartialInvertedRunDistance);
        Assert.False(game.Controller.isPlaying);
        Assert.True(game.Controller.hasExtraLife);
        // The track has already been rewound to its origin when the offer stands, while the run
        // keeps its distance.
        Assert.Equal(0f, game.Scroller.Transform.Position.X);
        Assert.Empty(game.GameOvers);

        Assert.True(game.Controller.ContinueGame(true));
        game.Until(() => game.Controller.isPlaying, 5);
        Assert.Equal(RunInfo.ExtraLifeType.VideoAd, game.Run.ExtraLife);
        Assert.True(game.Run.RegularRunDistance >= first.RegularRunDistance);

        // Ten metres beyond the first death give the second life a bonus of at least 10 to check.
        game.RunAndDie(first.RoundedRunDistance + 10);

        Assert.Single(game.ContinueOffers);
        Assert.Equal([false], game.GameOvers);
        var final = game.Run;
        Assert.Equal(first.RegularRunDistance, final.PartialRegularRunDistance);
        Assert.Equal(first.RoundedRunDistance, final.RoundedPartialRunDistance);
        Assert.True(final.RoundedBonusRunDistance >= 10);
        // Two lives still make one run: it is folded into the progress once, with the total
        // distance of both.
        Assert.Equal(1, game.Progress.RunCount);
        Assert.Equal(final.RoundedRunDistance, game.Progress.LongestRunDistance);
        Assert.Equal(1, game.Progress.ExtraLifesFromVideoAds);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AContinueHalvesTheProgressionAndRestartsItsClock(bool pausedBeforeDeath)
    {
        using var game = new TestGame();
        game.Controller.secondsUntilMaxSpeed = 20f;
        game.Controller.progressionCurve = FloatCurve.Linear(0f, 0f, 1f, 1f);
        game.StartRun();
        game.Seconds(8);
        game.Controller.IncrementSpeed();
        if (pausedBeforeDeath)
        {
            // A pause earlier in the life must leave nothing behind in the clock that the continue
            // restarts.
            game.Controller.PauseGame();
            game.Seconds(3);
            game.Controller.ResumeGame();
        }

        var atDeath = float.NaN;
        // Read when the continue is requested, because taking it is what halves the value.
        game.Controller.ContinueRequested += _ => atDeath = game.Controller.speedScale;
        game.Die();

        double? continuedAt = null;
        game.Controller.GameContinued += _ => continuedAt = game.Scene.Time.SinceLoadAsDouble;
        Assert.True(game.Controller.ContinueGame(true));
        game.Until(() => game.Controller.isPlaying, 5);
        // The clock restarts at GameContinued, but play begins a little later, and that wait
        // counts towards the progression.
        var blinkIn = (float)(game.Scene.Time.SinceLoadAsDouble - continuedAt!.Value);

        // As an example, 0.4 at death and a wait of 1 s give 0.2 + 1 / 20 = 0.25, and so a speed
        // of 8 + 10 × 0.25 = 10.5.
        Assert.Equal((atDeath * 0.5f) + (blinkIn / 20f), game.Controller.speedScale, 3);
        Assert.Equal(8f + (10f * game.Controller.speedScale), game.Controller.currentSpeed, 2);
    }

    /// <summary>
    /// The pair sits on either side of the cost of 500: one soul short is refused with nothing
    /// taken, and the exact amount is accepted and leaves zero.
    /// </summary>
    [Theory]
    [InlineData(499, false, 499, 0)]
    [InlineData(500, true, 0, 500)]
    public void AContinuePaidWithSoulsNeedsTheWholeCost(int souls, bool accepted, int left, int used)
    {
        using var game = new TestGame();
        game.Progress.SoulsAvailable = souls;
        game.StartRun();
        game.RunAndDie(3);
        // Compared again after the choice: an accepted payment must reach the saved data at once,
        // and a refused one must not change it.
        var stored = game.StoredProgress();

        Assert.Equal(accepted, game.Controller.ContinueGame(false));
        Assert.Equal((left, used), (game.Progress.SoulsAvailable, game.Progress.SoulsUsed));
        Assert.Equal(accepted, game.StoredProgress() != stored);
        // A refusal leaves the offer open, so the player can still choose the video.
        Assert.Equal(!accepted, game.Controller.hasExtraLife);
        Assert.Equal(accepted ? RunInfo.ExtraLifeType.Souls : RunInfo.ExtraLifeType.None, game.Run.ExtraLife);
        // When the payment was refused the condition holds from the start, so no time is spent
        // waiting for a run that will not resume.
        game.Until(() => game.Controller.isPlaying || !accepted, 5);
        Assert.Equal(accepted, game.Controller.isPlaying);
    }

    [Fact]
    public void NoContinueIsTakenWhenNoneIsOffered()
    {
        using var game = new TestGame();
        // Well above the cost, so both refusals below come from the missing offer and not from a
        // lack of souls.
        game.Progress.SoulsAvailable = 2000;
        game.StartRun();
        game.Seconds(1);
        Assert.False(game.Controller.ContinueGame(false));
        Assert.Equal(2000, game.Progress.SoulsAvailable);

        game.Die();
        // Ending the run withdraws the offer that the death opened; a later payment must not take
        // souls for a run already closed.
        game.Controller.EndGame();
        Assert.False(game.Controller.ContinueGame(false));
        Assert.Equal(2000, game.Progress.SoulsAvailable);
    }

    [Fact]
    public void AbandoningToTheMenuEndsTheRunAfterTheRewind()
    {
        using var game = new TestGame();
        game.StartRun();
        game.Until(() => game.Run.RoundedRunDistance >= 5, 10);
        game.Controller.PauseGame();
        game.Controller.CancelGame(false);
        // Cancelling only begins the rewind, and the game over is raised when that is done.
        Assert.Empty(game.GameOvers);

        game.Until(() => game.GameOvers.Count > 0, 10);

        // The flag is true here and false when a run is ended from its continue offer.
        Assert.Equal([true], game.GameOvers);
        Assert.True(game.Run.WasCanceledByPlayer);
        // There was no second life, so the partial distance equals the whole and the bonus is
        // zero.
        Assert.Equal(game.Run.RegularRunDistance, game.Run.PartialRegularRunDistance);
        Assert.Equal(0, game.Run.RoundedBonusRunDistance);
        Assert.Equal(1, game.Progress.RunCount);
        Assert.Empty(game.ContinueOffers);
        Assert.Single(game.Analytics.Events, e => e.Name == "game_ended");
    }

    [Fact]
    public void AbandoningToARestartFoldsOnceAndStartsARestartedRunWithoutGameOver()
    {
        using var game = new TestGame();
        game.StartRun();
        game.Until(() => game.Run.RoundedRunDistance >= 5, 10);
        game.Controller.PauseGame();
        game.Controller.CancelGame(true);

        // The second start is the sign that the rewind is over, as a restart raises no game over
        // to wait for.
        game.Until(() => game.Starts == 2, 10);
        game.Seconds(1);

        Assert.Empty(game.GameOvers);
        Assert.True(game.Controller.isPlaying);
        Assert.False(game.Controller.isPaused);
        // The new run must not inherit the cancelled mark of the one it replaced.
        Assert.False(game.Run.WasCanceledByPlayer);
        Assert.Equal(1, game.Progress.RunCount);
        // The first parameter of game_started tells a restart from a fresh start. The abandoned
        // run is still counted in RunCount, but no game_ended is sent for it.
        Assert.Equal(["No", "Yes"], game.Analytics.Events.Where(e => e.Name == "game_started").Select(e => e.Parameters[0].Text));
        Assert.DoesNotContain("game_ended", game.Analytics.Names);
    }

    [Fact]
    public void TheFinalScoresRestartDoesNotFoldTheRunAgain()
    {
        using var game = new TestGame();
        game.StartRun();
        game.RunAndDie(4);
        game.Controller.EndGame();
        // The second call must find the run already folded, or the run count and total distance
        // would double.
        game.Controller.EndGame();
        Assert.Equal([false], game.GameOvers);
        Assert.Equal(1, game.Progress.RunCount);
        var distance = game.Progress.TotalRunDistance;

        game.Controller.RestartGame();
        game.Frames(1);
        // Asked again a frame later, while the first restart is under way: it must not lead to a
        // third start.
        game.Controller.RestartGame();
        game.Until(() => game.Starts == 2, 5);
        game.Seconds(1);

        Assert.Equal(2, game.Starts);
        Assert.Equal(1, game.Progress.RunCount);
        // An unchanged total shows that restarting from the final score did not add the finished
        // run a second time.
        Assert.Equal(distance, game.Progress.TotalRunDistance);
        Assert.Single(game.Analytics.Events, e => e.Name == "game_ended");
    }

    [Fact]
    public void HitsDuringAnEndOfLifeSequenceStartNothing()
    {
        using var game = new TestGame();
        game.StartRun();
        game.Until(() => game.Run.RoundedRunDistance >= 3, 10);
        // Three obstacles this close together put more hits within reach while the first one is
        // still ending the life.
        game.ObstacleAhead(0.3f);
        game.ObstacleAhead(0.4f);
        game.ObstacleAhead(0.45f);
        game.Until(() => game.Controller.IsEndingLife, 3);
        game.Until(() => !game.Controller.IsEndingLife, 10);
        // Extra time in which a second ending set off by a late hit would show as another offer or
        // death.
        game.Seconds(3);

        Assert.Single(game.ContinueOffers);
        // The run's tally counts the death straight away; the saved total takes it over only when
        // EndGame folds the run.
        Assert.Equal(1, game.Tally.Deaths);
        game.Controller.EndGame();
        Assert.Equal(1, game.Progress.TotalDeaths);
    }

    [Fact]
    public void ALifeUnderAWholeMetreGoesBackToTheTitleAndTheNextRunStarts()
    {
        using var game = new TestGame();
        game.StartRun();
        // So near that the run ends below one rounded metre: no continue is offered, nothing is
        // counted or reported, and the title returns without a call to EndGame.
        var wall = game.ObstacleAhead(0.05f);
        game.Until(() => game.GameOvers.Count > 0, 10);

        // Every life starts without the contacts of the last one, so a wall left where the runner stands would meet it
        // again at once.
        game.Scene.Destroy(wall);
        Assert.Equal(0, game.Run.RoundedRunDistance);
        Assert.Equal([true], game.GameOvers);
        Assert.Empty(game.ContinueOffers);
        Assert.Equal(0, game.Progress.RunCount);
        Assert.DoesNotContain("game_ended", game.Analytics.Names);
        Assert.False(game.Controller.isPlaying);

        // The main menu blocks input for a moment as it comes back.
        game.Seconds(0.6);
        game.Press(Key.Space);
        Assert.True(game.Controller.isPlaying);
        Assert.Equal(2, game.Starts);
    }

    [Fact]
    public void AnAbandonedRestartUnderAWholeMetreStillStartsTheNewRun()
    {
        using var game = new TestGame();
        game.StartRun();
        // Two frames keep the distance under a metre, where a run is not counted; the restart
        // asked for must go ahead all the same.
        game.Frames(2);
        game.Controller.PauseGame();
        game.Controller.CancelGame(true);
        game.Until(() => game.Starts == 2, 10);
        Assert.Empty(game.GameOvers);
        Assert.Equal(0, game.Progress.RunCount);
    }

    [Fact]
    public void TheTutorialCountsAsCompletedOnlyOnceTheRunnerHasCrossedItsEnd()
    {
        using var game = new TestGame();
        Assert.False(game.Progress.HasCompletedTutorial);
        Assert.Equal(BlockType.Tutorial, game.Spawner.SpawnedBlocks[0].BlockType);
        var completions = 0;
        // Counts the event, because crossing the end and then dying could otherwise report
        // completion twice unnoticed.
        game.Controller.TutorialCompleted += () => completions++;

        // A death inside it: the rewind lays the tutorial again, so the continue (or the next run) starts in it.
        game.StartRun();
        Assert.False(game.Progress.HasCompletedTutorial);
        game.RunAndDie(3);
        Assert.False(game.Progress.HasCompletedTutorial);
        Assert.Equal(BlockType.Tutorial, game.Spawner.SpawnedBlocks[0].BlockType);

        // Past its end it is done, once, and the next rewind builds an ordinary track.
        Assert.True(game.Controller.ContinueGame(true));
        game.Until(() => game.Controller.isPlaying, 5);
        // Read after the continue, from the tutorial block the rewind laid, and awaited with half
        // a unit to spare so the runner is clearly past it.
        var tutorialEnd = game.Spawner.SpawnedBlocks[0].Bounds.Max.X;
        game.Until(() => game.Runner.Transform.Position.X >= tutorialEnd + 0.5f, 10);
        Assert.True(game.Progress.HasCompletedTutorial);
        // The flag is already set at this death, so the rewind can choose a starting block in
        // place of the tutorial.
        game.Die();
        Assert.Equal(1, completions);
        Assert.Contains(game.Spawner.SpawnedBlocks, b => b.BlockType == BlockType.Starting);
        Assert.DoesNotContain(game.Spawner.SpawnedBlocks, b => b.BlockType == BlockType.Tutorial);
    }

    [Fact]
    public void AStoredFlagIsKeptAndPlayingTheTutorialAgainLaysItForTheNextRunsButNotDuringOne()
    {
        // Two games use this folder one after the other. The inner using block closes the first
        // before the second reads what it saved.
        var folder = Path.Combine(Path.GetTempPath(), "flipside-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            TestGame.SeedProgress(folder, new GameInfo { RunCount = 4, LongestRunDistance = 90, HasCompletedTutorial = true });
            using (var game = new TestGame(dataDirectory: folder))
            {
                Assert.True(game.Progress.HasCompletedTutorial);
                Assert.NotEqual(BlockType.Tutorial, game.Spawner.SpawnedBlocks[0].BlockType);

                game.StartRun();
                // Refused during a run, since laying the tutorial would replace the track under
                // the runner.
                Assert.False(game.Controller.ReplayTutorial());
                game.RunAndDie(3);
                game.Controller.EndGame();
                Assert.True(game.Progress.HasCompletedTutorial);

                // Accepted once the run has ended: it clears the stored flag and lays the tutorial
                // again straight away.
                Assert.True(game.Controller.ReplayTutorial());
                Assert.False(game.Progress.HasCompletedTutorial);
                Assert.Equal(BlockType.Tutorial, game.Spawner.SpawnedBlocks[0].BlockType);
                game.StoredProgress();
            }

            // Saved: the next start of the game opens with it too.
            using var again = new TestGame(dataDirectory: folder);
            Assert.False(again.Progress.HasCompletedTutorial);
            Assert.Equal(BlockType.Tutorial, again.Spawner.SpawnedBlocks[0].BlockType);
        }
        finally
        {
            // The second game is disposed on leaving the try block, so its files are no longer in
            // use when the folder goes.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void SoulsAndJumpsAreCountedByKindAndBySide()
    {
        using var game = new TestGame();
        game.StartRun();
        game.Seconds(0.5);
        var collected = 0;
        game.Controller.SoulCollected += () => collected++;
        var runner = game.Runner.Transform.Position;
        // Laid 1, 2 and 3 units ahead at the runner's own height; at the start speed of 8 a second
        // is ample to pass through them. Two light and one dark keep the counts from being swapped
        // unnoticed.
        foreach (var (type, dx) in new[] { (Coin.CoinType.Light, 1f), (Coin.CoinType.Dark, 2f), (Coin.CoinType.Light, 3f) })
        {
            var soul = game.Scene.Instantiate(SoulTemplates.Of(type));
            soul.Transform.Position = new Vector3(runner.X + dx, runner.Y, 0f);
        }

        game.Seconds(1);
        Assert.Equal((2, 1), (game.Run.LightSouls, game.Run.DarkSouls));
        Assert.Equal(3, collected);

        game.Press(Key.Space);
        game.Seconds(1);
        // The jump starts from the regular side and is counted there alone.
        Assert.Equal((1, 0), (game.Run.RegularJumps, game.Run.InvertedJumps));
    }

    [Fact]
    public void TheEndedRunIsReportedWithItsCharacterAndUnknownForTheMissingKiller()
    {
        using var game = new TestGame();
        game.StartRun();
        game.RunAndDie(2);
        game.Controller.EndGame();

        var p = game.Analytics.Single("game_ended").ToDictionary(x => x.Name, x => x.Value);
        // Cast because the values are compared as objects, and a boxed int never equals a boxed
        // long.
        Assert.Equal((long)game.Run.RoundedRunDistance, p["rounded_run_distance"]);
        Assert.Equal("None", p["extra_life"]);
        // The obstacle that ended this run belongs to no block, so the report needs a word in its
        // place.
        Assert.Equal("Unknown", p["killing_block"]);
        Assert.Equal(game.Controller.modifiers[0].uniqueId, p["modifier"]);
        Assert.NotEqual("Unknown", p["color_pallete"]);
    }

    [Fact]
    public void TheKillingBlockIsTheBlockThatOwnsTheObstacle()
    {
        using var game = new TestGame();
        game.StartRun();
        game.Seconds(0.5);
        var block = game.Spawner.SpawnedBlocks[^1];
        // The obstacle goes under a holder inside the block, so its owner can be found only by
        // going up through its parents.
        var holder = new GameObject(game.Scene, "Holder", block.GameObject);
        game.ObstacleAhead(0.5f, holder);
        game.Until(() => game.Controller.IsEndingLife, 3);
        // The last block laid owns the obstacle although it is placed just ahead of the runner:
        // ownership decides, not position.
        Assert.Same(block, game.Run.KillingBlock);
    }

    [Fact]
    public void BuyingTheAppliedCharacterNeedsItsCost()
    {
        using var game = new TestGame();
        var pricey = new CharacterModifier { uniqueId = "pricey", costToUnlock = 300 };
        game.Runner.ApplyModifier(pricey);
        var unlocked = new List<CharacterModifier>();
        game.Controller.ModifierUnlocked += unlocked.Add;

        // One soul short: the purchase is refused and no unlock is announced. With exactly 300 it
        // goes through and leaves zero.
        game.Progress.SoulsAvailable = 299;
        Assert.False(game.Controller.UnlockSelectedModifier());
        Assert.Empty(unlocked);

        game.Progress.SoulsAvailable = 300;
        Assert.True(game.Controller.UnlockSelectedModifier());
        Assert.Equal([pricey], unlocked);
        Assert.Contains("pricey", game.Progress.ModifiersUnlocked);
        Assert.Equal(0, game.Progress.SoulsAvailable);
    }

    [Fact]
    public void TheMusicLevelFollowsTheLives()
    {
        using var game = new TestGame();
        var music = game.Controller.gameMusicEmmiter!;
        game.StartRun();
        Assert.Equal(1f, music.GetParameter("Level"));
        game.RunAndDie(2);
        // The level drops to -1 at the death, and returns to 1 as soon as the continue is taken,
        // without waiting for the run to move again.
        Assert.Equal(-1f, music.GetParameter("Level"));
        game.Controller.ContinueGame(true);
        Assert.Equal(1f, music.GetParameter("Level"));
    }
}
