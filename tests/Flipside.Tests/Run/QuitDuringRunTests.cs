/*
 * Brings a game to a chosen moment of a run, sends the scene's quit notification and compares the
 * progress in memory, the events raised and the save on disk. Reach does the setup for each
 * Moment, and OpenStoredProgress reads the save back as text. The same expectations hold for each
 * moment, since a quit must fold the run once wherever it lands. The last test covers the opposite
 * side, where no run is open and a quit must leave the counts alone.
 */
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Services;

namespace Flipside.Tests.Run;

/// <summary>Closing the game while a run has not ended: the run is abandoned, folded and saved before the game exits.</summary>
public sealed class QuitDuringRunTests
{
    public enum Moment
    {
        Running,
        Paused,
        Rewinding,
        ContinueOffered,
        Continuing,
        AbandoningToRestart,
    }

    /// <summary>
    /// Each moment starts from a run of at least five metres, so there is a distance to fold.
    /// Running has no case because the run is in that state already.
    /// </summary>
    private static void Reach(TestGame game, Moment moment)
    {
        game.StartRun();
        game.Until(() => game.Run.RoundedRunDistance >= 5, 10);
        switch (moment)
        {
            case Moment.Paused:
                game.Controller.PauseGame();
                break;
            case Moment.Rewinding:
                game.ObstacleAhead(0.5f);
                // The quit must land inside the end of the life, so the wait stops as soon as it
                // begins and goes only half a second into it.
                game.Until(() => game.Controller.IsEndingLife, 5);
                game.Seconds(0.5);
                break;
            case Moment.ContinueOffered:
            case Moment.Continuing:
                game.Die();
                Assert.Single(game.ContinueOffers);
                if (moment == Moment.Continuing)
                {
                    Assert.True(game.Controller.ContinueGame(fromVideoAd: true));
                    game.Seconds(0.2);
                    // Still not playing after 0.2 seconds, so the quit arrives between the
                    // accepted continue and the moment the run goes on.
                    Assert.False(game.Controller.isPlaying);
                }

                break;
            case Moment.AbandoningToRestart:
                game.Controller.PauseGame();
                game.Controller.CancelGame(restart: true);
                game.Seconds(0.5);
                break;
        }
    }

    /// <summary>
    /// Decrypts the stored text with the password the game's own resolver gives for null. A failed
    /// decryption that returns null becomes empty text, so the caller's Contains assertion reports
    /// it.
    /// </summary>
    private static string OpenStoredProgress(TestGame game)
    {
        game.StoredProgress();
        var sealedText = new PreferencesStore(game.DataDirectory).GetString(GameServices.SaveKey);
        return AESHMAC.SimpleDecryptWithPassword(sealedText, GameServices.ResolveSavePassword(null)) ?? "";
    }

    [Theory]
    [InlineData(Moment.Running)]
    [InlineData(Moment.Paused)]
    [InlineData(Moment.Rewinding)]
    [InlineData(Moment.ContinueOffered)]
    [InlineData(Moment.Continuing)]
    [InlineData(Moment.AbandoningToRestart)]
    public void QuittingBeforeTheRunEndedFoldsItAsAbandonedAndSavesIt(Moment moment)
    {
        using var game = new TestGame();
        Reach(game, moment);
        // Taken before the quit, so the expected longest run can't be affected by what folding
        // does to the run.
        var metres = game.Run.RoundedRunDistance;

        game.Scene.NotifyApplicationQuit();

        Assert.Equal(1, game.Progress.RunCount);
        Assert.Equal(metres, game.Progress.LongestRunDistance);
        Assert.True(game.Run.WasCanceledByPlayer);
        // Exactly one game over, with true for a canceled run; a run closed by EndGame reports
        // false, as the test below shows.
        Assert.Equal([true], game.GameOvers);
        Assert.Contains(game.Analytics.Events, e => e.Name == "game_ended");
        Assert.Contains("\"RunCount\":1,", OpenStoredProgress(game));

        // Nothing of the run is left to wake up: no continue, no restart, no second fold.
        game.Seconds(5);
        Assert.False(game.Controller.isPlaying);
        Assert.Equal(1, game.Progress.RunCount);
        // For AbandoningToRestart this proves that the restart already asked for doesn't start a
        // second run.
        Assert.Equal(1, game.Starts);
    }

    [Fact]
    public void QuittingAtTheTitleOrAfterTheRunEndedChangesNothing()
    {
        using var game = new TestGame();
        game.Frames(1);
        game.Scene.NotifyApplicationQuit();
        Assert.Equal(0, game.Progress.RunCount);

        game.StartRun();
        game.RunAndDie(5);
        // The death alone leaves a continue open; EndGame closes the run and folds it, so the quit
        // that follows finds nothing to fold.
        game.Controller.EndGame();
        Assert.Equal(1, game.Progress.RunCount);

        game.Scene.NotifyApplicationQuit();

        Assert.Equal(1, game.Progress.RunCount);
        Assert.Equal([false], game.GameOvers);
    }
}
