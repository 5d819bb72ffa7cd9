/*
 * Checks watching a replay from the final score: how it is left, what tutorial text it shows and
 * how the pause button holds it. The shared helper plays a run to its death, starts the replay,
 * lets the test act inside it and waits until the replayer is idle. The replay uses the same scene
 * as the run, so the tests also check that the run's own figures come back.
 */
using Flipside.Engine;
using Flipside.Replays;
using Flipside.Tests.Run;
using Flipside.UI;

namespace Flipside.Tests.Replays;

public sealed class WatchReplayTests
{
    // A run to its final score, then its replay started from there and left with the given way out.
    private static (TestGame Game, int Metres, int Souls) WatchedFromTheFinalScore(Action<TestGame> leave)
    {
        // Ownership passes to the caller through the returned tuple, so each test has to dispose
        // the game itself.
        var game = new TestGame();
        var hud = game.Hud;
        game.StartRun();
        game.RunAndDie(12);
        game.Until(() => hud.finalScorePanel.GameObject.ActiveInHierarchy, 20);
        game.Seconds(2);
        // Taken before the replay starts, as the figures that must still stand once it is over.
        var metres = game.Run.RoundedRunDistance;
        var souls = game.Run.Souls;

        ReplayOverlay.Of(hud)!.WatchLastRun();
        var replayer = game.Scene.FindObjectOfType<RunReplayer>()!;
        // Playing is set for a loaded replay, isPlaying for a moving run; the callback needs both
        // before it presses anything.
        game.Until(() => replayer.Playing is not null && game.Controller.isPlaying, 5);
        game.Seconds(1);
        leave(game);
        // Sixty seconds leave room for a callback that does nothing and lets the replay run to its
        // end.
        game.Until(() => replayer.Playing is null, 60);
        game.Seconds(1);
        return (game, metres, souls);
    }

    public static TheoryData<string> WaysOut => ["escape", "played out"];

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void LeavingAReplayGivesBackTheFinalScoreAndTheRunJustPlayedStaysTheLastRun(string way)
    {
        var (game, metres, souls) = WatchedFromTheFinalScore(g =>
        {
            // "played out" presses nothing: the replay ends by itself and must lead back to the
            // same place as Escape.
            if (way == "escape")
            {
                g.Press(Key.Escape);
            }
        });
        using (game)
        {
            var hud = game.Hud;
            Assert.True(hud.finalScorePanel.GameObject.ActiveSelf, "The final score the replay came from is back.");
            Assert.False(hud.mainMenu.GameObject.ActiveSelf, "The back key that left the replay went no further.");
            Assert.Equal(metres, game.Run.RoundedRunDistance);
            Assert.Equal(souls, game.Run.Souls);

            // Going on to the menu shows that its "Last run" line also takes the played run's
            // distance.
            hud.BackToMainMenu();
            game.Seconds(1);
            Assert.Equal($"Last run {metres} m", hud.currentScore.Value);
        }
    }

    // In a replay Space holds it: the tutorial's "press Space" is not shown, what it says of the track still is.
    [Theory]
    [InlineData("TUTORIAL/JUMP", false)]
    [InlineData("TUTORIAL/FALL_THROUGH", true)]
    public void AReplayShowsTheTutorialsWordsButNoneThatTellsTheWatcherToPressAKey(string term, bool shown)
    {
        string? seen = null;
        string? hint = null;
        var (game, _, _) = WatchedFromTheFinalScore(g =>
        {
            // The message is placed ahead in the replayed track and forced to show on entry, so
            // the runner reaches it whatever the track holds.
            var message = Player.SceneTriggerTests.MessageAhead(g, term);
            message.showOnEnter = true;
            g.Until(() => g.Runner.messageTrigger == message, 5);
            g.Frames(2);
            seen = g.Hud.textMessage.Value;
            // The text a player would see for this term with the scene's controls, used as the
            // yardstick for what the replay showed.
            hint = ControlNames.Hint(g.Scene, term);
            g.Press(Key.Escape);
        });
        game.Dispose();

        // For the jump term the text must differ from the hint; for the fall-through term it must
        // equal it.
        Assert.Equal(shown, seen == hint);
        Assert.DoesNotContain("Space", seen ?? "", StringComparison.Ordinal);
    }

    [Fact]
    public void TheRunDisplaysPauseButtonHoldsAndLetsGoOfAReplay()
    {
        var (game, _, _) = WatchedFromTheFinalScore(g =>
        {
            var replayer = g.Scene.FindObjectOfType<RunReplayer>()!;
            var pause = g.Hud.Screen<RunDisplayScreen>().PauseButton;
            Assert.True(pause.GameObject.ActiveInHierarchy, "The pause button shows while the replay runs.");

            // The same button toggles: the first press holds the replay and the second releases
            // it, with two frames in between for the replayer to take it up.
            Assert.True(pause.Press());
            g.Frames(2);
            Assert.True(replayer.Paused);
            Assert.True(pause.Press());
            g.Frames(2);
            Assert.False(replayer.Paused);
            // Leaves the replay so that the helper's wait for it to end is met early.
            g.Press(Key.Escape);
        });
        game.Dispose();
    }
}
