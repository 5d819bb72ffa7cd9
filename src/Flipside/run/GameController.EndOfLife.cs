using Flipside.Analytics;
using Flipside.Engine;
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
        if (!isPlaying || IsEndingLife)
        {
            return;
        }

        run.WasCanceledByPlayer = true;
        endOfLife = StartTask(EndGameEffect(restart ? RestartGame : EndGame));
    }

    /// <summary>
    /// Continues the run after its first death. Paid with souls unless fromVideoAd; returns false and changes nothing when the
    /// balance is short or no continue is on offer.
    /// </summary>
    public bool ContinueGame(bool fromVideoAd)
    {
        if (!continueOffered)
        {
            return false;
        }

        if (!fromVideoAd)
        {
            if (!progress.ConsumeSouls(ContinueGameSoulsCost))
            {
                return false;
            }

            GameServices.SaveGame();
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
        if (!continueOffered)
        {
            yield break;
        }

        yield return Wait.For(StartTask(Continue(fromVideoAd)));
    }

    private IEnumerator<Wait> Continue(bool fromVideoAd)
    {
        continueOffered = false;
        continuing = true;
        SetMusicLevel(1f);
        progression = progression.Continued(Time.SinceLoad);
        hasExtraLife = false;
        run.ExtraLife = fromVideoAd ? RunInfo.ExtraLifeType.VideoAd : RunInfo.ExtraLifeType.Souls;
        GameAnalytics.GameContinued(fromVideoAd);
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
        // Nothing to count under a whole metre; a run that was already folded has already ended; and a run that is
        // under way or being continued has not ended yet.
        if (run.RoundedRunDistance == 0 || runFolded || isPlaying || continuing)
        {
            return;
        }

        continueOffered = false;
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
        // A second press while the first restart still blinks in would start two runs.
        if (run.RoundedRunDistance == 0 || restartTask is { IsRunning: true })
        {
            return;
        }

        continueOffered = false;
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
        if (!underWay || runFolded)
        {
            return;
        }

        StopTask(endOfLife);
        if (isPlaying)
        {
            StopLife();
        }

        run.WasCanceledByPlayer = true;
        continueOffered = false;
        continuing = false;
        isPaused = false;
        EndGame();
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

        var resetPosition = spawner?.BeginReset(!progress.HasCompletedTutorial) ?? 0f;
        if (scroller is not null)
        {
            yield return Wait.For(scroller.AnimatedReset(resetPosition));
        }

        spawner?.EndReset();
        scroller?.Reset();

        // A life under a whole metre has nothing to fold, score or continue, and EndGame and RestartGame would ignore it,
        // leaving the screens waiting: a restart starts the new run at once, anything else goes back to the title.
        if (run.RoundedRunDistance == 0)
        {
            if (callback == (Action)RestartGame)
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
            EndGame();
        }
    }

    // A run played slowed down by the assist counts for the statistics and the souls, but is no match for the board.
    private void PostScore()
    {
        if (comfort is { RunWasAssisted: true })
        {
            return;
        }

        GameServices.ReportScore(run.RoundedRunDistance, GameServiceIds.leaderboard_longest_run);
    }

    private IEnumerator<Wait> RestartGameCoroutine()
    {
        if (run.RoundedRunDistance > 0)
        {
            // The final score screen restarts a run that EndGame has already folded; folding it again would count it twice.
            if (!runFolded)
            {
                FoldRun();
            }

            PostScore();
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

        GameOver?.Invoke(true);
    }

    private void FoldRun()
    {
        runFolded = true;
        progress.ApplyRun(run);
    }
}
