/*
 * Checks what the achievement tracker sends to the game-services platform, and how the ranking is
 * put together. A fake platform keeps the achievements and records the reports as text, so a test
 * compares strings such as "increment <id> <steps>". The smaller tests sign in through SignedIn
 * and call the tracker directly; the others play a real headless game on the same platform and
 * look at what the run caused. Achievements have to be registered before the tracker or the game
 * reports on them.
 */
using Flipside.Composition;
using Flipside.Services;
using Flipside.Tests.Progress;
using Flipside.Tests.Run;

namespace Flipside.Tests.Services;

/// <summary>
/// xUnit does not run test classes of one collection in parallel, which matters here because the
/// tests work on static services and capture the log.
/// </summary>
[Collection(ProcessLogCollection.Name)]
public sealed class AchievementTrackerTests : IDisposable
{
    private readonly FakeGameServicesPlatform platform = new() { SilentSignInSucceeds = true };
    /// <summary>
    /// Stays null in the tests that build a whole game instead, hence the null check in Dispose.
    /// </summary>
    private ProgressFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    private static AchievementDefinition Define(string id) => AchievementCatalog.All.Single(a => a.Id == id);

    // Signed in on the fake platform with the catalogue registered at the given steps.
    private void SignedIn(params (string Id, int Steps)[] at)
    {
        // The fixture comes first because activating the platform needs its queue.
        fixture = new ProgressFixture(platform);
        platform.IsAuthenticated = true;
        platform.Activate(new GameServicesConfiguration(fixture.Queue, true, false));
        foreach (var a in AchievementCatalog.All)
        {
            platform.Register(a);
        }

        // Registered again after the catalogue pass, so the given steps are the count the test
        // starts from.
        foreach (var (id, steps) in at)
        {
            platform.Register(Define(id), steps);
        }
    }

    /// <summary>
    /// The target is current * 100 / total, truncated and capped at 100, and only the difference to
    /// the platform's steps is sent. 1999 of 2000 gives 99; 820 of 2000 gives 41, so 11 on top of
    /// 30; 5000 of 2000 is capped at 100, so 40 on top of 60. 1100 of 2000 gives 55, below the 60
    /// already there, so nothing is sent. With partial false, 41 % is held back but 100 % goes out.
    /// </summary>
    [Theory]
    [InlineData(0, 2000, true, 0, null)]
    [InlineData(1999, 2000, true, 0, 99)]
    [InlineData(2000, 2000, true, 0, 100)]
    [InlineData(2000, 2000, false, 40, 60)]
    [InlineData(820, 2000, false, 40, null)]
    [InlineData(820, 2000, true, 30, 11)]
    [InlineData(1100, 2000, true, 60, null)]
    [InlineData(5000, 2000, true, 60, 40)]
    public void APercentAchievementRisesToTheTruncatedPercentageOnlyUpwardsAndDuringARunOnlyWhenComplete(
        int current, int total, bool partial, int platformSteps, int? increment)
    {
        SignedIn((GameServiceIds.achievement_novice_runner, platformSteps));
        AchievementTracker.TrackPercentAchievement(GameServiceIds.achievement_novice_runner, current, total, partial);

        // The platform unlocks at the total itself, so no separate unlock needs sending then.
        string[] expected = increment is { } n ? [$"increment achievement_novice_runner {n}"] : [];
        Assert.Equal(expected, platform.AchievementReports);
        Assert.Equal(current >= total, platform.Achievements[GameServiceIds.achievement_novice_runner].IsUnlocked);
    }

    [Fact]
    public void EveryPercentAchievementHasAGoalInTheCatalogueAndAnUnknownIdentifierIsRefused()
    {
        // Without a goal the tracker could never raise it: a percent of nothing reports nothing.
        Assert.All(AchievementCatalog.All.Where(a => a.TotalSteps == 100), a => Assert.True(a.Goal > 0, a.Id));
        Assert.Throws<KeyNotFoundException>(() => AchievementCatalog.GoalOf("achievement_nobody_has"));
    }

    [Fact]
    public void AnAchievementMissingFromTheListOrWithoutAHundredStepsIsLoggedAndSkipped()
    {
        SignedIn();
        platform.Achievements.Remove(GameServiceIds.achievement_mile_run);
        // Opened before the tracker is called, so that it catches both messages.
        using var log = new ErrorLog();

        AchievementTracker.UnlockAchievement(GameServiceIds.achievement_mile_run);
        // This achievement is counted in single steps, not in percent. 10 of 20 would be 50 %, so
        // the empty report list shows that the step check stopped it.
        AchievementTracker.TrackPercentAchievement(GameServiceIds.achievement_the_watcher_3, 10, 20, true);

        Assert.Empty(platform.AchievementReports);
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Can't report progress", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level == Engine.LogLevel.Error && l.Message == "ReportProgress can only be used on incremental achievements with 100 steps!");
    }

    [Fact]
    public void SignedOutNothingIsReportedAndThePercentAchievementsCatchUpAtTheNextReport()
    {
        SignedIn();
        platform.IsAuthenticated = false;
        AchievementTracker.TrackPercentAchievement(GameServiceIds.achievement_soul_collector, 9000, 30000, true);
        AchievementTracker.UnlockAchievement(GameServiceIds.achievement_mile_run);
        Assert.Empty(platform.AchievementReports);

        platform.IsAuthenticated = true;
        AchievementTracker.TrackPercentAchievement(GameServiceIds.achievement_soul_collector, 9300, 30000, true);
        // 9300 of 30000 is 31 %, sent whole because the 30 % tracked while signed out never
        // reached the platform. The unlock asked for while signed out is not sent along.
        Assert.Equal(["increment achievement_soul_collector 31"], platform.AchievementReports);
    }

    [Fact]
    public void CountedAchievementsStepOnceAndUnlockAtTheirTotal()
    {
        SignedIn((GameServiceIds.achievement_the_watcher_3, 2), (GameServiceIds.achievement_nothing_to_wear_today, 1));
        AchievementTracker.IncrementAchievement(GameServiceIds.achievement_the_watcher_3);
        AchievementTracker.TrackIncrementalAchievement(GameServiceIds.achievement_nothing_to_wear_today, 3, true);
        // A count below the platform's steps sends nothing; the call before it sent 3 - 1 = 2.
        AchievementTracker.TrackIncrementalAchievement(GameServiceIds.achievement_nothing_to_wear_today, 0, true);

        Assert.Equal(["increment achievement_the_watcher_3 1", "increment achievement_nothing_to_wear_today 2"], platform.AchievementReports);
        Assert.True(platform.Achievements[GameServiceIds.achievement_the_watcher_3].IsUnlocked);
        Assert.False(platform.Achievements[GameServiceIds.achievement_nothing_to_wear_today].IsUnlocked);
    }

    [Fact]
    public void AMileRunUnlocksWithinNineFramesAndTheGameOverPassReportsInOneIncrementEach()
    {
        // The platform is filled before the game is built, because the game signs in while it is
        // being constructed.
        GameStatics.Reset();
        foreach (var a in AchievementCatalog.All)
        {
            platform.Register(a);
        }

        platform.Register(Define(GameServiceIds.achievement_novice_runner), 12);
        using var game = new TestGame(services: platform);
        Assert.True(GameServices.IsConnected);
        game.StartRun();
        game.Until(() => game.Run.RoundedRunDistance >= 1609, timeout: 400);
        // Marks the reports sent up to the mile, so the later check covers only the run itself.
        var reached = platform.AchievementReports.Count;
        var frames = 0;
        // The unlock need not come in the very frame that reaches the distance; up to nine more
        // frames are allowed.
        while (!platform.AchievementReports.Contains("unlock achievement_mile_run"))
        {
            game.Frames(1);
            frames++;
            Assert.True(frames <= 9, "the mile run was not unlocked within nine frames");
        }

        // At 1609 of 2000 the novice achievement stands at 80 %, well above its 12 steps, so a
        // partial rise would show up here if one were sent during the run.
        Assert.DoesNotContain(platform.AchievementReports.Take(reached), r => r.Contains("novice", StringComparison.Ordinal) && !r.EndsWith("100", StringComparison.Ordinal));
        // Emptied so that the checks below see only what the end of the run reports.
        platform.AchievementReports.Clear();
        game.Die();
        game.Controller.EndGame();
        game.Frames(2);

        var percent = (game.Progress.RegularRunDistance + game.Progress.InvertedRunDistance) * 100 / 50000;
        // Below 500 units of distance the integer division would give 0 and no report would be
        // due, which would make the next check meaningless.
        Assert.True(percent > 0, string.Join(", ", platform.AchievementReports));
        Assert.Contains($"increment achievement_experienced_soul {percent}", platform.AchievementReports);
        // The rise has to arrive as one increment: a total of 1609 gives 80, so 80 - 12 = 68.
        var novice = Math.Min(100, (game.Progress.RegularRunDistance + game.Progress.InvertedRunDistance) * 100 / 2000);
        Assert.Equal(
            [$"increment achievement_novice_runner {novice - 12}"],
            platform.AchievementReports.Where(r => r.Contains("novice", StringComparison.Ordinal)));
        Assert.Contains((long)game.Run.RoundedRunDistance, platform.Reports.Select(r => r.Score));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void OnlyAContinuePaidWithAVideoCountsForTheWatcher(bool fromVideo, int steps)
    {
        GameStatics.Reset();
        foreach (var a in AchievementCatalog.All)
        {
            platform.Register(a);
        }

        using var game = new TestGame(services: platform);
        // Gives the player souls to pay with, so that the continue without a video is accepted as
        // well.
        game.Progress.SoulsAvailable = 600;
        game.StartRun();
        game.RunAndDie(12);

        Assert.True(game.Controller.ContinueGame(fromVideo));
        game.Until(() => game.Controller.isPlaying, 5);

        Assert.Equal(steps, platform.AchievementReports.Count(r => r == "increment achievement_the_watcher_3 1"));
    }

    [Fact]
    public void TheRankingListsRowsWithALoadableProfileInThePlatformsOrderAndMarksThePlayersOwn()
    {
        SignedIn();
        // Pads to 32 characters, for a single-digit number.
        static string Id(int i) => new string('0', 31) + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 1; i <= 5; i++)
        {
            platform.Scores.Add(new LeaderboardScore(Id(i), 40 + i, 5000 - (i * 100), DateTimeOffset.UnixEpoch));
            // Rank 43 gets no profile, and neither does rank 46 below; both must be missing from
            // the result.
            if (i != 3)
            {
                platform.Profiles.Add(new PlayerProfile(Id(i), $"Runner {i}"));
            }
        }

        platform.Scores.Add(new LeaderboardScore(Id(6), 46, 1, DateTimeOffset.UnixEpoch));
        platform.Profiles.Add(new PlayerProfile(platform.LocalUserId, "Me"));
        // Index 3 is rank 44 with 4600 points. Handing it to the local user makes the row show
        // "Me" and leaves the profile of Runner 4 without a score.
        platform.Scores[3] = platform.Scores[3] with { UserId = platform.LocalUserId };
        List<ScoreInfo>? rows = null;

        GameServices.RequestRanking(r => rows = r);
        // The rows come through a callback, so the queue is pumped until they are there.
        fixture!.Pump(() => rows is not null);

        // The platform's ranks are kept, so 44 follows 42 instead of closing the gap.
        Assert.Equal(
            [new ScoreInfo(41, "Runner 1", 4900, false), new ScoreInfo(42, "Runner 2", 4800, false), new ScoreInfo(44, "Me", 4600, true), new ScoreInfo(45, "Runner 5", 4500, false)],
            rows);
    }
}
