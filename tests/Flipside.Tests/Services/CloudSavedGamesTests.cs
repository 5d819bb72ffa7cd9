/*
 * Checks how saves, loads and resets made through GameServices treat the versions of a saved game
 * in a cloud folder, for a profile that is already signed in. A test typically seeds the folder
 * with Commit, which stands for another machine, then drives the game and pumps its queue until a
 * callback or GameLoaded answers. Settle runs the remaining file jobs, and the checks then compare
 * the live record, the stored versions, the local copy and the analytics events. Several tests use
 * the worker's Fault hook to hold a job back by name, which fixes an order of events that would
 * otherwise depend on timing.
 */
using System.Text;
using Flipside.Analytics;
using Flipside.Progress;
using Flipside.Services;
using Flipside.Services.CloudFolder;

namespace Flipside.Tests.Services;

public sealed class CloudSavedGamesTests : IDisposable
{
    private readonly CloudFixture cloud = new();
    /// <summary>
    /// Gains one entry per GameLoaded event. Waits test for Count &gt; 0, so a test that loads a
    /// second time must clear the list first, or the wait ends at once on the old entry.
    /// </summary>
    private readonly List<string> loads = new();

    public CloudSavedGamesTests() => GameServices.GameLoaded += () => loads.Add("loaded");

    public void Dispose() => cloud.Dispose();

    /// <summary>
    /// GameLoaded ends the first wait, but file work may still be queued behind it, so Settle runs
    /// before a test looks at the folder.
    /// </summary>
    private void Load()
    {
        GameServices.LoadGame();
        cloud.Progress.Pump(() => loads.Count > 0);
        cloud.Settle();
    }

    /// <summary>
    /// ToDictionary throws on a repeated name, so an event that reports a parameter twice fails
    /// here. Values stay boxed, which is why distances are compared as long.
    /// </summary>
    private static Dictionary<string, object> Parameters(AnalyticsParameter[] parameters) =>
        parameters.ToDictionary(p => p.Name, p => p.Value);

    /// <summary>
    /// The first version committed from the shared base is reported as the original, the second as
    /// the unmerged one. On equal totals, as with 1300 and 1300, the original is kept.
    /// </summary>
    [Theory]
    [InlineData(1200, 1500, "Unmerged", 1500)]
    [InlineData(1500, 1200, "Original", 1500)]
    [InlineData(1300, 1300, "Original", 1300)]
    public void TwoVersionsFromOneBaseAreSettledByTheLongerTotalRunAndTheLoadTakesTheWinner(int original, int unmerged, string chosen, int kept)
    {
        var start = cloud.Commit(null, CloudFixture.WithDistance(100));
        // 200 of the distance is inverted so that the total has to decide. In the 1300 row this
        // version has a regular distance of 1100 against 1300, and would lose if regular distance
        // alone were compared.
        cloud.Commit(start, CloudFixture.WithDistance(original - 200, 200, souls: 1));
        cloud.Commit(start, CloudFixture.WithDistance(unmerged, 0, souls: 2));
        // Three commits leave two versions, because the base is no longer listed once another
        // version builds on it.
        Assert.Equal(2, cloud.Versions.Count);

        Load();

        var resolution = cloud.Analytics.Single("saved_games_conflict_resolution");
        var decisive = Parameters(resolution);
        Assert.Equal(chosen, decisive["chosen_metadata"]);
        Assert.Equal("Longer run distance", decisive["reason"]);
        Assert.Equal((long)original, decisive["original_distance"]);
        Assert.Equal((long)unmerged, decisive["unmerged_distance"]);
        Assert.Equal(6, resolution.Length);
        Assert.Equal(kept, cloud.Record.TotalRunDistance);
        // Souls mark which version was loaded, since the distances are equal in the tie row.
        Assert.Equal(chosen == "Original" ? 1 : 2, cloud.Record.SoulsAvailable);
        Assert.Single(cloud.Versions);
        Assert.Equal(["loaded"], loads);
    }

    /// <summary>
    /// Runs in both commit orders, to show that the version with data wins by its content and not
    /// by its place.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVersionWithNoDataLosesWithEmptyDataAndNoTotals(bool emptyIsOriginal)
    {
        var start = cloud.Commit(null, CloudFixture.WithDistance(10));
        if (emptyIsOriginal)
        {
            cloud.Commit(start, null);
            cloud.Commit(start, CloudFixture.WithDistance(700));
        }
        else
        {
            cloud.Commit(start, CloudFixture.WithDistance(700));
            cloud.Commit(start, null);
        }

        Load();

        var resolution = cloud.Analytics.Single("saved_games_conflict_resolution");
        // Four parameters, against six when both versions hold data and their distances are
        // reported.
        Assert.Equal(4, resolution.Length);
        var p = Parameters(resolution);
        Assert.Equal("Empty data", p["reason"]);
        Assert.Equal(emptyIsOriginal ? "Unmerged" : "Original", p["chosen_metadata"]);
        Assert.Equal(700, cloud.Record.TotalRunDistance);
    }

    [Fact]
    public void ALoadWhoseOpenTimesOutReportsTheErrorAndLoadsTheLocalCopy()
    {
        cloud.Record.SoulsAvailable = 42;
        // Puts 42 souls in the local copy, which the load must fall back on when the cloud does
        // not answer.
        GameServices.SaveGame();
        cloud.Settle();
        var release = new ManualResetEventSlim();
        // The open is held for up to 10 seconds against a limit of 150 milliseconds, so the
        // timeout comes first.
        cloud.Platform.Worker.Timeout = TimeSpan.FromMilliseconds(150);
        cloud.Platform.Worker.Fault = job =>
        {
            if (job == "open saved game")
            {
                release.Wait(TimeSpan.FromSeconds(10));
            }
        };
        var record = cloud.Progress.Restart();

        GameServices.LoadGame();
        cloud.Progress.Pump(() => loads.Count > 0);
        // Frees the blocked job once the load has answered; otherwise Dispose would wait on it for
        // the platform to become idle.
        release.Set();

        Assert.Equal("TimeoutError", Parameters(cloud.Analytics.Single("saved_games_open_saved_game_error"))["reason"]);
        Assert.Equal(42, record.SoulsAvailable);
    }

    [Fact]
    public void ASaveWhileTheLastHandleIsOpenCommitsThroughItWithoutASecondOpen()
    {
        var jobs = new List<string>();
        cloud.Commit(null, CloudFixture.WithDistance(50));
        // The hook serves here as a recorder of job names and holds nothing back. It runs off the
        // test's thread, hence the lock.
        cloud.Platform.Worker.Fault = job =>
        {
            lock (jobs)
            {
                jobs.Add(job);
            }
        };

        Load();
        cloud.Record.RegularRunDistance = 80;
        bool? saved = null;
        GameServices.SaveGame(success => saved = success);
        cloud.Progress.Pump(() => saved is not null);
        // After this no job is left to add names, so the list can be read below without the lock.
        cloud.Settle();

        Assert.True(saved);
        // The count covers the load and the save together: the load's open is the one allowed, and
        // the save must commit through the handle it left.
        Assert.Equal(1, jobs.Count(j => j == "open saved game"));
        Assert.Contains("commit update", jobs);
        var stored = Assert.Single(cloud.Versions);
        Assert.Contains("\"RegularRunDistance\":80", Encoding.UTF8.GetString(stored.Data));
    }

    [Fact]
    public void AResetDeletesTheSavedGameAndTheNextSaveOpensItAnewWithTheZeroedRecord()
    {
        cloud.Commit(null, CloudFixture.WithDistance(900, souls: 30));
        Load();
        Assert.Equal(900, cloud.Record.RegularRunDistance);

        GameServices.ResetGame();
        cloud.Settle();
        // The folder must be empty before the next save, so that the version found later can come
        // only from that save.
        Assert.Empty(cloud.Versions);

        bool? saved = null;
        GameServices.SaveGame(success => saved = success);
        cloud.Progress.Pump(() => saved is not null);
        cloud.Settle();

        Assert.True(saved);
        var stored = new GameInfo();
        stored.FromJsonOverwrite(Encoding.UTF8.GetString(Assert.Single(cloud.Versions).Data));
        Assert.Equal(0, stored.RegularRunDistance);
        Assert.Equal(0, stored.SoulsAvailable);
    }

    [Fact]
    public void SavesAskedForBeforeTheEarlierOnesLandedLeaveOneVersionAndNoConflict()
    {
        cloud.Commit(null, CloudFixture.WithDistance(100));
        Load();

        // A continue paid with souls saves, and the end of the run saves again a moment later.
        for (var i = 1; i <= 3; i++)
        {
            // No Settle between the saves, so a later one is asked for while an earlier one may
            // still be under way. The single version at the end must hold the last value, 3.
            cloud.Record.SoulsAvailable = i;
            GameServices.SaveGame();
        }

        cloud.Settle();
        var version = Assert.Single(cloud.Versions);
        Assert.Contains("\"SoulsAvailable\":3", Encoding.UTF8.GetString(version.Data), StringComparison.Ordinal);
    }

    [Fact]
    public void AColdSignedInStartWithAnEmptySavedGameLoadsTheLocalCopy()
    {
        cloud.Record.SoulsAvailable = 17;
        GameServices.SaveGame();
        cloud.Settle();
        GameServices.ResetGame();
        cloud.Settle();
        // The reset zeroed the record, so the souls are set again before the save that gives the
        // local copy its 17.
        cloud.Record.SoulsAvailable = 17;
        GameServices.SaveGame();
        cloud.Settle();
        // Removing the saved game first lets the commit without a base become the sole version,
        // one with no bytes in it.
        cloud.Cloud.DeleteSavedGame(cloud.Profile.Id, GameServices.SavedGameName);
        cloud.Commit(null, null);
        var record = cloud.Progress.Restart();
        loads.Clear();

        Load();

        Assert.Equal(17, record.SoulsAvailable);
        Assert.Equal(["loaded"], loads);
        // An empty cloud copy counts as a normal state, so no error event may be reported for it.
        Assert.DoesNotContain(cloud.Analytics.Names, n => n.EndsWith("_error", StringComparison.Ordinal));
    }

    [Fact]
    public void WhileTheCloudCopyWinsTheLocalCopyIsStillJudgedSoItsBackupKeepsTurning()
    {
        cloud.Commit(null, CloudFixture.WithDistance(5, souls: 3));
        Load();
        cloud.Settle();
        // The load took its progress from the cloud, yet the local copy must have been checked as
        // well and no longer be marked as waiting.
        Assert.False(cloud.Progress.Preferences.IsAwaitingCheck(GameServices.SaveKey));

        // Two settled saves, with 4 and then 5 souls, give the backup file a chance to be written
        // beside the current one.
        for (var souls = 4; souls <= 5; souls++)
        {
            cloud.Record.SoulsAvailable = souls;
            GameServices.SaveGame();
            cloud.Settle();
        }

        Assert.True(File.Exists(Path.Combine(cloud.Progress.Folder, "prefs.json.bak")));
        Assert.Contains("\"SoulsAvailable\":5", cloud.Progress.StoredJson());
    }

    [Fact]
    public void ALoadThatLandsAfterANewerSaveKeepsTheLiveProgress()
    {
        cloud.Commit(null, CloudFixture.WithDistance(5, souls: 3));
        var release = new ManualResetEventSlim();
        // Holds the load's open until the newer save has been asked for. The cloud's 3 souls and
        // distance 5 then arrive after the record already has 99 and 400, and must not replace
        // them.
        cloud.Platform.Worker.Fault = job =>
        {
            if (job == "open saved game")
            {
                release.Wait(TimeSpan.FromSeconds(10));
            }
        };

        GameServices.LoadGame();
        cloud.Record.SoulsAvailable = 99;
        cloud.Record.RegularRunDistance = 400;
        GameServices.SaveGame();
        release.Set();
        cloud.Progress.Pump(() => loads.Count > 0);
        cloud.Settle();

        Assert.Equal(99, cloud.Record.SoulsAvailable);
        Assert.Equal(400, cloud.Record.RegularRunDistance);
        Assert.Contains("\"SoulsAvailable\":99", cloud.Progress.StoredJson());
    }

    [Fact]
    public void TwoInstancesOnOneCloudFolderCommittingFromOneVersionLeaveAConflictForTheNextOpen()
    {
        var start = cloud.Commit(null, CloudFixture.WithDistance(10));
        // The second instance has its own data folder but the same cloud root, as another machine
        // would. Its own queue means the fixture's pumping does not run its callbacks.
        var other = new DesktopGameServicesPlatform(Path.Combine(cloud.Progress.Folder, "other"), cloud.Cloud.Root);
        var otherQueue = new Engine.GameThreadQueue();
        other.Activate(new GameServicesConfiguration(otherQueue, EnableSavedGames: true, DebugLogging: false));
        // Must be written before the silent sign-in, which has no screen to ask for a profile.
        CloudFolder.WriteAtomic(Path.Combine(cloud.Progress.Folder, "other", "session.json"), Encoding.UTF8.GetBytes($"{{\"profile\":\"{cloud.Profile.Id}\"}}"));
        var otherSignedIn = false;
        other.Authenticate(silent: true, ok => otherSignedIn = ok);
        SavedGameMetadata? otherHandle = null;
        Pump(otherQueue, () => otherSignedIn);
        // Opened before the fixture's instance saves, so this handle stays at the starting version
        // and its later commit builds on an outdated base.
        other.SavedGames.OpenWithManualConflictResolution("default", DataSource.ReadNetworkOnly, true, (_, _, _, _, _) => { }, (_, m) => otherHandle = m);
        Pump(otherQueue, () => otherHandle is not null);

        Load();
        Assert.Equal(otherHandle!.Version, start);
        cloud.Record.RegularRunDistance = 300;
        GameServices.SaveGame();
        cloud.Settle();
        var otherCommitted = false;
        other.SavedGames.CommitUpdate(otherHandle, new SavedGameMetadataUpdate("other", TimeSpan.Zero), Encoding.UTF8.GetBytes(CloudFixture.WithDistance(650).ToJson()), (s, _) => otherCommitted = s == SavedGameRequestStatus.Success);
        Pump(otherQueue, () => otherCommitted);

        // Distances 300 and 650 were both committed from the version with 10, so neither replaces
        // the other.
        Assert.Equal(2, cloud.Versions.Count);
        loads.Clear();
        Load();

        // The two cloud versions are settled first; then the winner beats the local copy too.
        var resolutions = cloud.Analytics.Events.Where(e => e.Name == "saved_games_conflict_resolution").Select(e => Parameters(e.Parameters)["chosen_metadata"]).ToArray();
        Assert.Equal(["Unmerged", "Cloud"], resolutions);
        Assert.Equal(650, cloud.Record.RegularRunDistance);
        Assert.Single(cloud.Versions);
    }

    [Fact]
    public void SavesOfOneInstanceThatOverlapNeverConflictWithEachOther()
    {
        cloud.Commit(null, CloudFixture.WithDistance(100));
        Load();
        for (var i = 1; i <= 4; i++)
        {
            // The record moves on between overlapping saves, from 101 to 104, and the one stored
            // version must carry the last distance.
            cloud.Record.RegularRunDistance = 100 + i;
            GameServices.SaveGame();
        }

        cloud.Settle();

        var stored = new GameInfo();
        stored.FromJsonOverwrite(Encoding.UTF8.GetString(Assert.Single(cloud.Versions).Data));
        Assert.Equal(104, stored.RegularRunDistance);
    }

    [Fact]
    public void ASaveAfterAnotherInstanceCommittedFurtherTakesItsProgressInsteadOfReplacingIt()
    {
        cloud.Commit(null, CloudFixture.WithDistance(100));
        Load();
        cloud.Record.RegularRunDistance = 200;
        GameServices.SaveGame();
        cloud.Settle();
        var ours = Assert.Single(cloud.Versions).Version;

        // Another machine loads our save, plays further and saves.
        var theirs = cloud.Commit(ours, CloudFixture.WithDistance(5000));
        Assert.Single(cloud.Versions);

        cloud.Record.RegularRunDistance = 300;
        // Cleared so that the entry checked at the end can come only from the save, which raises
        // GameLoaded when it takes over the cloud's progress.
        loads.Clear();
        GameServices.SaveGame();
        cloud.Settle();

        // The same version name shows that our save with distance 300 added nothing to the folder.
        Assert.Equal(theirs, Assert.Single(cloud.Versions).Version);
        Assert.Equal(5000, cloud.Record.RegularRunDistance);
        Assert.Contains("\"RegularRunDistance\":5000", cloud.Progress.StoredJson());
        Assert.Equal(["loaded"], loads);
    }

    /// <summary>
    /// Does for the second instance's queue what the fixture's pump does for the game's. The
    /// condition is tested before each drain, the short sleep leaves time for background work, and
    /// 20 seconds without an answer fail the test.
    /// </summary>
    private static void Pump(Engine.GameThreadQueue queue, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer");
            queue.Drain();
            Thread.Sleep(1);
        }
    }
}
