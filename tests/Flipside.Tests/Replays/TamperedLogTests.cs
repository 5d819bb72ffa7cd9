/*
 * Shows that a replay's result depends on what the log records: one real run is recorded, altered
 * in one place per case, and handed to RunVerifier with its original result still attached. An
 * altered log must not match, and the untouched one must, which proves the mismatches come from
 * the alteration.
 */
using Flipside.Replays;
using Flipside.Track;

namespace Flipside.Tests.Replays;

public sealed class TamperedLogTests
{
    /// <summary>
    /// Played on first use and then shared by the tests here, since a full run is costly. Tests
    /// must work on copies, as the theory does with ToList and with-expressions.
    /// </summary>
    private static readonly Lazy<RunLog> Recorded = new(() =>
    {
        using var game = new RecordedRuns(31, souls: 900);
        return game.Play(new Random(4242), takeContinue: true, pause: false, jumpEvery: 30);
    });

    /// <summary>
    /// Each name needs a case in the switch below; one without would replay unaltered, match, and
    /// fail the test.
    /// </summary>
    public static TheoryData<string> Tamperings() => ["first jump a step later", "middle jump a step earlier", "last jump removed", "other track seed", "souls short of the continue", "continue by video"];

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void ALogWithOneThingChangedNeverReplaysToTheOriginalResult(string change)
    {
        var log = Recorded.Value;
        // Two of the cases alter the paid continue, so a run without one would leave them nothing
        // to change.
        Assert.Contains(log.Inputs, i => i.Input == RunInput.ContinueSouls);
        // Holds positions in the full input list, not step numbers, so they can index inputs
        // directly.
        var jumps = log.Inputs.Select((e, i) => (e, i)).Where(x => x.e.Input == RunInput.Jump).Select(x => x.i).ToList();
        // Three jumps keep first, middle and last apart: positions 0, 3 / 2 = 1, and 2.
        Assert.True(jumps.Count >= 3, "The recorded run has too few jumps to tamper with.");
        var inputs = log.Inputs.ToList();
        var header = log.Header;
        switch (change)
        {
            case "first jump a step later":
                inputs[jumps[0]] = inputs[jumps[0]] with { Step = inputs[jumps[0]].Step + 1 };
                break;
            case "middle jump a step earlier":
                inputs[jumps[jumps.Count / 2]] = inputs[jumps[jumps.Count / 2]] with { Step = inputs[jumps[jumps.Count / 2]].Step - 1 };
                break;
            case "last jump removed":
                inputs.RemoveAt(jumps[^1]);
                break;
            case "other track seed":
                header = header with { Track = header.Track with { Seed = header.Track.Seed + 1 } };
                break;
            case "souls short of the continue":
                // With a cost of 500 the run would start on 499 souls, one too few for the
                // continue it recorded.
                header = header with { StartingSouls = header.ContinueCost - 1 };
                break;
            case "continue by video":
                var k = inputs.FindIndex(i => i.Input == RunInput.ContinueSouls);
                inputs[k] = inputs[k] with { Input = RunInput.ContinueVideo };
                break;
        }

        var tampered = RunLog.Parse(new RunLog(header, inputs, log.Result).ToText());

        var outcome = RunVerifier.Verify(tampered);

        Assert.False(outcome.Matches, $"{change}: the tampered log replayed to the original result.");
        Assert.NotEmpty(outcome.Reason);
    }

    [Fact]
    public void TheUntouchedLogReplaysToItsResult()
    {
        var outcome = RunVerifier.Verify(Recorded.Value);

        Assert.True(outcome.Matches, outcome.Reason);
    }
}
