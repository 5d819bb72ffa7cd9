using Flipside.Analytics;
using Flipside.Engine;
using Flipside.Replays;
using Flipside.Services;
using Flipside.Track;

namespace Flipside.Run;

// How a life ends and what follows it: the end-of-life sequence, the continue, the end of the run and the restart, with
// the guards that keep each to once per life and the run's fold to once per run.
public sealed partial class GameController
{
    /// <summary>Abandons the run from the pause menu; with restart a new run follows, otherwise the run ends.</summary>
    public void CancelGame(bool restart)
    {
        // Only a run under way can be abandoned, and only once: a second rewind would fold and restart twice.
        if (!isPlaying || IsEndingLife || BlockedByReplay)
        {
            return;
        }

        TraceInput(restart ? RunInput.AbandonRestart : RunInput.Abandon);
        run.WasCanceledByPlayer = true;
        endOfLife = StartTask(EndGameEffect(restart ? RestartRun : EndRun));
    }

    /// <summary>
    /// Continues the run after its first death. Paid with souls unless fromVideoAd; returns false and changes nothing when the
    /// balance is short or no continue is on offer.
    /// </summary>
    public bool ContinueGame(bool fromVideoAd)
    {
        if (!continueOffered || BlockedByReplay)
        {
            return false;
        }

        if (!fromVideoAd)
        {
            if (!progress.ConsumeSouls(ContinueGameSoulsCost))
            {
                return false;
            }

            if (replay is null)
            {
                GameServices.SaveGame();
            }
        }

        StartTask(ContinueGameCoroutine(fromVideoAd));
        return true;
    }

    /// <summary>
    /// The continue itself; the screens start it with true after a rewarded video was watched. Whatever object runs it,
    /// the continue's steps are a task of the controller, which this one waits for: a continue must not be lost with the
    /// screen that started it.
    /// </summary>
    public IEnumerator<Wait> ContinueGameCoroutine(bool fromVideoAd)
    {
        // Only the offer of a first death can be taken, and only once.
        if (!continueOffered || BlockedByReplay)
        {
            yield break;
        }

        yield return Wait.For(StartTask(Continue(fromVideoAd)));
    }

    private IEnumerator<Wait> Continue(bool fromVideoAd)
    {
        TraceInput(fromVideoAd ? RunInput.ContinueVideo : RunInput.ContinueSouls);
        continueOffered = false;
        continuing = true;
        SetMusicLevel(1f);
        progression = progression.Continued(RunClock);
        hasExtraLife = false;
        run.ExtraLife = fromVideoAd ? RunInfo.ExtraLifeType.VideoAd : RunInfo.ExtraLifeType.Souls;
        if (replay is null)
        {
            GameAnalytics.GameContinued(fromVideoAd);
        }

        GameContinued?.Invoke(fromVideoAd);
        StartCountdown(thenResume: false);
        try
        {
            if (playerVisual is not null)
            {
                yield return Wait.For(playerVisual.BlinkOn());
            }

            yield return Wait.For(WaitForCountdown());
        }
        finally
        {
            // Also when the blink-in is cut short (the controller switched off): a run left continuing could neither go on
            // nor end. A run ended meanwhile (the game is closing) is not continued.
            StopCountdown();
            if (continuing)
            {
                continuing = false;
                isPlaying = true;
                player?.Revive();
                IncrementSpeed();
                ZoomOut();
                playerVisual?.StartGame();
            }
        }
    }

    /// <summary>Ends the run: reports it, folds it into the progress record, posts the score, saves and raises <see cref="GameOver"/>.</summary>
    public void EndGame()
    {
        if (BlockedByReplay)
        {
            return;
        }

        // Declining the continue offer (or letting it lapse) is the player's choice, which the run log keeps.
        if (continueOffered && run.RoundedRunDistance > 0 && !runFolded && !isPlaying && !continuing)
        {
            TraceInput(RunInput.End);
        }

        EndRun();
    }

    private void EndRun()
    {
        // Nothing to count under a whole metre; a run that was already folded has already ended; and a run that is
        // under way or being continued has not ended yet.
        if (run.RoundedRunDistance == 0 || runFolded || isPlaying || continuing)
        {
            return;
        }

        continueOffered = false;
        if (replay is not null)
        {
            // A replay's run counts nowhere: it is folded into the replay's own record only, to end it.
            FoldRun();
            BlinkOn();
            return;
        }

        GameAnalytics.GameEnded(run);
        FoldRun();
        PostScore();
        GameServices.SaveGame();
        BlinkOn();

        GameOver?.Invoke(run.WasCanceledByPlayer);
    }

    /// <summary>Folds the run (unless it was folded already) and starts a new one after a short blink.</summary>
    public void RestartGame()
    {
        if (BlockedByReplay)
        {
            return;
        }

        if (!runFolded && run.RoundedRunDistance > 0 && restartTask is not { IsRunning: true })
        {
            TraceInput(RunInput.Restart);
        }

        RestartRun();
    }

    private void RestartRun()
    {
        // A second press while the first restart still blinks in would start two runs.
        if (run.RoundedRunDistance == 0 || restartTask is { IsRunning: true })
        {
            return;
        }

        continueOffered = false;
        if (replay is not null)
        {
            // A replay ends where its run was folded; the run that followed has a log of its own.
            if (!runFolded)
            {
                FoldRun();
            }

            return;
        }

        restartTask = StartTask(RestartGameCoroutine());
    }

    /// <summary>
    /// Ends a run that has not ended yet (running, paused, in the rewind of a death or of the pause menu, on the continue
    /// offer or in a continue's blink-in) at once, as abandoned: it is folded, posted and saved as the pause menu's home
    /// button would, without the rewind. For a game that is closing; nothing to do at the title or after the run ended.
    /// </summary>
    public void AbandonRun()
    {
        var underWay = isPlaying || IsEndingLife || continueOffered || continuing;
        if (!underWay || runFolded || BlockedByReplay)
        {
            return;
        }

        TraceInput(RunInput.Quit);

        StopTask(endOfLife);
        if (isPlaying)
        {
            StopLife();
        }

        run.WasCanceledByPlayer = true;
        continueOffered = false;
        continuing = false;
        isPaused = false;
        EndRun();
    }

    /// <inheritdoc />
    protected override void OnApplicationQuit() => AbandonRun();

    private void PlayerHitObstacle(Collider2D collider)
    {
        // One end-of-life sequence per life: further hits of the same frame or of the rewind change nothing.
        if (!isPlaying || IsEndingLife)
        {
            return;
        }

        run.KillingBlock = collider.GameObject.GetComponentInParent<Block>(true);
        Trace.Death(runSteps);
        if (player is not null)
        {
            Trace.Mix(player.Transform.Position.Y);
        }

        endOfLife = StartTask(EndGameEffect(null));
        playerVisual?.StopGame();
    }

    // The first step of a life's end: the world stops and the record takes what the death leaves behind.
    private void StopLife()
    {
        StopCountdown();
        isPlaying = false;
        currentSpeed = 0f;
        scroller?.rollSpeed = 0f;
        player?.isDead = true;
        run.RecordLifeEnd(player?.modifier, player is { isInverted: true }, colorMixer?.currentPalette, hasExtraLife);
    }

    private IEnumerator<Wait> EndGameEffect(Action? callback)
    {
        StopLife();
        SetMusicLevel(-1f);
        if (playerVisual is not null)
        {
            yield return Wait.For(playerVisual.BlinkOff());
        }

        player?.Reset();
        if (player is not null)
        {
            var local = player.Transform.LocalPosition;
            Frame(zoomInFactor, local.X, local.Y, zoomInDuration);
        }

        var wantsTutorial = RunDay is null && !progress.HasCompletedTutorial;
        var resetPosition = spawner?.BeginReset(wantsTutorial) ?? 0f;
        if (scroller is not null)
        {
            yield return Wait.For(scroller.AnimatedReset(resetPosition));
        }

        spawner?.EndReset();
        scroller?.Reset();

        // A life that ended inside the tutorial leaves its one tutorial block laid, so the rewind could not lay it again;
        // now that the old track has been handed back, the next life gets the tutorial it has not finished.
        if (wantsTutorial && spawner is { SpawnedBlocks.Count: > 0 } s && s.SpawnedBlocks[0].BlockType != BlockType.Tutorial)
        {
            s.Setup(true);
        }

        // A life under a whole metre has nothing to fold, score or continue, and EndGame and RestartGame would ignore it,
        // leaving the screens waiting: a restart starts the new run at once, anything else goes back to the title.
        if (run.RoundedRunDistance == 0)
        {
            if (callback == (Action)RestartRun && replay is null)
            {
                restartTask = StartTask(RestartGameCoroutine());
            }
            else
            {
                ReturnToTitle();
            }

            yield break;
        }

        if (callback is not null)
        {
            BlinkOn();
            callback();
        }
        else if (hasExtraLife)
        {
            continueOffered = true;
            ContinueRequested?.Invoke(run.RoundedRunDistance);
        }
        else
        {
            EndRun();
        }
    }

    // A run played slowed down by the assist counts for the statistics and the souls, but is no match for the board.
    private void PostScore()
    {
        if (comfort is { RunWasAssisted: true })
        {
            return;
        }

        // The run's log goes with the score, so that a board can play the run again before it takes it.
        var log = recorder is { LastLog: { } last } && last.Result.Distance == run.RoundedRunDistance ? last.ToText() : null;
        GameServices.ReportScore(run.RoundedRunDistance, GameServiceIds.leaderboard_longest_run, log);
    }

    private IEnumerator<Wait> RestartGameCoroutine()
    {
        if (run.RoundedRunDistance > 0)
        {
            // The final score screen restarts a run that EndGame has already folded and posted; folding it again would
            // count it twice, and posting it again would have the board play the same run again for nothing.
            if (!runFolded)
            {
                FoldRun();
                PostScore();
            }

            GameServices.SaveGame();
        }

        if (playerVisual is not null)
        {
            yield return Wait.For(playerVisual.BlinkOn());
        }

        playerVisual?.StartGame();
        StartGame(true);
    }

    private void ReturnToTitle()
    {
        continueOffered = false;
        isPaused = false;
        BlinkOn();

        if (replay is not null)
        {
            // Under a whole metre nothing was folded: the replay ends here all the same.
            replay.RunAbandoned();
            return;
        }

        GameOver?.Invoke(true);
    }

    private void FoldRun()
    {
        runFolded = true;
        progress.ApplyRun(run);
        Trace.Finish(run.RegularRunDistance, run.InvertedRunDistance);
        RunFolded?.Invoke();
    }
}
