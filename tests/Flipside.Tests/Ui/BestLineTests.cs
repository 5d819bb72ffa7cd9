/*
 * Plays whole runs in a test game to check the marker at the best distance and the single cheer
 * for passing it. Two tests seed a saved best in a temporary folder before the game is built on
 * it, and the third starts with no best at all. Progress is read from BestLine: LineX is NaN while
 * there is no line to show, and Passed turns true once the runner is beyond it.
 */
using Flipside.Progress;
using Flipside.Replays;
using Flipside.Run;
using Flipside.Services;
using Flipside.Tests.Run;
using Flipside.UI;

namespace Flipside.Tests.Ui;

/// <summary>The best distance on the track during a run, and the cheer when the runner passes it.</summary>
public sealed class BestLineTests
{
    [Fact]
    public void TheLineStandsAtTheBestDistanceAheadAndPassingItCheersOnceARun()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flipside-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            TestGame.SeedProgress(folder, new GameInfo { RunCount = 2, LongestRunDistance = 12, HasCompletedTutorial = true });
            using var game = new TestGame(dataDirectory: folder);
            var best = game.Hud.gameHUD.GameObject.GetComponent<BestLine>()!;
            var cheers = 0;
            best.BestPassed += () => cheers++;
            game.Frames(1);
            game.Hud.StartGame();

            // Once in view it stands where the run's distance will reach 12 m, and stays put in the world.
            game.Until(() => !float.IsNaN(best.LineX), 5);
            // Both distances are summed because a run is measured over the two sides together.
            var metres = game.Run.RegularRunDistance + game.Run.InvertedRunDistance;
            var runnerX = game.Runner.Transform.Position.X;
            // The metres still to go, divided by the scale factor, become world units ahead of the
            // runner. At 2 m run, for example, the line stands 10 / RunScaleFactor ahead.
            Assert.Equal(runnerX + ((12f - metres) / GameController.RunScaleFactor), best.LineX, 2);
            var seen = best.LineX;
            game.Seconds(0.5);
            Assert.Equal(seen, best.LineX, 2);
            Assert.False(best.Passed);

            // Waiting for 12.1 rather than 12 leaves a margin, so the passing has been handled
            // before it is checked.
            game.Until(() => game.Run.RegularRunDistance >= 12.1f, 10);
            Assert.True(best.Passed);
            Assert.Equal(1, cheers);
            Assert.True(game.Hud.textMessage.GameObject.ActiveInHierarchy);
            // Ignoring case keeps the check on the wording and not on how the message is
            // capitalised.
            Assert.Contains("best", game.Hud.textMessage.Value, StringComparison.OrdinalIgnoreCase);
            Assert.True(best.LineX < game.Runner.Transform.Position.X);

            // A death and a continue carry the run on past it: no second cheer.
            game.Die();
            Assert.True(game.Controller.ContinueGame(true));
            game.Until(() => game.Controller.isPlaying, 5);
            game.Seconds(1);
            Assert.Equal(1, cheers);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void ADailyRunIsMeasuredAgainstTheDaysBest()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flipside-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            TestGame.SeedProgress(folder, new GameInfo { RunCount = 2, LongestRunDistance = 400, HasCompletedTutorial = true });
            using var game = new TestGame(dataDirectory: folder);
            var day = new DateOnly(2027, 1, 3);
            // The day's best of 9 is far below the all-time 400, so a line measured against the
            // wrong record would not be passed within the wait.
            DailyRun.Record(GameServices.Preferences!, day, 9);
            var best = game.Hud.gameHUD.GameObject.GetComponent<BestLine>()!;
            game.Frames(1);
            game.Controller.PrepareDailyRun(day);
            game.Hud.StartGame();
            game.Until(() => best.Passed, 10);
            // The upper bound shows that the passing came just after 9 m and not merely at some
            // later point.
            Assert.InRange(game.Run.RegularRunDistance + game.Run.InvertedRunDistance, 9f, 9.5f);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void APlayerWithoutABestHasNoLine()
    {
        using var game = new TestGame();
        var best = game.Hud.gameHUD.GameObject.GetComponent<BestLine>()!;
        game.Frames(1);
        game.Hud.StartGame();
        game.Seconds(3);
        // Three seconds into the run there is still no position, and the line's object stays
        // switched off.
        Assert.True(float.IsNaN(best.LineX));
        Assert.False(best.line!.GameObject.ActiveSelf);
    }
}
