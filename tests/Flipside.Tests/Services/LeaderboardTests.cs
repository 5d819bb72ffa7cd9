/*
 * Checks rankings, profile lists and achievements that several profiles or machines write into one
 * cloud folder. `CloudFixture` signs in the player Ada; further runners are written straight into
 * the folder through `Other`, while Ada's scores go through `GameServices`. `Ranking` and `Report`
 * pump the queue until their callback has run, so the tests read as plain sequential code. A
 * second machine is played by another `CloudFolder`, `CloudLeaderboards` or platform on the same
 * root. Several tests damage or delete files on purpose and expect a correct result from those
 * that remain.
 */
using System.Text;
using Flipside.Engine;
using Flipside.Services;
using Flipside.Services.CloudFolder;

namespace Flipside.Tests.Services;

/// <summary>Scores and achievements on the desktop platform, with several profiles on one cloud folder.</summary>
public sealed class LeaderboardTests : IDisposable
{
    private readonly CloudFixture cloud = new();

    public void Dispose() => cloud.Dispose();

    /// <summary>
    /// Creates a profile and posts its score directly to the board files, without signing in, so
    /// the player stays Ada and the time of the score can be chosen. The name must be valid and
    /// still free, or `CreateProfile` returns null.
    /// </summary>
    private PlayerProfile Other(string name, long score, DateTimeOffset reached)
    {
        var profile = cloud.Cloud.CreateProfile(name)!;
        cloud.Platform.Leaderboards.Report(GameServiceIds.leaderboard_longest_run, profile.Id, "0123456789abcdef", score, reached);
        return profile;
    }

    /// <summary>
    /// Requests the ranking and pumps until the rows arrive. It also returns when signed out,
    /// because the callback then gets an empty list.
    /// </summary>
    private List<ScoreInfo> Ranking()
    {
        List<ScoreInfo>? rows = null;
        GameServices.RequestRanking(r => rows = r);
        cloud.Progress.Pump(() => rows is not null);
        return rows!;
    }

    /// <summary>
    /// Needs a signed-in player: signed out, the completion callback does not run, and the pump
    /// would wait for it in vain.
    /// </summary>
    private void Report(long score)
    {
        var done = false;
        GameServices.ReportScore(score, GameServiceIds.leaderboard_longest_run, () => done = true);
        cloud.Progress.Pump(() => done);
    }

    [Fact]
    public void ProfilesOnOneCloudFolderRankAroundThePlayerWithTiesToWhoeverGotThereFirst()
    {
        var day = new DateTimeOffset(2026, 12, 1, 0, 0, 0, TimeSpan.Zero);
        // Gives scores from 1000 to 1700, each reached an hour after the one before. Runner 3
        // lands on 1300, the score that Early and Ada share.
        for (var i = 0; i < 8; i++)
        {
            Other($"Runner {i}", 1000 + (i * 100), day.AddHours(i));
        }

        Other("Early", 1300, day.AddMinutes(-5));
        Report(1300);
        // A later, lower score must not replace the player's best, which stays at 1300.
        Report(200);

        var rows = Ranking();

        // Runners 7 to 4 hold ranks 1 to 4. Of the three at 1300, Early comes first and Ada last,
        // by the time they got there, which gives ranks 5, 6 and 7. The list shows two rows above
        // the player and two below, so Runner 0 at rank 10 is cut off. `PlayerID` carries the
        // profile's name, not its id.
        Assert.Equal(["Early", "Runner 3", "Ada", "Runner 2", "Runner 1"], rows.Select(r => r.PlayerID));
        Assert.Equal([5, 6, 7, 8, 9], rows.Select(r => r.Rank));
        Assert.Equal([false, false, true, false, false], rows.Select(r => r.IsMine));
        Assert.Equal(1300f, rows[2].Score);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    [InlineData("lost my entry")]
    public void TheBoardIndexIsBuiltAnewOrMendedFromTheEntryFilesIncludingTheEarlierFormat(string fault)
    {
        var day = new DateTimeOffset(2026, 12, 1, 0, 0, 0, TimeSpan.Zero);
        Other("Bea", 900, day);
        var old = cloud.Cloud.CreateProfile("Old")!;
        // Writes an entry in the earlier format, whose file name has only the profile id, while
        // current entries add the writer's id. It goes in behind the board's back, so no report
        // puts it into the index.
        CloudFolder.WriteAtomic(
            Path.Combine(cloud.Cloud.Root, "leaderboards", GameServiceIds.leaderboard_longest_run, old.Id + ".json"),
            Encoding.UTF8.GetBytes($"{{\"format\":1,\"profile\":\"{old.Id}\",\"score\":1500,\"reached\":\"2026-11-01T00:00:00Z\"}}"));
        Report(1200);
        var index = Path.Combine(cloud.Cloud.Root, "leaderboards", GameServiceIds.leaderboard_longest_run + ".index");
        // Whatever happens to the index, the expected ranking is the same, because the entry files
        // hold the scores and the index can be derived from them.
        switch (fault)
        {
            case "missing":
                File.Delete(index);
                break;
            case "damaged":
                File.WriteAllBytes(index, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]);
                break;
            case "lost my entry":
                // Another writer's index, written from a copy read before this player's report.
                var other = new CloudLeaderboards(new CloudFolder(cloud.Cloud.Root));
                File.Delete(index);
                // Ada's entry is moved aside during the rebuild and put back afterwards. The
                // result is a readable index that simply lacks her, which is harder to notice than
                // a missing or damaged one.
                File.Move(Path.Combine(cloud.Cloud.Root, "leaderboards", GameServiceIds.leaderboard_longest_run, $"{cloud.Profile.Id}.{cloud.Platform.WriterId}.json"), Path.Combine(cloud.Progress.Folder, "mine.json"));
                other.Rebuild(GameServiceIds.leaderboard_longest_run);
                File.Move(Path.Combine(cloud.Progress.Folder, "mine.json"), Path.Combine(cloud.Cloud.Root, "leaderboards", GameServiceIds.leaderboard_longest_run, $"{cloud.Profile.Id}.{cloud.Platform.WriterId}.json"));
                break;
        }

        var rows = Ranking();

        // Old at 1500 proves that the earlier format is read, and Ada at 1200 that her entry was
        // found again.
        Assert.Equal(["Old", "Ada", "Bea"], rows.Select(r => r.PlayerID));
        Assert.Equal([1500f, 1200f, 900f], rows.Select(r => r.Score));
        Assert.Equal([false, true, false], rows.Select(r => r.IsMine));
    }

    [Fact]
    public void TheSignInListTakesInProfilesMadeElsewhereAndDropsRemovedOnes()
    {
        var first = cloud.Cloud.ListProfiles();
        Assert.Equal(["Ada"], first.Select(p => p.Name));

        // Another machine makes a profile (and its own index write is lost); one is removed by hand.
        var elsewhere = new CloudFolder(cloud.Cloud.Root).CreateProfile("Zed")!;
        var gone = cloud.Cloud.CreateProfile("Bea")!;
        // Zed was created before Bea, so the list is ordered by name and not by creation.
        Assert.Equal(["Ada", "Bea", "Zed"], cloud.Cloud.ListProfiles().Select(p => p.Name));
        File.Delete(Path.Combine(cloud.Cloud.Root, "profiles", gone.Id + ".json"));

        // A new instance starts without anything the first one may remember, so the result comes
        // from the files on disk.
        var fresh = new CloudFolder(cloud.Cloud.Root);
        Assert.Equal(["Ada", "Zed"], fresh.ListProfiles().Select(p => p.Name));
        Assert.Equal(elsewhere.Id, fresh.ListProfiles()[1].Id);
        // Names are unique regardless of case, also against a profile that another machine made.
        Assert.Null(fresh.CreateProfile("zed"));
        // Listing has written the profile found on disk back into the index, which repairs the
        // lost write.
        Assert.Contains(elsewhere.Id, File.ReadAllText(Path.Combine(cloud.Cloud.Root, "profiles.index")));
    }

    [Fact]
    public void AScoreWhoseProfileIsGoneIsLeftOut()
    {
        var gone = Other("Gone", 900, DateTimeOffset.UnixEpoch);
        Other("Kept", 800, DateTimeOffset.UnixEpoch);
        Report(700);
        // Only the profile is removed; its score entry of 900 stays on the board and would
        // otherwise lead the ranking.
        File.Delete(Path.Combine(cloud.Cloud.Root, "profiles", gone.Id + ".json"));

        Assert.Equal(["Kept", "Ada"], Ranking().Select(r => r.PlayerID));
    }

    [Fact]
    public void SignedOutTheRankingIsEmptyAndNoScoreIsPosted()
    {
        GameServices.Disconnect();
        cloud.Settle();
        var ran = false;
        // Called directly instead of through `Report`, which would wait for a callback that must
        // not come here.
        GameServices.ReportScore(500, GameServiceIds.leaderboard_longest_run, () => ran = true);
        cloud.Settle();

        Assert.False(ran);
        Assert.Empty(Ranking());
        // The folder was not even created, so the score was dropped before it reached the board
        // files.
        Assert.False(Directory.Exists(Path.Combine(cloud.Cloud.Root, "leaderboards")));
    }

    [Fact]
    public void AchievementProgressIsKeptPerProfileAndTwoMachinesAddUpWithoutLosingAnything()
    {
        cloud.Platform.RegisterAchievements(AchievementCatalog.All);
        var overlay = PlatformOverlay.Build(new Scene());
        cloud.Platform.Overlay = overlay;

        // A machine that still runs the earlier format got some way already.
        CloudFolder.WriteAtomic(
            Path.Combine(cloud.Cloud.Root, "achievements", cloud.Profile.Id + ".json"),
            Encoding.UTF8.GetBytes($"{{\"format\":1,\"profile\":\"{cloud.Profile.Id}\",\"achievements\":{{\"{GameServiceIds.achievement_novice_runner}\":{{\"steps\":20,\"unlocked\":false}},\"{GameServiceIds.achievement_soul_collector}\":{{\"steps\":44,\"unlocked\":false}}}}}}"));
        var refreshed = false;
        // Reads the earlier steps in before new progress is tracked, so the 20 steps already
        // stored are known when the 700 of 2000 are turned into a percentage.
        cloud.Platform.RefreshAchievements(() => refreshed = true);
        cloud.Progress.Pump(() => refreshed);
        AchievementTracker.TrackPercentAchievement(GameServiceIds.achievement_novice_runner, 700, 2000, true);
        AchievementTracker.UnlockAchievement(GameServiceIds.achievement_mile_run);
        // This step belongs to the first machine; the second one adds its own further down, and
        // the two must be summed.
        cloud.Platform.IncrementAchievement(GameServiceIds.achievement_the_watcher_3, 1);
        cloud.Settle();

        var second = new DesktopGameServicesPlatform(Path.Combine(cloud.Progress.Folder, "second"), cloud.Cloud.Root);
        var queue = new GameThreadQueue();
        second.Activate(new GameServicesConfiguration(queue, true, false));
        second.RegisterAchievements(AchievementCatalog.All);
        // Written by hand in place of an interactive sign-in, so the silent `Authenticate` below
        // finds the same profile remembered on the second machine.
        CloudFolder.WriteAtomic(Path.Combine(cloud.Progress.Folder, "second", "session.json"), Encoding.UTF8.GetBytes($"{{\"profile\":\"{cloud.Profile.Id}\"}}"));
        var signedIn = false;
        second.Authenticate(true, ok => signedIn = ok);
        // Being signed in is not enough: the achievements are read in the background, and the soul
        // collector's steps stay at 0 until they are merged. Each round lets the worker finish and
        // then drains, since a callback can start further work. The bound on rounds ends the loop
        // if that never happens, and the assertions below then fail.
        for (var i = 0; i < 2000 && (!signedIn || second.FindAchievement(GameServiceIds.achievement_soul_collector)!.CurrentSteps == 0); i++)
        {
            second.WaitIdle(TimeSpan.FromSeconds(5));
            queue.Drain();
        }

        // 700 of 2000 is 35 percent. The earlier 20 steps are part of that, so the result is 35
        // and not 55, while the 44 come unchanged from the file in the earlier format.
        Assert.Equal(35, second.FindAchievement(GameServiceIds.achievement_novice_runner)!.CurrentSteps);
        Assert.Equal(44, second.FindAchievement(GameServiceIds.achievement_soul_collector)!.CurrentSteps);
        Assert.True(second.FindAchievement(GameServiceIds.achievement_mile_run)!.IsUnlocked);
        Assert.Equal("Achievement unlocked", overlay.NoticeShown);

        // A continue watched on each machine counts twice, wherever it is read.
        second.IncrementAchievement(GameServiceIds.achievement_the_watcher_3, 1);
        // Known at once on the machine that made the step; the first machine sees it only after
        // the write has finished and it has refreshed.
        Assert.Equal(2, second.FindAchievement(GameServiceIds.achievement_the_watcher_3)!.CurrentSteps);
        second.WaitIdle(TimeSpan.FromSeconds(5));
        queue.Drain();
        refreshed = false;
        cloud.Platform.RefreshAchievements(() => refreshed = true);
        cloud.Progress.Pump(() => refreshed);
        Assert.Equal(2, cloud.Platform.FindAchievement(GameServiceIds.achievement_the_watcher_3)!.CurrentSteps);

        // Progress is stored per profile: reading another profile in the same folder finds
        // nothing, neither from this writer nor from others.
        var other = cloud.Cloud.CreateProfile("Bea")!;
        var (own, others) = cloud.Platform.AchievementFiles.Read(other.Id, cloud.Platform.WriterId);
        Assert.Empty(own);
        Assert.Empty(others);
    }

    [Fact]
    public void TheAchievementsScreenListsEveryAchievementWithItsState()
    {
        cloud.Platform.RegisterAchievements(AchievementCatalog.All);
        var scene = new Scene();
        cloud.Platform.Overlay = PlatformOverlay.Build(scene);
        // The three calls produce the three kinds of state text: a step count out of its total, a
        // percentage and an unlocked entry. Achievements left untouched must show as locked.
        cloud.Platform.IncrementAchievement(GameServiceIds.achievement_the_watcher_3, 2);
        cloud.Platform.IncrementAchievement(GameServiceIds.achievement_soul_collector, 37);
        cloud.Platform.UnlockAchievement(GameServiceIds.achievement_mile_run);

        GameServices.ShowAchievementsUI();
        var screen = Assert.IsType<AchievementsScreen>(cloud.Platform.Overlay.Top);

        Assert.Equal(20, screen.Shown.Count);
        Assert.Contains(("Mile Run", "Unlocked"), screen.Shown);
        Assert.Contains(("The Watcher", "2 / 3"), screen.Shown);
        Assert.Contains(("Soul Collector", "37%"), screen.Shown);
        Assert.Contains(("Catch Me If You Can", "Locked"), screen.Shown);
        // A hidden achievement is listed under a neutral title while it is locked, so the screen
        // does not give its name away.
        Assert.Contains(("Secret achievement", "Locked"), screen.Shown);
    }
}
