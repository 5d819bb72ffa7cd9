/*
 * Checks that a daily run depends on its date alone and that the best distance of each day is kept
 * for a limited number of days. The track test plays short runs in scenes with different seeds and
 * compares the blocks laid; the other records scores through a store and reads them back from a
 * reopened one.
 */
using Flipside.Engine;
using Flipside.Replays;

namespace Flipside.Tests.Replays;

public sealed class DailyRunTests
{
    [Fact]
    public void ADayLaysTheSameTrackWhateverTheSceneAndAnotherDayLaysAnother()
    {
        static (string Blocks, string Later) Track(int sceneSeed, DateOnly day)
        {
            using var game = new RecordedRuns(sceneSeed);
            game.Controller.PrepareDailyRun(day);
            var start = string.Join(" ", game.Spawner().LaidBlockNames());
            // The start is queued and takes effect in the next step, so one step has to run before
            // the loop can test isPlaying.
            game.Scene.GameThread.Enqueue(game.Hud.StartGame);

            // The blocks laid further on come from the day's seeds too, whatever the scene's own seed.
            game.Scene.Step(RecordedRuns.Step);
            for (var i = 0; i < 1200 && game.Controller.isPlaying; i++)
            {
                game.Scene.Step(RecordedRuns.Step);
            }

            Assert.Equal(day, game.Controller.RunDay);
            return (start, string.Join(" ", game.Controller.RunTrack!.Blocks) + " / " + game.Controller.RunTrack.Seed);
        }

        var first = Track(3, new DateOnly(2027, 1, 3));
        var again = Track(77, new DateOnly(2027, 1, 3));
        var nextDay = Track(3, new DateOnly(2027, 1, 4));

        // The tuples compare by value: scene seeds 3 and 77 agree on the same day, while seed 3 on
        // the next day differs.
        Assert.Equal(first, again);
        Assert.NotEqual(first, nextDay);
        Assert.DoesNotContain("tutorial", first.Blocks, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBestOfEachDayIsKeptAndALowerRunLeavesIt()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flipside-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            var preferences = new PreferencesStore(folder);
            var day = new DateOnly(2027, 1, 3);

            Assert.True(DailyRun.Record(preferences, day, 300));
            Assert.False(DailyRun.Record(preferences, day, 200));
            Assert.True(DailyRun.Record(preferences, day.AddDays(1), 50));
            // Together with the two days above this makes 40 days, each later one scoring its own
            // index, so day 39 holds 39. The oldest are dropped beyond KeptDays, which is why the
            // first day's 300 reads as 0 below.
            for (var i = 2; i < 40; i++)
            {
                DailyRun.Record(preferences, day.AddDays(i), i);
            }

            var reopened = new PreferencesStore(folder);
            Assert.Equal(39, DailyRun.Best(reopened, day.AddDays(39)));
            Assert.Equal(0, DailyRun.Best(reopened, day));
            Assert.Equal(DailyRun.KeptDays, System.Text.Json.JsonDocument.Parse(reopened.GetString(DailyRun.BestKey)).RootElement.EnumerateObject().Count());

            // Text that cannot be parsed counts as no bests at all: reading gives 0 and the next
            // score is accepted as a new best.
            reopened.SetString(DailyRun.BestKey, "{broken");
            Assert.Equal(0, DailyRun.Best(reopened, day));
            Assert.True(DailyRun.Record(reopened, day, 10));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
