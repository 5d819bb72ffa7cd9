/*
 * Checks which progress survives when a local copy meets a cloud copy, and that a save cannot
 * overwrite cloud progress the game has not yet weighed. The fixture starts signed out, so a test
 * can build up a local copy with PlayOffline, seed the cloud with Commit, and bring the two
 * together through SignInAndLoad. The longer total distance wins, the cloud wins a tie, and the
 * winner ends up in the record and in both copies. Further tests cover answers that time out,
 * stray files in the saves folder and the removal of old temporary files.
 */
using System.Diagnostics;
using System.Text;
using Flipside.Analytics;
using Flipside.Progress;
using Flipside.Services;
using Flipside.Services.CloudFolder;

namespace Flipside.Tests.Services;

/// <summary>The local copy against the cloud copy at a signed-in load, and saves that come before the game saw the cloud.</summary>
public sealed class CloudSettlingTests : IDisposable
{
    /// <summary>
    /// Signed out, so that saves made before SignInAndLoad stay out of the cloud folder.
    /// </summary>
    private readonly CloudFixture cloud = new(signedIn: false);
    private readonly List<string> loads = new();

    public CloudSettlingTests() => GameServices.GameLoaded += () => loads.Add("loaded");

    public void Dispose() => cloud.Dispose();

    private static Dictionary<string, object> Parameters(AnalyticsParameter[] parameters) =>
        parameters.ToDictionary(p => p.Name, p => p.Value);

    // Plays signed out (the folder out of reach): the local copy alone holds the progress.
    private void PlayOffline(int distance, int souls)
    {
        cloud.Record.RegularRunDistance = distance;
        cloud.Record.SoulsAvailable = souls;
        // Differs from the run count of 1 that WithDistance gives cloud versions, so a test can
        // tell whose record was loaded.
        cloud.Record.RunCount = 3;
        GameServices.SaveGame();
        cloud.Settle();
    }

    /// <summary>
    /// Restarts the game on its stored local copy before signing in, so the load has to weigh what
    /// was saved and not what was in memory. Returns the record of the restarted game, which is the
    /// one to check and to play on with.
    /// </summary>
    private GameInfo SignInAndLoad()
    {
        var record = cloud.Progress.Restart();
        cloud.Remember(cloud.Profile);
        Assert.True(cloud.SetUp());
        loads.Clear();
        GameServices.LoadGame();
        cloud.Progress.Pump(() => loads.Count > 0);
        cloud.Settle();
        return record;
    }

    /// <summary>
    /// Also asserts that a single version is left, so an unsettled conflict fails here before its
    /// data is read.
    /// </summary>
    private GameInfo Stored() => Stored(Assert.Single(cloud.Versions).Data);

    private static GameInfo Stored(byte[] data)
    {
        var stored = new GameInfo();
        stored.FromJsonOverwrite(Encoding.UTF8.GetString(data));
        return stored;
    }

    [Fact]
    public void ProgressMadeOfflineBeatsTheOlderCloudCopyAndIsCommittedToTheCloud()
    {
        cloud.Commit(null, CloudFixture.WithDistance(1297, souls: 40));
        PlayOffline(2213, souls: 90);

        var record = SignInAndLoad();

        Assert.Equal(2213, record.TotalRunDistance);
        Assert.Equal(90, record.SoulsAvailable);
        Assert.Equal(3, record.RunCount);
        Assert.Equal(2213, Stored().TotalRunDistance);
        var p = Parameters(cloud.Analytics.Single("saved_games_conflict_resolution"));
        Assert.Equal("Local", p["chosen_metadata"]);
        Assert.Equal("Longer run distance", p["reason"]);
        // When the local copy is weighed, the cloud's distance is reported as the original and the
        // local one as the unmerged.
        Assert.Equal(1297L, p["original_distance"]);
        Assert.Equal(2213L, p["unmerged_distance"]);
        Assert.Equal(["loaded"], loads);
    }

    /// <summary>
    /// The first row is a tie at 1500, which goes to the cloud; in the second the cloud is ahead by
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(1500, 1500, 40)]
    [InlineData(1800, 1500, 40)]
    public void ACloudCopyThatIsNotBehindWinsAndTheLocalCopyFollowsIt(int cloudDistance, int localDistance, int souls)
    {
        cloud.Commit(null, CloudFixture.WithDistance(cloudDistance, souls: souls));
        // One soul more than the cloud makes the copies distinguishable in a tie, and shows that
        // souls do not decide.
        PlayOffline(localDistance, souls: souls + 1);

        var record = SignInAndLoad();

        Assert.Equal(cloudDistance, record.TotalRunDistance);
        Assert.Equal(souls, record.SoulsAvailable);
        Assert.Equal("Cloud", Parameters(cloud.Analytics.Single("saved_games_conflict_resolution"))["chosen_metadata"]);
        // The trailing comma keeps 40 from matching a longer number such as 400.
        Assert.Contains($"\"SoulsAvailable\":{souls},", cloud.Progress.StoredJson());
        Assert.Single(cloud.Versions);
    }

    [Fact]
    public void AnEmptyCloudCopyTakesTheLocalOne()
    {
        // Commits a version with zero bytes, which loses to a local copy with data without any
        // distance being compared.
        cloud.Commit(null, null);
        PlayOffline(700, souls: 5);

        var record = SignInAndLoad();

        Assert.Equal(700, record.TotalRunDistance);
        Assert.Equal(700, Stored().TotalRunDistance);
        Assert.Equal("Empty data", Parameters(cloud.Analytics.Single("saved_games_conflict_resolution"))["reason"]);
    }

    [Fact]
    public void ALocalCopyWrittenForAnotherProfileNeverReachesThisOnesCloud()
    {
        var other = cloud.Cloud.CreateProfile("Bea")!;
        cloud.Remember(other);
        Assert.True(cloud.SetUp());
        // With 9000 against 300 the local copy would win on distance, so the load can end at 300
        // only if the copy is ruled out for belonging to another profile.
        PlayOffline(9000, souls: 1);
        GameServices.Disconnect();
        cloud.Settle();
        // Commit writes to the fixture's own profile, Ada, whoever is signed in.
        cloud.Commit(null, CloudFixture.WithDistance(300));

        var record = SignInAndLoad();

        Assert.Equal(300, record.TotalRunDistance);
        Assert.Equal(300, Stored().TotalRunDistance);
    }

    [Fact]
    public void AfterAnOpenThatTimedOutTheNextSaveKeepsTheCloudProgressThatIsAhead()
    {
        cloud.Commit(null, CloudFixture.WithDistance(5000, souls: 3000));
        cloud.Remember(cloud.Profile);
        Assert.True(cloud.SetUp());
        var release = new ManualResetEventSlim();
        cloud.Platform.Worker.Timeout = TimeSpan.FromMilliseconds(150);
        cloud.Platform.Worker.Fault = job =>
        {
            // Testing IsSet lets opens pass freely once released, so the save later in this test
            // can open the saved game within the same 150 milliseconds.
            if (job == "open saved game" && !release.IsSet)
            {
                release.Wait(TimeSpan.FromSeconds(10));
            }
        };
        var record = cloud.Progress.Restart();
        GameServices.LoadGame();
        cloud.Progress.Pump(() => loads.Count > 0);
        Assert.Equal("TimeoutError", Parameters(cloud.Analytics.Single("saved_games_open_saved_game_error"))["reason"]);
        release.Set();
        // Lets the late open finish before the run, so that its outcome is already in when the
        // save is made.
        cloud.Settle();

        // A short run after the failed load, then its save.
        record.RegularRunDistance = 74;
        bool? saved = null;
        GameServices.SaveGame(ok => saved = ok);
        cloud.Progress.Pump(() => saved is not null);
        cloud.Settle();

        // The save reports success although its distance of 74 was dropped: the cloud's 5000 was
        // ahead, and went into the record and the local copy instead.
        Assert.True(saved);
        Assert.Equal(5000, record.TotalRunDistance);
        Assert.Equal(3000, record.SoulsAvailable);
        var stored = Stored();
        Assert.Equal(5000, stored.TotalRunDistance);
        Assert.Equal(3000, stored.SoulsAvailable);
        Assert.Contains("\"RegularRunDistance\":5000", cloud.Progress.StoredJson());
    }

    [Fact]
    public void AfterACommitWhoseAnswerNeverCameTheNextSaveWeighsTheCloudFirst()
    {
        cloud.Commit(null, CloudFixture.WithDistance(100));
        var record = SignInAndLoad();
        var release = new ManualResetEventSlim();
        cloud.Platform.Worker.Timeout = TimeSpan.FromMilliseconds(150);
        cloud.Platform.Worker.Fault = job =>
        {
            // The commit is held beyond the limit, so the game is told it failed and cannot know
            // what the folder now holds.
            if (job == "commit update" && !release.IsSet)
            {
                release.Wait(TimeSpan.FromSeconds(10));
            }
        };
        record.RegularRunDistance = 150;
        bool? saved = null;
        GameServices.SaveGame(ok => saved = ok);
        cloud.Progress.Pump(() => saved is not null);
        Assert.False(saved);
        release.Set();
        cloud.Settle();

        // Meanwhile another machine went further.
        cloud.Commit(Assert.Single(cloud.Versions).Version, CloudFixture.WithDistance(4000));
        record.RegularRunDistance = 160;
        GameServices.SaveGame();
        cloud.Settle();

        Assert.Equal(4000, record.TotalRunDistance);
        Assert.Equal(4000, Stored().TotalRunDistance);
    }

    [Fact]
    public void StrayAndDamagedFilesInTheSavesFolderDoNotStopTheNextSave()
    {
        var first = cloud.Commit(null, CloudFixture.WithDistance(100));
        var folder = Path.Combine(cloud.Cloud.Root, "saves", cloud.Profile.Id, GameServices.SavedGameName);
        // Keeps the version's name and extension but has extra parts in between, as a file
        // synchroniser might leave it.
        File.WriteAllText(Path.Combine(folder, first + ".sync-conflict-20270103-101500-ABCDEFG.save"), "{\"format\":1}");
        File.WriteAllBytes(Path.Combine(folder, "99999999-deadbeef.save"), [0x00, 0xff, 0x13, 0x37]);
        File.WriteAllText(Path.Combine(folder, new string('x', 240) + ".save"), "{}");
        // One byte over the limit, the smallest size that must be refused.
        File.WriteAllBytes(Path.Combine(folder, "99999998-0badf00d.save"), new byte[CloudFolder.MaxVersionBytes + 1]);
        // Reading this link to its end would never finish, as the device has no end.
        File.CreateSymbolicLink(Path.Combine(folder, "99999997-00000001.save"), "/dev/zero");
        var fifo = Path.Combine(folder, "99999996-00000002.save");
        // Opening a pipe for reading blocks until a writer appears, so a plain read of each file
        // in the folder would hang here. The mkfifo command ties this test to Unix-like systems.
        Process.Start("mkfifo", [fifo])!.WaitForExit();

        var record = SignInAndLoad();
        Assert.Equal(100, record.TotalRunDistance);
        record.RegularRunDistance = 250;
        bool? saved = null;
        GameServices.SaveGame(ok => saved = ok);
        cloud.Progress.Pump(() => saved is not null);
        cloud.Settle();

        Assert.True(saved);
        Assert.Equal(250, Stored().TotalRunDistance);
        // The unreadable and the oversized file are renamed with the set-aside extension, while
        // the oddly named copy and the pipe stay where they were.
        Assert.True(File.Exists(Path.Combine(folder, "99999999-deadbeef.save" + CloudFolder.SetAsideExtension)));
        Assert.True(File.Exists(Path.Combine(folder, "99999998-0badf00d.save" + CloudFolder.SetAsideExtension)));
        Assert.True(File.Exists(Path.Combine(folder, first + ".sync-conflict-20270103-101500-ABCDEFG.save")));
        Assert.True(File.Exists(fifo));
        Assert.DoesNotContain(cloud.Analytics.Names, n => n.EndsWith("_error", StringComparison.Ordinal));
    }

    [Fact]
    public void AStartClearsTemporaryFilesOfInterruptedWritesOlderThanAMinute()
    {
        var folder = Path.Combine(cloud.Cloud.Root, "saves", cloud.Profile.Id, GameServices.SavedGameName);
        Directory.CreateDirectory(folder);
        var old = Path.Combine(folder, ".00000001-aaaaaaaa.save.0123.tmp");
        var fresh = Path.Combine(folder, ".00000002-bbbbbbbb.save.4567.tmp");
        File.WriteAllText(old, "half");
        File.WriteAllText(fresh, "half");
        // Two minutes back puts this file past the one-minute limit; the other was written just
        // now and might belong to a write still in progress.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddMinutes(-2));

        // The result is the number of files removed, one of the two.
        Assert.Equal(1, cloud.Cloud.RemoveStaleTemporaries(DateTime.UtcNow));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
    }
}
