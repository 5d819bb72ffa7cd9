/*
 * Checks that replays on separate threads keep their game state apart from one another and from a
 * game played on the test's own thread. The test records one run, starts verifying it and an
 * altered copy, and plays a second game meanwhile. It then verifies the second log, an altered
 * copy of it and the first log again. Task.WhenAll returns outcomes in the order the logs were
 * passed, so early and late are matched to their logs by index.
 */
using Flipside.Replays;
using Flipside.Run;
using Flipside.Tests.Audio;
using Flipside.Track;

namespace Flipside.Tests.Replays;

/// <summary>Runs verified on several threads of one process at once, each a game of its own, beside a game being played.</summary>
public sealed class ParallelVerificationTests
{
    [Fact]
    public async Task EveryRunVerifiedSideBySideGetsItsOwnVerdictAndThePlayedGameKeepsItsOwnStatics()
    {
        var autoplayed = RunRecording.Autoplayed(3, sounds: ShippedSounds.Bank) ?? throw new InvalidOperationException("The autoplayed run did not end.");
        var jumpLater = FirstJumpLater(autoplayed);

        // Two verifications on threads of their own while this thread plays a game and records it.
        var whilePlaying = Verify(autoplayed, jumpLater);
        RunLog played;
        using (var game = new RecordedRuns(31, souls: 900))
        {
            played = game.Play(new Random(4242), takeContinue: true, pause: false, jumpEvery: 30);
            // Read on the playing thread once the run has ended and before its game is disposed:
            // an Instance replaced by another thread's game would no longer belong to this scene.
            Assert.Same(game.Scene, GameScroller.Instance?.Scene);
            Assert.Same(game.Scene, BlockPool.Instance?.Scene);
            Assert.Same(game.Spawner(), BlockSpawner.Instance);
        }

        // Inputs and result stay as recorded and only the track seed moves by one, so a match here
        // would mean the replay ignored the seed.
        var otherSeed = RunLog.Parse(new RunLog(played.Header with { Track = played.Header.Track with { Seed = played.Header.Track.Seed + 1 } }, played.Inputs, played.Result).ToText());
        var afterwards = Verify(played, otherSeed, autoplayed);
        var early = await Task.WhenAll(whilePlaying);
        var late = await Task.WhenAll(afterwards);

        AssertMatches(autoplayed, early[0]);
        Assert.False(early[1].Matches, "The log with a jump a step later replayed to the original result.");
        AssertMatches(played, late[0]);
        Assert.False(late[1].Matches, "The log on another track seed replayed to the original result.");
        AssertMatches(autoplayed, late[2]);
    }

    // Each on a thread of its own, started together.
    private static Task<ReplayOutcome>[] Verify(params RunLog[] logs)
    {
        // With one participant per log, no thread begins verifying until the last has arrived,
        // which makes the replays overlap. LongRunning asks for dedicated threads, so waiters do
        // not use up pool threads that later ones need.
        var start = new Barrier(logs.Length);
        return [.. logs.Select(log => Task.Factory.StartNew(
            () =>
            {
                start.SignalAndWait();
                return RunVerifier.Verify(log);
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default))];
    }

    private static RunLog FirstJumpLater(RunLog log)
    {
        var inputs = log.Inputs.ToList();
        // A log without a jump gives -1 here and the next line throws. A first jump at step 40
        // moves to 41; the trip through text makes the parser accept the altered order too.
        var k = inputs.FindIndex(i => i.Input == RunInput.Jump);
        inputs[k] = inputs[k] with { Step = inputs[k].Step + 1 };
        return RunLog.Parse(new RunLog(log.Header, inputs, log.Result).ToText());
    }

    private static void AssertMatches(RunLog log, ReplayOutcome outcome)
    {
        Assert.True(outcome.Matches, outcome.Reason);
        Assert.Equal(log.Result.Distance, outcome.Result.Distance);
        Assert.Equal(log.Result.Souls, outcome.Result.Souls);
        Assert.Equal(log.Result.DeathSteps, outcome.Result.DeathSteps);
        Assert.Equal(log.Result.Fingerprint, outcome.Result.Fingerprint);
    }
}
