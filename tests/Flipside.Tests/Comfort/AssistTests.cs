/*
 * Plays short runs at each assist speed and checks what they count for, then checks that the
 * chosen speed is kept between games. The speed is set before the run starts, scales time while it
 * lasts and gives way to normal time once it ends. The second test opens two games in turn on one
 * data folder.
 */
using Flipside.Engine;
using Flipside.Services;
using Flipside.Settings;
using Flipside.Tests.Progress;
using Flipside.Tests.Run;

using Flipside.UI;

namespace Flipside.Tests.Comfort;

/// <summary>The assist: a slower game whose runs count for everything but the leaderboard.</summary>
public sealed class AssistTests
{
    [Theory]
    [InlineData(1f, true, "")]
    [InlineData(0.8f, false, "Assist mode: 80% speed")]
    [InlineData(0.6f, false, "Assist mode: 60% speed")]
    public void AnAssistedRunCountsForTheStatisticsAndSoulsButIsNotPostedAndIsMarked(float speed, bool posted, string mark)
    {
        // With the player signed in a score can be posted, so the lack of a report at the slower
        // speeds is due to the assist.
        var services = new FakeGameServicesPlatform { SilentSignInSucceeds = true };
        using var game = new TestGame(services: services);
        var comfort = game.Scene.FindObjectOfType<ComfortSettings>()!;
        Assert.True(comfort.SetAssistSpeed(speed));
        game.StartRun();
        Assert.Equal(speed, comfort.TimeScale);
        game.RunAndDie(5);
        game.Controller.EndGame();
        game.Frames(10);
        // Pending work must finish before the reports are counted, or a late post would look like
        // none.
        GameServices.FlushPendingOperations(TimeSpan.FromSeconds(5));

        Assert.Equal(1, game.Progress.RunCount);
        Assert.True(game.Progress.TotalRunDistance >= 5);
        Assert.Equal(posted, services.Reports.Count > 0);
        Assert.Equal(mark, game.Hud.Screen<FinalScoreScreen>().AssistMark.Value);
        Assert.Equal(1f, comfort.TimeScale);
    }

    [Fact]
    public void TheAssistSurvivesARestartAndAnUnknownSpeedIsRefused()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flipside-assist-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new TestGame(dataDirectory: folder))
            {
                var comfort = game.Scene.FindObjectOfType<ComfortSettings>()!;
                Assert.True(comfort.SetAssistSpeed(0.6f));
                Assert.False(comfort.SetAssistSpeed(0.1f));
                Assert.Equal(0.6f, comfort.AssistSpeed);
            }

            using var again = new TestGame(dataDirectory: folder);
            var restored = again.Scene.FindObjectOfType<ComfortSettings>()!;
            Assert.Equal(0.6f, restored.AssistSpeed);
            // The stored speed is back, but time runs at 1 until a run starts.
            Assert.Equal(1f, restored.TimeScale);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
