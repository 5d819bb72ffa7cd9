/*
 * Builds the whole scene with and without a services platform to check the contract between host
 * and game. Without one, `GameScene.Build` has to throw; with a `FakeGameServicesPlatform`, the
 * test reads back what the scene handed over and what it asked for. The fake's `IdleWithinLimit`
 * switch then plays a platform that is still busy at exit.
 */
using Flipside.Composition;
using Flipside.Services;
using Flipside.Tests.Progress;
using Flipside.Tests.Run;

namespace Flipside.Tests.Services;

/// <summary>The host hands the game its services platform; the game reaches it only through the interface.</summary>
public sealed class HostChosenPlatformTests
{
    [Fact]
    public void AGameBuiltWithoutAPlatformIsRefusedRatherThanGivenOneOfTheGamesChoosing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flipside-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var e = Assert.Throws<ArgumentException>(() => GameScene.Build(new GameOptions
            {
                DataDirectory = folder,
                Blocks = TestGame.FlatTrack(),
                Sounds = Audio.ShippedSounds.Bank,
                Analytics = new RecordingAnalytics(),
            }));
            Assert.Contains("services platform", e.Message);
        }
        finally
        {
            // Runs even when the assertion fails, so static game state left by the refused build
            // does not reach later tests.
            GameStatics.Reset();
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Fact]
    public void TheSceneGivesAFakePlatformTheOverlayTheAchievementsAndTheLeaderboardAndAsksItForItsPlaceAndItsWork()
    {
        var platform = new FakeGameServicesPlatform();
        using var game = new TestGame(services: platform);

        Assert.NotNull(platform.Overlay);
        // Compares ids in catalogue order, so a missing, extra or reordered achievement fails
        // here.
        Assert.Equal(AchievementCatalog.All.Select(a => a.Id), platform.Registered.Select(a => a.Id));
        Assert.Equal(AchievementCatalog.LeaderboardName, platform.Leaderboards[GameServiceIds.leaderboard_longest_run]);
        Assert.Equal("fake services", GameServices.CloudDirectory);

        // A platform still busy at exit makes the wait report that work was left.
        platform.IdleWithinLimit = false;
        Assert.False(GameServices.FlushPendingOperations(TimeSpan.FromMilliseconds(50)));
        // A false result alone could come from the game's own bookkeeping; the count proves that
        // the platform itself was asked to wait.
        Assert.True(platform.Waits > 0);
        platform.IdleWithinLimit = true;
        Assert.True(GameServices.FlushPendingOperations(TimeSpan.FromSeconds(5)));
    }
}
