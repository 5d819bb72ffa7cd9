/*
 * Drives the static `GameServices` API on top of the desktop platform and its cloud folder,
 * covering sign-in, saving, loading, failures and the choice of folder. `CloudFixture` supplies
 * the folder, a profile, the player's record and the recorded analytics, and the constructor
 * collects the service events in `events`. Work runs on a background worker and its callbacks wait
 * in a queue, so a test pumps until a condition holds or lets the fixture settle before it
 * asserts. Failures are injected through the worker's `Fault` hook, which receives the job's name,
 * or by changing files on disk. A test that needs a signed-in player first calls `Remember` and
 * then `SetUp`.
 */
using System.Text;
using Flipside.Engine;
using Flipside.Services;
using Flipside.Services.CloudFolder;
using Flipside.Tests.Progress;

namespace Flipside.Tests.Services;

public sealed class GameServicesPlatformTests : IDisposable
{
    /// <summary>
    /// Starts signed out, so each test decides for itself whether a remembered profile exists when
    /// `Setup` runs.
    /// </summary>
    private readonly CloudFixture cloud = new(signedIn: false);
    private readonly List<string> events = new();

    /// <summary>
    /// Subscribed before a test calls `Setup`, so a connection made during setup is recorded too.
    /// The tests compare this list in order.
    /// </summary>
    public GameServicesPlatformTests()
    {
        GameServices.ServicesConnected += () => events.Add("connected");
        GameServices.ServicesDisconnected += () => events.Add("disconnected");
        GameServices.GameLoaded += () => events.Add("loaded");
    }

    public void Dispose() => cloud.Dispose();

    [Fact]
    public void AStartWithNoRememberedProfileFailsItsSilentSignInAndLoadsTheLocalCopy()
    {
        cloud.Record.SoulsAvailable = 8;
        GameServices.SaveGame();
        cloud.Settle();
        // The save has to settle before the restart; the record returned here is the one the load
        // fills, and the 8 souls checked below can only come from the stored local copy.
        var record = cloud.Progress.Restart();
        var results = new List<string>();

        GameServices.Setup(success =>
        {
            results.Add($"setup {success}");
            // Loading from inside the setup callback follows the order of a real start: the load
            // begins only once the silent sign-in has been decided, here with a failure.
            GameServices.LoadGame();
        });
        cloud.Progress.Pump(() => events.Contains("loaded"));

        Assert.Equal(["setup False"], results);
        Assert.Equal(["loaded"], events);
        Assert.Equal(8, record.SoulsAvailable);
        Assert.False(GameServices.IsConnected);
    }

    [Fact]
    public void ARememberedProfileSignsInSilentlyRaisingServicesConnectedBeforeSetupCompletes()
    {
        cloud.Remember(cloud.Profile);
        GameServices.Setup(success => events.Add($"setup {success}"));
        cloud.Progress.Pump(() => events.Count >= 2);

        // The order matters to listeners: code that runs in the setup callback can rely on
        // `ServicesConnected` having been raised.
        Assert.Equal(["connected", "setup True"], events);
        Assert.Equal(cloud.Profile.Id, cloud.Platform.LocalUserId);
    }

    [Fact]
    public void SigningOutForgetsTheProfileSoTheNextStartIsSignedOut()
    {
        cloud.Remember(cloud.Profile);
        Assert.True(cloud.SetUp());

        GameServices.Disconnect();
        // A second call while already signed out is allowed and raises the event again, so
        // listeners must cope with two `disconnected` events in a row.
        GameServices.Disconnect();
        cloud.Settle();

        Assert.Equal(["connected", "disconnected", "disconnected"], events);
        Assert.False(GameServices.IsConnected);
        // A new setup fails because signing out dropped the remembered profile; the profile itself
        // was not removed from the cloud folder.
        Assert.False(cloud.SetUp());
    }

    [Fact]
    public void AProfileRemovedFromTheCloudFolderCannotSignInSilently()
    {
        cloud.Remember(cloud.Profile);
        // The session still remembers the id, but without the profile's file the silent sign-in
        // has nothing to accept.
        File.Delete(Path.Combine(cloud.Cloud.Root, "profiles", cloud.Profile.Id + ".json"));
        Assert.False(cloud.SetUp());
        Assert.DoesNotContain("connected", events);
    }

    /// <summary>
    /// Pairs each way of breaking the folder with the status it must give. A missing folder and a
    /// refusing disk both count as internal errors; only a job that does not come back gives a
    /// time-out.
    /// </summary>
    public static TheoryData<string, SavedGameRequestStatus> Causes => new()
    {
        { "unreachable folder", SavedGameRequestStatus.InternalError },
        { "disk refuses", SavedGameRequestStatus.InternalError },
        { "folder hangs", SavedGameRequestStatus.TimeoutError },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void AnOpenFailsWithTheStatusOfItsCauseAndTheLoadFallsBackToTheLocalCopy(string cause, SavedGameRequestStatus expected)
    {
        cloud.Remember(cloud.Profile);
        Assert.True(cloud.SetUp());
        // Puts a game with distance 40 into the cloud. If the failed open still let it through,
        // the distance checked at the end would not be 0.
        cloud.Commit(null, CloudFixture.WithDistance(40));
        var release = new ManualResetEventSlim();
        switch (cause)
        {
            case "unreachable folder":
                Directory.Move(cloud.Cloud.Root, cloud.Cloud.Root + ".away");
                break;
            case "disk refuses":
                cloud.Platform.Worker.Fault = _ => throw new IOException("No space left on device");
                break;
            case "folder hangs":
                // The limit is shortened to 100 ms so that the hang, which lasts up to ten
                // seconds, is cut off quickly.
                cloud.Platform.Worker.Timeout = TimeSpan.FromMilliseconds(100);
                cloud.Platform.Worker.Fault = _ => release.Wait(TimeSpan.FromSeconds(10));
                break;
        }

        SavedGameRequestStatus? status = null;
        GameServices.OpenWithLongestRunConflictResolution("default", DataSource.ReadCacheOrNetwork, (s, _) => status = s);
        cloud.Progress.Pump(() => status is not null);
        // The load meets the same fault as the open above, yet it must still raise `GameLoaded`,
        // because it falls back to the local copy.
        GameServices.LoadGame();
        cloud.Progress.Pump(() => events.Contains("loaded"));
        // Lets a job that still hangs finish, so that the worker does not stay blocked when the
        // fixture is disposed.
        release.Set();

        Assert.Equal(expected, status);
        Assert.Equal(expected.ToString(), cloud.Analytics.Single("saved_games_open_saved_game_error")[0].Value);
        Assert.Equal(0, cloud.Record.TotalRunDistance);
    }

    [Fact]
    public void ACommitThatFailsReportsItAndTheLocalCopyIsStillWritten()
    {
        cloud.Remember(cloud.Profile);
        Assert.True(cloud.SetUp());
        cloud.Platform.Worker.Fault = job =>
        {
            // Only the commit is made to fail; the earlier steps of a save run normally, so the
            // error is reported under the commit's own event name.
            if (job == "commit update")
            {
                throw new IOException("No space left on device");
            }
        };
        cloud.Record.SoulsAvailable = 5;
        bool? saved = null;

        GameServices.SaveGame(success => saved = success);
        cloud.Progress.Pump(() => saved is not null);
        cloud.Settle();

        // The callback reports the cloud result, so it says false although the local copy was
        // written with the 5 souls.
        Assert.False(saved);
        Assert.Equal("InternalError", cloud.Analytics.Single("saved_games_commit_update_error")[0].Value);
        Assert.Contains("\"SoulsAvailable\":5", cloud.Progress.StoredJson());
    }

    /// <summary>
    /// Covers both steps, normalising and creating. `  Ada ` trims to a valid name but is refused
    /// because the fixture's own profile has it. Sixteen characters pass and seventeen do not;
    /// blanks alone leave nothing after trimming, and a tab inside a name is not printable.
    /// </summary>
    [Theory]
    [InlineData("  Ada ", null)]
    [InlineData("Zoë", "Zoë")]
    [InlineData("  Bea  ", "Bea")]
    [InlineData("sixteen chars ok", "sixteen chars ok")]
    [InlineData("seventeen chars!!", null)]
    [InlineData("   ", null)]
    [InlineData("tab\there", null)]
    public void ANewProfileNameIsTrimmedAndMustBeOneToSixteenPrintableCharacters(string typed, string? accepted)
    {
        var name = CloudFolder.NormaliseName(typed);
        var created = name is null ? null : cloud.Cloud.CreateProfile(name);
        Assert.Equal(accepted, created?.Name);
    }

    [Fact]
    public void ShowAchievementsUISignedOutAndUnableToSignInOpensNothing()
    {
        var fake = new FakeGameServicesPlatform();
        using var progress = new ProgressFixture(fake);
        GameServices.Setup();
        // Waits for the first attempt, made by `Setup`, and for an empty queue, so that the second
        // attempt counted below can only come from the achievements call.
        progress.Pump(() => progress.Queue.Count == 0 && fake.SignInAttempts == 1);

        GameServices.ShowAchievementsUI();
        progress.Pump(() => fake.SignInAttempts == 2 && progress.Queue.Count == 0);

        Assert.Equal(0, fake.AchievementScreensShown);
        Assert.Empty(events);
    }

    /// <summary>
    /// The start option beats the stored preference, and the preference beats the default. A
    /// preference of blanks counts as not set, and the relative default is resolved against the
    /// data folder rather than the working directory.
    /// </summary>
    [Theory]
    [InlineData(null, null, "services/cloud")]
    [InlineData("/srv/sync/flipside", null, "/srv/sync/flipside")]
    [InlineData("/srv/sync/flipside", "/mnt/once", "/mnt/once")]
    [InlineData("  ", null, "services/cloud")]
    public void TheCloudFolderIsTheStartsOptionElseThePreferencesKeyElseTheDefault(string? preference, string? option, string expected)
    {
        // A null row leaves the key unset, which is a different case from storing a blank value.
        if (preference is not null)
        {
            cloud.Progress.Preferences.SetString(DesktopGameServicesPlatform.CloudDirectoryKey, preference);
        }

        var platform = DesktopGameServicesPlatform.ForDataFolder(cloud.Progress.Preferences, option);

        var wanted = expected.StartsWith('/') ? expected : Path.Combine(cloud.Progress.Folder, expected);
        Assert.Equal(Path.GetFullPath(wanted), platform.CloudDirectory);
    }

    [Fact]
    public void ACloudFolderThatIsNotAFolderIsOutOfReachAndSaysSoUntilItAnswersAgain()
    {
        // An ordinary file at the configured path can neither be listed nor created as a folder,
        // which gives an unreachable cloud without relying on permissions.
        var file = Path.Combine(cloud.Progress.Folder, "not-a-folder");
        File.WriteAllText(file, "a file where the share should be");
        var platform = new DesktopGameServicesPlatform(Path.Combine(cloud.Progress.Folder, "elsewhere"), file);
        var queue = new GameThreadQueue();
        platform.Activate(new GameServicesConfiguration(queue, EnableSavedGames: true, DebugLogging: false));
        platform.WaitIdle(TimeSpan.FromSeconds(10));

        Assert.Equal("PLATFORM/CLOUD_UNREACHABLE", platform.Problem);
        // The fixture's own platform, with a proper folder, reports no problem, so the notice
        // belongs to one platform and is not shared.
        Assert.Null(cloud.Platform.Problem);

        // The default folder of a first start is not there yet, and that is no problem.
        var fresh = new DesktopGameServicesPlatform(Path.Combine(cloud.Progress.Folder, "fresh"), Path.Combine(cloud.Progress.Folder, "fresh", DesktopGameServicesPlatform.DefaultCloudFolderName));
        fresh.Activate(new GameServicesConfiguration(queue, EnableSavedGames: true, DebugLogging: false));
        fresh.WaitIdle(TimeSpan.FromSeconds(10));
        Assert.Null(fresh.Problem);
    }

    [Fact]
    public void AFolderThatRefusesWritesSaysSoAndTheNoticeGoesWhenAWriteLandsAgain()
    {
        cloud.Remember(cloud.Profile);
        Assert.True(cloud.SetUp());
        cloud.Platform.Worker.Fault = job =>
        {
            // A save opens the saved game before it commits, so failing that first job is enough
            // to keep the write from landing.
            if (job == "open saved game")
            {
                throw new IOException("Read-only file system");
            }
        };
        GameServices.SaveGame();
        cloud.Settle();
        Assert.Equal("PLATFORM/CLOUD_NOT_WRITTEN", GameServices.ServicesProblem);

        // With the hook removed, the next successful save is what clears the notice; no new setup
        // or sign-in happens in between.
        cloud.Platform.Worker.Fault = null;
        bool? saved = null;
        GameServices.SaveGame(ok => saved = ok);
        cloud.Progress.Pump(() => saved is not null);
        cloud.Settle();
        Assert.True(saved);
        Assert.Null(GameServices.ServicesProblem);
    }

    [Fact]
    public void AProfileRemovedWhileSignedInSignsThePlayerOutWithANotice()
    {
        cloud.Remember(cloud.Profile);
        Assert.True(cloud.SetUp());
        var overlay = PlatformOverlay.Build(new Scene());
        cloud.Platform.Overlay = overlay;
        // The file is deleted while the player is signed in, so the platform can only find out
        // when it next uses the cloud, here through the save below.
        File.Delete(Path.Combine(cloud.Cloud.Root, "profiles", cloud.Profile.Id + ".json"));

        cloud.Record.RegularRunDistance = 120;
        GameServices.SaveGame();
        cloud.Progress.Pump(() => events.Contains("disconnected"));
        cloud.Settle();

        Assert.False(GameServices.IsConnected);
        Assert.Equal("Signed out", overlay.NoticeShown);
        Assert.Equal(["connected", "disconnected"], events);
        // The progress of the save that discovered the missing profile must not be lost: it is in
        // the local copy even though the player was signed out.
        Assert.Contains("\"RegularRunDistance\":120", cloud.Progress.StoredJson());
        Assert.False(cloud.SetUp());
    }
}
